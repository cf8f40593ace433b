using Nightstep.Engine.Input;

namespace Nightstep.Game.Tests.Abilities;

/// <summary>Correctness of "throwing and teleporting make no garbage": bytes allocated on this thread while the ninja plays with its shuriken.</summary>
public class ShurikenAllocationTests : ShurikenGame
{
    [Fact]
    public void Aiming_throwing_flying_teleporting_and_expiring_allocate_nothing_after_warm_up()
    {
        Play();
        var home = Ninja.Transform.Position;
        void Round()
        {
            Ninja.Transform.Position = home;
            Host.Step();
            // Aim up and to the left in slow motion, throw, teleport in mid-flight and fall back.
            Host.HoldKey(Key.I);
            Host.HoldKey(Key.J);
            Host.Step(20);
            Host.ReleaseKey(Key.I);
            Host.ReleaseKey(Key.J);
            Host.StepSeconds(0.25f);
            Host.HoldKey(Key.T);
            Host.Step();
            Host.ReleaseKey(Key.T);
            Host.StepSeconds(1.2f);
            // A throw that runs out: a right-button aim upward, then its expiry.
            var (centre, radius) = Stick();
            Host.SecondaryPointerDown(centre);
            Host.Step(2);
            Host.PointerMove(centre - new System.Numerics.Vector2(0f, radius));
            Host.Step(10);
            Host.SecondaryPointerUp();
            Host.StepSeconds(2.3f);
            Host.PointerMove(centre);
            Host.HoldKey(Key.A);
            Host.StepSeconds(0.3f);
            Host.ReleaseKey(Key.A);
            Host.Step();
        }
        Round(); // warm up: the pool's shurikens, first starts, first bindings
        Round();
        Assert.True(SA_IsGame(), "the level still runs");

        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(SA_IsGame(), "the level still runs");
        Assert.Equal(0, allocated);
    }

    static bool SA_IsGame() => StandardAssets.SA.IsGame;
}
