using System.Numerics;
using Nightstep.Game.Combat;

namespace Nightstep.Game.Tests.Combat;

/// <summary>Correctness of "hazards allocate nothing per frame": bytes allocated on this thread while statues fire.</summary>
public class HazardAllocationTests : HazardWorld
{
    [Fact]
    public void Firing_statues_and_their_fireballs_burning_and_bursting_allocate_nothing()
    {
        Floor(0f);
        var atNinja = SpawnStatue(new Vector3(8f, 0f, 0f), facingX: -1f);
        var atGate = SpawnStatue(new Vector3(-8f, 0f, 0f), facingX: 1f);
        SpawnGate(-3f, -30f);
        SpawnNinja(Vector3.Zero);
        Host.Step();
        HoldNinjaAt(Vector3.Zero);
        StartGame();
        var burns = 0;
        void Play(float seconds)
        {
            // The ninja is healed back before the burns could kill it, so the level goes on.
            for (var t = 0f; t < seconds; t += Host.FrameTime)
            {
                var health = NinjaHealth.currentHealth;
                Host.Step();
                if (NinjaHealth.currentHealth < health) burns++;
                if (NinjaHealth.currentHealth <= 40) NinjaHealth.RestoreHealth();
            }
        }

        Play(40f); // warm up: the pools, the first shots, burns and bursts
        var before = GC.GetAllocatedBytesForCurrentThread();
        var burnsBefore = burns;
        var firedBefore = atNinja.UsingCount + atGate.UsingCount;
        Play(40f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(burns - burnsBefore >= 5, "fireballs kept burning the ninja");
        Assert.True(atNinja.UsingCount + atGate.UsingCount - firedBefore >= 12, "both statues kept firing");
        Assert.Equal(0, allocated);
    }
}
