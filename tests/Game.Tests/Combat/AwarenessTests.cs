using System.Numerics;
using Nightstep.Engine.Platform;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Combat;

/// <summary>A guard's "!" and "?" follow its perception, its reach shows on the floor the ninja shares, and a pistol guard aiming marks its arrow urgent.</summary>
public class AwarenessTests : CombatWorld
{
    readonly AIController guard;
    readonly GuardAwareness awareness;

    RecordingAudioDevice Device => (RecordingAudioDevice)PlatformServices.Audio.Device;

    public AwarenessTests()
    {
        Floor(0f);
        Floor(UpperFloor, x: 40f, width: 20f);
        SpawnNinja(new Vector3(-30f, 0f, 0f));
        // A patrolling guard: the ninja's stealth hides it from it (a stationary one would keep after it).
        guard = SpawnGuard(WeaponTypes.sword, new Vector3(0f, 0f, 0f), route: [new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f)], tuning: new() { ViewRadius = 8f });
        awareness = guard.GetComponent<GuardAwareness>()!;
        Host.Step();
        HoldNinjaAt(new Vector3(-30f, 0f, 0f));
        StartGame();
    }

    void NinjaTo(float x, float floor = 0f)
    {
        HoldNinjaAt(new Vector3(x, floor, 0f));
        Host.StepSeconds(0.3f);
    }

    public static TheoryData<string, string?, string?> Changes => new()
    {
        // what happens, then the mark shown and the sound played (null: none)
        { "walks into reach", "!", "GuardAlert" },
        { "hides in reach", "?", "GuardLost" },
        { "comes out of hiding", "!", "GuardAlert" },
        { "climbs to another floor", "?", "GuardLost" },
        { "comes back down into reach", "!", "GuardAlert" },
        { "leaves the reach", "?", "GuardLost" },
    };

    [Fact]
    public void The_marks_follow_perception_change_by_change_and_fade_after_a_moment()
    {
        Host.StepSeconds(1f);
        Assert.Null(awareness.Showing);
        foreach (var (change, mark, sound) in Changes.Select(row => ((string)row[0], (string?)row[1], (string?)row[2])))
        {
            Device.Clear();
            switch (change)
            {
                case "walks into reach": NinjaTo(-5f); break;
                case "hides in reach": PlayerScript.OnHide?.Invoke(); Host.StepSeconds(0.3f); break;
                case "comes out of hiding": PlayerScript.OnHideEnd?.Invoke(); Host.StepSeconds(0.3f); break;
                case "climbs to another floor": NinjaTo(-5f, UpperFloor); break;
                case "comes back down into reach": NinjaTo(-4f); break;
                case "leaves the reach": NinjaTo(-20f); break;
            }
            Assert.True(mark == awareness.Showing, $"after the ninja {change}: showing '{awareness.Showing}', not '{mark}'");
            Assert.Equal(sound is null ? [] : [sound], Device.Started().Where(s => s is "GuardAlert" or "GuardLost"));
        }
        Host.StepSeconds(GuardAwareness.MarkSeconds);
        Assert.Null(awareness.Showing);
    }

    [Fact]
    public void Standing_at_the_edge_of_the_reach_does_not_make_the_guard_flicker_between_marks()
    {
        // A step in and out of the sphere every other frame, shorter than the time to lose the ninja.
        for (var i = 0; i < 30; i++)
        {
            HoldNinjaAt(new Vector3(i % 2 == 0 ? -7.9f : -8.1f, 0f, 0f));
            Host.Step();
        }
        Assert.Single(Device.Started(), "GuardAlert");
        Assert.DoesNotContain("GuardLost", Device.Started());
    }

    [Fact]
    public void The_reach_shows_faintly_on_the_floor_only_while_the_ninja_shares_it_and_the_guard_lives()
    {
        var strip = awareness.radiusStrip!;
        Host.StepSeconds(1f);
        Assert.Equal(GuardAwareness.RadiusOpacity, awareness.StripOpacity, 3);
        Assert.True(strip.Enabled);
        Assert.Equal(16f, strip.Transform.LocalScale.X, 3);
        Assert.Equal(0f, strip.Transform.WorldRotation.Y, 3);

        NinjaTo(35f, UpperFloor);
        Host.StepSeconds(0.5f);
        Assert.False(strip.Enabled);

        NinjaTo(-30f);
        Host.StepSeconds(0.5f);
        Assert.True(strip.Enabled);
        Health(guard).TakeDamage(1000);
        Host.StepSeconds(0.5f);
        Assert.False(strip.Enabled);
        Assert.Null(awareness.Showing);
    }

    /// <summary>
    /// The mark pops in over the guard and settles at its size; the strip lies under the guard wherever it goes
    /// while the ninja shares its floor out of its reach (no mark up), flat and unturned, and is laid there again
    /// once it shows again after the ninja left the floor and came back.
    /// </summary>
    [Fact]
    public void The_mark_pops_in_and_the_strip_stays_under_the_guard_wherever_it_goes()
    {
        var mark = awareness.mark!;
        var strip = awareness.radiusStrip!;
        NinjaTo(-5f);
        Assert.Equal("!", awareness.Showing);
        var popped = mark.Transform.LocalScale.X;
        Host.StepSeconds(0.5f);
        Assert.True(popped != mark.Transform.LocalScale.X, "the mark pops before it holds");
        Assert.Equal(GuardAwareness.MarkScale, mark.Transform.LocalScale.X, 5);

        NinjaTo(-25f);
        Host.StepSeconds(1.5f);
        Assert.Null(awareness.Showing);
        var agent = guard.GetComponent<Nightstep.Engine.Navigation.NavAgent>()!;
        void AssertUnderGuard(string when)
        {
            var feet = guard.Transform.Position;
            Assert.True(strip.Enabled, when);
            Assert.True(Vector3.Distance(new Vector3(feet.X, feet.Y + 0.03f, 0f), strip.Transform.Position) < 1e-4f, $"{when}: strip at {strip.Transform.Position}, guard at {feet}");
            Assert.True(Nightstep.Engine.Rotation.Angle(Quaternion.Identity, strip.Transform.WorldRotation) < 0.01f, when);
        }
        foreach (var x in new[] { 3f, 6f, 9f })
        {
            agent.Warp(new Vector3(x, 0f, 0f));
            Host.Step();
            AssertUnderGuard($"the guard at {x}");
        }
        NinjaTo(35f, UpperFloor);
        Host.StepSeconds(0.5f);
        Assert.False(strip.Enabled);
        agent.Warp(new Vector3(12f, 0f, 0f));
        NinjaTo(-20f);
        AssertUnderGuard("shown again");
    }

    [Fact]
    public void A_pistol_guard_with_the_ninja_in_its_sights_marks_its_arrow_urgent()
    {
        var gunner = SpawnGuard(WeaponTypes.pistol, new Vector3(12f, 0f, 0f), tuning: new() { DontPatrol = true, ViewRadius = 10f });
        var arrow = gunner.GetComponent<TargetIndicator>()!;
        Host.StepSeconds(0.5f);
        Assert.False(arrow.urgent);
        NinjaTo(6f);
        Assert.True(Host.StepUntil(() => arrow.urgent, 3f));
        PlayerScript.OnHide?.Invoke();
        Host.StepSeconds(0.5f);
        Assert.False(arrow.urgent);
    }
}
