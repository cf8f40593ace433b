/*
 * Checks what EventScript reports about levels and custom events, in the log and in the event
 * file. The constructor makes the service object, and the tests then call the static methods and
 * step the host to let time pass. Level ends add the whole seconds since the level start to the
 * payload. The log switch, the file's rotation and the emptying of SA's callback lists between
 * scenes are covered too.
 */
using System.Text.Json;
using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Tests.Framework;

public class EventReportingTests : FrameworkFixture
{
    public EventReportingTests() => MakeServiceObject();

    IEnumerable<string> Info => Host.LogCapture.Messages(LogLevel.Information);

    [Theory]
    [InlineData(7, true, "levelComplete_0007")]
    [InlineData(12345, false, "levelFail_12345")]
    [InlineData(0, false, "levelFail_0000")]
    public void Level_end_by_number_names_the_level_with_four_digits(int level, bool win, string name)
    {
        EventScript.LevelEnd(level, win);
        Assert.Equal(name + "\n", Assert.Single(Info));
    }

    [Fact]
    public void The_level_clock_counts_real_time_through_slow_motion_and_goes_last_in_the_payload()
    {
        EventScript.LevelStart(new OrderedDictionary<string, object?> { ["level"] = 3 });
        Host.StepSeconds(40f);
        Host.Clock.TimeScale = 0.1f;
        Host.StepSeconds(30f);
        Host.Clock.TimeScale = 0f;
        Host.StepSeconds(13.9f);

        EventScript.LevelEnd(new OrderedDictionary<string, object?> { ["result"] = "win", ["level"] = 3, ["note"] = null });

        // Real time is 40 + 30 + 13.9 = 83.9 seconds, cut to 83. Scaled time would have given 40 +
        // 3 + 0 = 43. The payload keeps the order in which it was filled, and a null value leaves
        // its place empty.
        Assert.Equal(["level_start\nlevel = 3\n", "level_finish\nresult = win\nlevel = 3\nnote = \ntime = 83\n"], Info);
    }

    [Fact]
    public void With_debug_off_nothing_is_logged_but_the_clock_still_runs()
    {
        EventScript.debug = false;
        EventScript.LevelStart("levelStart_0001");
        Host.StepSeconds(2.5f);
        var payload = new OrderedDictionary<string, object?>();
        EventScript.LevelEnd(payload);
        Assert.Empty(Info);
        // LevelEnd writes the time into the caller's own dictionary, so it can be read here though
        // nothing is logged. The 2.5 seconds are cut to 2.
        Assert.Equal(2, payload["time"]);
    }

    [Fact]
    public void A_second_event_script_disables_itself_and_the_first_keeps_the_clock()
    {
        var second = new SceneObject("Again").AddComponent<EventScript>();
        Assert.False(second.Enabled);
        Assert.NotSame(second, EventScript.eventScript);
    }

    [Fact]
    public void Events_are_appended_to_the_event_file_as_json_lines()
    {
        EventScript.CustomEvent("tutorial", new OrderedDictionary<string, object?> { ["level_number"] = 2, ["step_name"] = "drag" });
        EventScript.CustomEvent("tutorial");

        var lines = File.ReadAllLines(Path.Combine(DataDir, "events.jsonl"));
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("tutorial", first.RootElement.GetProperty("event").GetString());
        Assert.Equal(2, first.RootElement.GetProperty("payload").GetProperty("level_number").GetInt32());
        Assert.Equal("drag", first.RootElement.GetProperty("payload").GetProperty("step_name").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        // An event sent without a payload leaves the property out altogether and does not write it
        // as null.
        Assert.False(second.RootElement.TryGetProperty("payload", out _));
    }

    [Fact]
    public void The_event_file_rotates_at_one_mebibyte()
    {
        var path = Path.Combine(DataDir, "events.jsonl");
        // The file is filled exactly to the limit, so the next event must move it aside whole and
        // begin a new file with its own line.
        File.WriteAllText(path, new string('x', (int)EventFile.MaxBytes));
        EventScript.CustomEvent("after_rotation");
        Assert.Single(File.ReadAllLines(path));
        Assert.Equal(EventFile.MaxBytes, new FileInfo(Path.Combine(DataDir, "events.1.jsonl")).Length);
    }

    [Fact]
    public void Next_scene_empties_both_callback_lists()
    {
        var calls = 0;
        SA.onStart += () => calls++;
        SA.onEnd += _ => calls++;
        EventScript.NextScene();
        // Old handlers add 1 and the new one adds 10, so exactly 10 shows that neither old handler
        // survived.
        SA.onStart += () => calls += 10;
        SA.StartGame(false);
        SA.EndGame(false, 0, false, false);
        Assert.Equal(10, calls);
    }
}
