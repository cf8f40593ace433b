/*
 * Plays the same scripted round twice and requires the second to allocate no managed memory on the
 * test's thread. A round runs right, turns back, climbs a stair, comes down and hides briefly,
 * with the camera rig in the scene.
 */
using System.Numerics;
using Nightstep.Engine.Input;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Player;

/// <summary>Correctness of "the ninja's frame allocates nothing": bytes allocated on this thread while it plays.</summary>
public class PlayerAllocationTests : PlayerWorld
{
    [Fact]
    public void Running_turning_climbing_and_the_camera_allocate_nothing_per_frame()
    {
        Build(Vector3.Zero, () =>
        {
            Floor(0f, 0f, 200f);
            Floor(0f, StairsHandler.FloorHeight, 200f);
            Stairs(6f, 0f);
            PlayerCameraRig.Build();
        });
        Start();
        var home = Position;
        void Play()
        {
            // Both rounds start from the same spot, so the timed keys lead to the same stair. At
            // about 5 units/s, 1.5 s right and 0.4 s left end near x = 5.5, inside the stair
            // volume from 4.8 to 7.2.
            Ninja.Transform.Position = home;
            Host.Step();
            Host.HoldKey(Key.D);
            Host.StepSeconds(1.5f);
            Host.ReleaseKey(Key.D);
            Host.HoldKey(Key.A);
            Host.StepSeconds(0.4f);
            Host.ReleaseKey(Key.A);
            Host.HoldKey(Key.W);
            Host.StepSeconds(1f);
            Host.ReleaseKey(Key.W);
            // The message is a constant; an interpolated one would allocate inside the measured
            // round.
            Assert.True(Position.Y > StairsHandler.FloorHeight, "climbed");
            Host.HoldKey(Key.S);
            Host.StepSeconds(1f);
            Host.ReleaseKey(Key.S);
            Assert.True(Position.Y < StairsHandler.FloorHeight, "came back down");
            Ninja.Hide();
            Host.Step(10);
            Ninja.HideEnd();
            Host.Step(10);
        }
        Play(); // warm up: first starts, JIT, first bindings

        // This counter only grows, so a garbage collection during the round cannot hide an
        // allocation.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
