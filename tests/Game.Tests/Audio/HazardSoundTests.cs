/*
 * Sets one hazard near the ninja, starts the game, and checks through Heard.InOrder that the
 * device started the expected sounds in order. The hazard is placed before the first frame, and
 * the device is cleared after the game starts but before anything is broken or walked into, so
 * only the hazard's own sounds count.
 */
using System.Numerics;
using Nightstep.Engine.Platform;
using Nightstep.Game.Tests.Combat;

namespace Nightstep.Game.Tests.Audio;

/// <summary>What the level's hazards sound like: statues spitting and breaking, fireballs bursting, gates opening, a pickup healing.</summary>
public class HazardSoundTests : HazardWorld
{
    RecordingAudioDevice Device => (RecordingAudioDevice)PlatformServices.Audio.Device;

    public HazardSoundTests() => Floor(0f);

    public static TheoryData<string, string[]> Events => new()
    {
        { "a statue facing the ninja", ["StatueFireball", "NinjaHurt", "FireballBurst"] },
        { "a statue broken", ["StatueBreak"] },
        { "a gate's button", ["GateOpen"] },
        { "a health pickup", ["Heal"] },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_hazard_plays_its_sound(string happening, string[] sounds)
    {
        SpawnNinja(new Vector3(-6f, 0f, 0f));
        Nightstep.Game.Combat.Statue? statue = null;
        switch (happening)
        {
            case "a statue facing the ninja": SpawnStatue(new Vector3(2f, 0f, 0f)); break;
            // Faces right, away from the ninja at -6, and has 50 health, so the single blow of 60
            // below breaks it.
            case "a statue broken": statue = SpawnStatue(new Vector3(6f, 0f, 0f), facingX: 1f, health: 50); break;
            case "a gate's button": SpawnGate(4f, buttonX: -3f); break;
            case "a health pickup": SpawnPickup(new Vector3(-3f, 0f, 0f), 25); break;
        }
        Host.Step();
        HoldNinjaAt(new Vector3(-6f, 0f, 0f));
        StartGame();
        Device.Clear();
        // Takes 50 health off first, so the pickup worth 25 has something to restore.
        if (happening == "a health pickup") NinjaHealth.TakeDamage(50);
        statue?.TakeDamage(60);
        // The button and the pickup both sit at x = -3, three units to the right of the ninja, so
        // it has to walk to set them off.
        if (happening is "a gate's button" or "a health pickup") Walk(4f, 3f);
        Assert.True(Host.StepUntil(() => Heard.InOrder(Device.Started(), sounds), 10f),
            $"{happening}: expected {string.Join(", ", sounds)} in order, heard {string.Join(", ", Device.Started())}");
    }

}
