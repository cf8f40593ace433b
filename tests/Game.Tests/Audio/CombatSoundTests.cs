/*
 * Stages one small fight at a time on a flat floor and checks which sounds the recording device
 * was asked to start. The theory takes a happening's name and its expected sounds: a first switch
 * places the actors, the device log is cleared, the game starts, and a second switch triggers what
 * the ninja does. Heard.InOrder then accepts the expected names as an ordered subsequence of the
 * log. Two further tests cover the whirlwind's loop starting and stopping, and how position turns
 * into gain and pan.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Platform;
using Nightstep.Game.Combat;
using Nightstep.Game.Tests.Combat;

namespace Nightstep.Game.Tests.Audio;

/// <summary>What the fights of a level sound like: each event plays its own sound, heard through the recording device.</summary>
public class CombatSoundTests : CombatWorld
{
    RecordingAudioDevice Device => (RecordingAudioDevice)PlatformServices.Audio.Device;

    public CombatSoundTests()
    {
        Floor(0f);
        SpawnNinja(Vector3.Zero);
        Host.Step();
        HoldNinjaAt(Vector3.Zero);
    }

    /// <summary>
    /// Each name must match a case label in one of the two switches below. A name without a case
    /// sets nothing up, and its row can then only wait for sounds that nothing triggers.
    /// </summary>
    public static TheoryData<string, string[]> Events => new()
    {
        // A guard behind the ninja's back swings at it; the ninja does not strike back.
        { "a guard's sword", ["GuardSwordHit", "NinjaHurt"] },
        { "a guard's fist", ["Punch", "NinjaHurt"] },
        { "a pistol guard", ["PistolShot", "BulletImpact", "NinjaHurt"] },
        // A guard in front of the ninja, not fighting back, is cut down in a few strokes.
        { "the ninja's sword", ["NinjaSwing", "NinjaSwordHit", "GuardDeath", "RagdollThud"] },
        { "the ninja dying", ["NinjaDeath", "RagdollThud"] },
        { "the ninja running", ["Footstep", "Footstep", "Footstep"] },
        { "a guard patrolling", ["GuardFootstep", "GuardFootstep", "GuardFootstep"] },
        { "the ninja hiding and coming out", ["StealthOn", "StealthOff"] },
        { "the ninja's fire shield", ["FireShield"] },
        { "the ninja healing", ["Heal"] },
        { "the ninja's whirlwind", ["WhirlwindLoop"] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_of_a_fight_plays_its_sound(string happening, string[] sounds)
    {
        switch (happening)
        {
            // The guard stands 1.3 units to the left and faces right, toward the ninja at zero.
            // Only the returned component is switched off; its weapon stays on, which is what lets
            // it still swing.
            case "a guard's sword": SpawnGuard(WeaponTypes.sword, new Vector3(-1.3f, 0f, 0f), facingX: 1f, tuning: new() { DontPatrol = true }).Enabled = false; break;
            case "a guard's fist": SpawnGuard(WeaponTypes.unarmed, new Vector3(-1.3f, 0f, 0f), facingX: 1f, tuning: new() { DontPatrol = true }).Enabled = false; break;
            case "a pistol guard": SpawnGuard(WeaponTypes.pistol, new Vector3(9f, 0f, 0f), tuning: new() { DontPatrol = true }); break;
            // Far enough off to one side to walk its route without noticing the ninja behind it.
            case "a guard patrolling": SpawnGuard(WeaponTypes.sword, new Vector3(12f, 0f, 0f), facingX: 1f, route: [new Vector3(12f, 0f, 0f), new Vector3(18f, 0f, 0f)]); break;
            case "the ninja's sword":
                var victim = SpawnGuard(WeaponTypes.sword, new Vector3(1.2f, 0f, 0f), tuning: new() { DontPatrol = true, MaxHealth = 200 });
                victim.Enabled = false;
                // The weapon is switched off as well as the guard, so no guard sword or hurt ninja
                // mixes into the strokes being listened for.
                Weapon(victim).Enabled = false;
                break;
        }
        // Clearing after the actors are placed, but before the game starts, drops setup sounds
        // while keeping everything the fight itself plays.
        Device.Clear();
        Host.Step();
        StartGame();
        switch (happening)
        {
            case "the ninja dying": NinjaHealth.TakeDamage(1000); break;
            case "the ninja hiding and coming out": Ninja.Hide(); Ninja.HideEnd(); break;
            case "the ninja's fire shield": Ninja.Fire(); break;
            case "the ninja healing": NinjaHealth.Heal(10); break;
            case "the ninja's whirlwind": Ninja.StartWhirlwind(); break;
            case "the ninja running":
                // Carried along the floor at a running pace, as its mover would.
                for (var i = 0; i < 120; i++)
                {
                    // 0.08 units a frame over 120 frames covers 9.6 units, room for the three
                    // separate footsteps expected.
                    Ninja.Transform.Position += new Vector3(0.08f, 0f, 0f);
                    Host.Step();
                }
                break;
        }
        // Checked again as frames pass, since later sounds such as a ragdoll's thud follow their
        // cause after a delay. A repeated name needs as many separate starts, so one footstep
        // cannot satisfy three.
        Assert.True(Host.StepUntil(() => Heard.InOrder(Device.Started(), sounds), 8f),
            $"{happening}: expected {string.Join(", ", sounds)} in order, heard {string.Join(", ", Device.Started())}");
    }

    [Fact]
    public void The_whirlwind_sounds_while_it_spins_and_stops_with_it()
    {
        StartGame();
        Ninja.StartWhirlwind();
        Host.StepSeconds(3f);
        Assert.True(Device.LastStart("WhirlwindLoop") is { Loop: true });
        // With no stop logged so far, the stop found after EndWhirlwind can only come from that
        // call.
        Assert.DoesNotContain(Device.Entries, e => e is { Call: RecordingAudioDevice.Call.Stop, Sound: "WhirlwindLoop" });
        Ninja.EndWhirlwind();
        Assert.Contains(Device.Entries, e => e is { Call: RecordingAudioDevice.Call.Stop, Sound: "WhirlwindLoop" });
        // A second spin starts it afresh.
        Ninja.StartWhirlwind();
        // The log is not cleared in this test, so the count of two is one start for each
        // StartWhirlwind.
        Assert.Equal(2, Device.Started().Count(s => s == "WhirlwindLoop"));
    }


    [Fact]
    public void A_sound_far_off_to_one_side_is_quieter_and_panned_toward_that_side()
    {
        // The camera looks at x = 0.
        Nightstep.Game.Audio.GameAudio.Place(new Vector3(0f, 2f, 0f), out var nearGain, out var nearPan);
        Nightstep.Game.Audio.GameAudio.Place(new Vector3(20f, 2f, 0f), out var farGain, out var farPan);
        Nightstep.Game.Audio.GameAudio.Place(new Vector3(-60f, 2f, 0f), out var goneGain, out var leftPan);
        Assert.Equal(1f, nearGain);
        Assert.Equal(0f, nearPan, 3);
        // Twenty units away must be quieter yet still audible, while sixty units away must be
        // fully silent.
        Assert.InRange(farGain, 0.05f, 0.9f);
        Assert.True(farPan > 0.5f);
        Assert.Equal(0f, goneGain);
        Assert.True(leftPan < -0.5f);
    }
}
