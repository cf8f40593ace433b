/*
 * Checks that a recorded run, written to a file and read back, drives a second host to the same
 * state hash, and that unusable files are refused with a reason. Record wraps the autoplayer in a
 * RecordingInput and hashes the state at the end; Replay feeds the tape to a fresh game through a
 * TapeInput and hashes again. The game keeps state in statics such as SA.SaveData, so
 * ResetFramework and a new GameHost must come between the two runs. The refusal and file tests
 * start from Small, a replay that is accepted as it stands, and then damage it or ask for another
 * level.
 */
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Input;
using Nightstep.Game.Autoplay;
using Nightstep.Game.Replay;
using StandardAssets;

namespace Nightstep.Game.Tests.Replay;

/// <summary>A recorded run plays back to exactly the state it ended in; files that cannot be used are refused clearly.</summary>
public class ReplayTests : FrameworkFixture
{
    public ReplayTests() => UseShippedContent();

    public static TheoryData<int> RecordedLevels => new() { 0, 1, 2 };

    /// <summary>Plays saved level <paramref name="level"/> with the autoplayer, recording it; returns the replay and the final state.</summary>
    static (ReplayFile Replay, string Hash) Record(GameHost host, int level)
    {
        var lines = new List<string>();
        var autoplayer = new Autoplayer(host.Runtime, campaign: false, lines.Add);
        // The recorder wraps the autoplayer and takes its place as the input source, so what the
        // game is fed is what lands on the tape. It is installed before the scenes load, so the
        // tape can cover the run from its first step.
        var recorder = new RecordingInput(autoplayer, host.Runtime.Screen);
        host.Runtime.InputSource = recorder;
        // Filled by the Started callback during the run. The replay has to begin from this same
        // save, so a run that never reported its start is rejected by the null check below.
        SaveData? start = null;
        var game = new NightstepGame { Started = s => start = s };
        host.Load(game.RegisterScenes(host.Runtime, new LaunchSettings { Level = level, Headless = true }));
        // The limit lies 60 beyond the autoplayer's own, leaving it room to give up by itself; its
        // exit code and log lines then explain the failure better than this message can.
        Assert.True(host.StepUntil(() => autoplayer.Finished, (float)Autoplayer.TimeLimit + 60f), "the autoplayer never finished");
        Assert.True(autoplayer.ExitCode == 0, string.Join("\n", lines));
        Assert.NotNull(start);
        return (Replays.Recorded(recorder.Tape, start), StateHash.Compute(host.Runtime));
    }

    static string Replay(GameHost host, ReplayFile replay)
    {
        var tape = new TapeInput(replay.Tape, host.Runtime.Screen);
        host.Runtime.InputSource = tape;
        // The launch settings name no level here: the recorded save decides where the game starts.
        var game = new NightstepGame { StartSave = replay.StartSave };
        host.Load(game.RegisterScenes(host.Runtime, new LaunchSettings { Headless = true }));
        while (!tape.Finished) host.Step();
        // Hashed as soon as the tape runs out, because a further step could carry the game past
        // the state that Record hashed.
        return StateHash.Compute(host.Runtime);
    }

    [Theory, MemberData(nameof(RecordedLevels))]
    public void A_recorded_autoplayer_run_replays_to_the_same_state_in_the_same_process(int level)
    {
        var (recorded, hash) = Record(Host, level);
        var path = Path.Combine(DataDir, "run.replay");
        recorded.Write(path);
        // The replay is played from the copy read off disk, not from the object in memory, so
        // anything lost in writing or reading shows up in the hash.
        var read = ReplayFile.Read(path);
        Assert.Null(Replays.Refusal(read, level));
        Assert.Equal(recorded.Tape.Count, read.Tape.Count);

        // Clears what the recording left in shared state, so that equal hashes come from the
        // replayed input and not from leftovers.
        ResetFramework();
        using var second = new GameHost();
        Assert.Equal(hash, Replay(second, read));
        // Something did happen: the level was won and saved in memory.
        Assert.Equal(level + 1, SA.SaveData.level);
    }

    [Fact]
    public void A_different_input_ends_in_a_different_state()
    {
        var (recorded, hash) = Record(Host, 0);
        var tape = new InputTape();
        var input = new InputState();
        // Stays -1 until the first frame with the stick moved. If that is frame 10, the stick is
        // zeroed in frames 31 to 49, which is 19 frames; the others are copied unchanged, so both
        // tapes have the same length.
        var firstStep = -1;
        for (var i = 0; i < recorded.Tape.Count; i++)
        {
            recorded.Tape.Apply(i, input, Host.Runtime.Screen);
            if (firstStep < 0 && input.GetAxis(GamepadAxis.LeftX) != 0f) firstStep = i;
            // The same run with the movement stick let go for a moment after the first steps.
            if (firstStep >= 0 && i > firstStep + 20 && i < firstStep + 40) input.SetAxis(GamepadAxis.LeftX, 0f);
            tape.Capture(input, Host.Runtime.Screen);
        }
        ResetFramework();
        using var second = new GameHost();
        // The header fields and start save are carried over unchanged, which leaves the tape as
        // the only cause of a different hash.
        Assert.NotEqual(hash, Replay(second, new ReplayFile
        {
            GameVersion = recorded.GameVersion, SavedLevel = recorded.SavedLevel, Template = recorded.Template,
            LevelDigest = recorded.LevelDigest, StartSave = recorded.StartSave, FrameTime = recorded.FrameTime, Tape = tape,
        }));
    }

    /// <summary>
    /// With no arguments this gives a replay that Replays.Refusal accepts; each argument replaces
    /// one field to provoke a refusal. The tape starts empty, and tests that need frames capture
    /// them afterwards.
    /// </summary>
    static ReplayFile Small(string? version = null, int level = 1, string? digest = null) => new()
    {
        GameVersion = version ?? ReplayFile.CurrentGameVersion,
        SavedLevel = level,
        Template = Replays.TemplateFor(level),
        LevelDigest = digest ?? Replays.LevelsDigest(),
        StartSave = new SaveData { level = level, coins = 300 },
        FrameTime = Replays.FrameTime,
        Tape = new InputTape(),
    };

    /// <summary>
    /// Columns are the case, the saved level asked for (null for no particular one) and the
    /// expected text. Saved levels count from 0 and messages from 1: a replay with SavedLevel 1
    /// asked to play 2 reads "plays LEVEL 2, not LEVEL 3".
    /// </summary>
    public static TheoryData<string, int?, string> Refusals => new()
    {
        { "version", null, "recorded by version 0.9+old of the game" },
        { "level", 2, "plays LEVEL 2, not LEVEL 3" },
        { "digest", null, "level files have changed since the replay was recorded" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_replay_of_another_version_or_level_is_refused_with_the_reason(string what, int? asked, string reason)
    {
        // The "level" case takes the default arm: its replay is sound and only the level asked for
        // disagrees.
        var replay = what switch
        {
            "version" => Small(version: "0.9+old"),
            "digest" => Small(digest: "0123456789abcdef"),
            _ => Small(),
        };
        Assert.Contains(reason, Replays.Refusal(replay, asked));
        // The control: an undamaged replay asked for its own level must be accepted, or the
        // refusal above would prove nothing.
        Assert.Null(Replays.Refusal(Small(), 1));
    }

    [Fact]
    public void A_replay_is_refused_when_a_level_after_its_first_has_changed()
    {
        // A copy of the shipped levels, so one can be changed.
        var shipped = Path.Combine(Resources.ContentRoot, "Levels");
        // The shipped path has to be read before this line, because ContentRoot now points at the
        // test's own copy.
        Resources.ContentRoot = Path.Combine(DataDir, "content");
        var levels = Directory.CreateDirectory(Path.Combine(Resources.ContentRoot, "Levels"));
        foreach (var file in Directory.GetFiles(shipped)) File.Copy(file, Path.Combine(levels.FullName, Path.GetFileName(file)));
        var replay = Small(level: 0);
        Assert.Null(Replays.Refusal(replay, null));

        // The replay starts at level 0, so the digest must cover levels far beyond its first. A
        // trailing newline leaves the JSON's meaning alone and is still refused, so the comparison
        // follows the file's text, not the parsed level.
        File.AppendAllText(Path.Combine(levels.FullName, "Level 20.json"), "\n");
        Assert.Contains("level files have changed", Replays.Refusal(replay, null));
        File.Delete(Path.Combine(levels.FullName, "Level 20.json"));
        Assert.Contains("level files have changed", Replays.Refusal(replay, null));
    }

    [Fact]
    public void A_replay_file_keeps_its_header_and_every_frame()
    {
        var replay = Small();
        var input = new InputState();
        var screen = new Nightstep.Engine.Screen();
        // Three frames follow: the first sets a key, the stick and the pointer; the second
        // releases them, types text and resizes the screen; the third clears the text.
        input.SetKey(Key.D, true);
        input.SetAxis(GamepadAxis.LeftX, -0.25f);
        input.SetPointer(true, new System.Numerics.Vector2(12.5f, 700f));
        replay.Tape.Capture(input, screen);
        input.ReleaseAll();
        input.SetTypedText("ab");
        screen.SetSize(720, 1280);
        replay.Tape.Capture(input, screen);
        input.SetTypedText("");
        replay.Tape.Capture(input, screen);

        using var stream = new MemoryStream();
        replay.Write(stream);
        // Write leaves the position at the end, so the stream is rewound before reading. This also
        // relies on Write not closing the stream.
        stream.Position = 0;
        var read = ReplayFile.Read(stream, "test");
        Assert.Equal((replay.GameVersion, 1, 300, 3), (read.GameVersion, read.SavedLevel, read.StartSave.coins, read.Tape.Count));
        var back = new InputState();
        var backScreen = new Nightstep.Engine.Screen();
        // The frames are applied in order to one InputState, so a later frame must also clear what
        // an earlier one set, not merely add to it.
        read.Tape.Apply(0, back, backScreen);
        Assert.True(back.GetKey(Key.D));
        Assert.Equal(-0.25f, back.GetAxis(GamepadAxis.LeftX));
        Assert.Equal((true, 12.5f, 700f), (back.PointerHeld, back.PointerPosition.X, back.PointerPosition.Y));
        read.Tape.Apply(1, back, backScreen);
        Assert.False(back.GetKey(Key.D) || back.PointerHeld);
        Assert.Equal("ab", back.TypedText);
        Assert.Equal((720, 1280), (backScreen.Width, backScreen.Height));
        read.Tape.Apply(2, back, backScreen);
        Assert.Equal("", back.TypedText);
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "is cut short" },
        { "text", "is not a replay file" },
        { "format", "has format 9" },
        { "truncated", "is cut short" },
        { "frames", "is damaged" },
        { "garbage", "is damaged" },
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_damaged_replay_file_is_refused_with_a_one_line_reason(string damage, string reason)
    {
        using var good = new MemoryStream();
        var replay = Small();
        for (var i = 0; i < 50; i++) replay.Tape.Capture(new InputState(), new Nightstep.Engine.Screen());
        replay.Write(good);
        var bytes = good.ToArray();
        // The header ends with the frame time; the compressed tape follows.
        var headerEnd = bytes.AsSpan().IndexOf(BitConverter.GetBytes(Replays.FrameTime)) + 4;
        // The "format" arm changes byte 8 alone, which the reader must report as format 9. The
        // last two arms keep the header intact so that the fault lies in the tape; the garbage
        // bytes are i * 37 cut to a byte, so the eighth, 259, becomes 3.
        byte[] file = damage switch
        {
            "empty" => [],
            "text" => "level 7\nhold D\n"u8.ToArray(),
            "format" => [.. bytes[..8], 9, .. bytes[9..]],
            "truncated" => bytes[..(bytes.Length / 2)],
            // A tape that claims more frames than any replay can have, compressed as the writer would.
            "frames" => [.. bytes[..headerEnd], .. Deflate([0xFF, 0xFF, 0xFF, 0x7F])],
            _ => [.. bytes[..headerEnd], .. Enumerable.Range(0, 64).Select(i => (byte)(i * 37))],
        };
        var path = Path.Combine(DataDir, damage + ".replay");
        File.WriteAllBytes(path, file);
        var error = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
        Assert.Contains(reason, error.Message);
        Assert.Contains(path, error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    static byte[] Deflate(byte[] data)
    {
        using var output = new MemoryStream();
        // The inner using closes the compressor before ToArray, since a DeflateStream writes its
        // last data only when disposed.
        using (var deflate = new System.IO.Compression.DeflateStream(output, System.IO.Compression.CompressionLevel.Optimal)) deflate.Write(data);
        return output.ToArray();
    }
}
