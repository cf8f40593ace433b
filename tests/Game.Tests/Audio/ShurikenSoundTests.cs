using Nightstep.Engine.Input;
using Nightstep.Engine.Platform;
using Nightstep.Game.Tests.Abilities;

namespace Nightstep.Game.Tests.Audio;

/// <summary>The shuriken's sounds: the throw, a blade striking a guard or bouncing off a wall, the teleport.</summary>
public class ShurikenSoundTests : ShurikenGame
{
    RecordingAudioDevice Device => (RecordingAudioDevice)PlatformServices.Audio.Device;

    public static TheoryData<Key, string[]> Throws => new()
    {
        // Toward the guard: the blade strikes it, then the ninja teleports to it.
        { Key.J, ["ShurikenThrow", "NinjaSwordHit", "ShurikenTeleport"] },
        // Toward the wall: it bounces off.
        { Key.L, ["ShurikenThrow", "ShurikenBounce", "ShurikenTeleport"] },
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_throw_a_strike_or_a_bounce_and_the_teleport_each_sound(Key aim, string[] sounds)
    {
        Play();
        Device.Clear();
        ThrowWith(aim);
        Host.StepSeconds(0.8f);
        Host.HoldKey(Key.T);
        Host.Step();
        Host.ReleaseKey(Key.T);
        Host.Step();
        var heard = Device.Started().Where(s => s.StartsWith("Shuriken", StringComparison.Ordinal) || s == "NinjaSwordHit").ToList();
        Assert.True(Heard.InOrder(heard, sounds), $"expected {string.Join(", ", sounds)} in order, heard {string.Join(", ", heard)}");
    }
}
