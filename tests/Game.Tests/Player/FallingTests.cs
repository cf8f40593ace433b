/*
 * Drops the ninja through the air and checks its speed, landing and refusal to climb. The three
 * tests build a level with Build, open play with Start, then step the host and read the ninja's
 * state between frames. Start runs one frame itself, before a test takes its first sample.
 */
using System.Numerics;
using Nightstep.Engine.Input;

namespace Nightstep.Game.Tests.Player;

/// <summary>The reduced gravity: a fall accelerates at a quarter of gravity times the run speed, and the probe lands it.</summary>
public class FallingTests : PlayerWorld
{
    [Fact]
    public void A_ninja_above_a_floor_falls_faster_each_frame_and_lands_with_the_fall_reset()
    {
        Build(new Vector3(0f, 3f, 0f), () => Floor(0f, 0f));
        Start();
        var speeds = new List<float>();
        var landedAt = -1f;
        for (var frame = 0; frame < 120 && landedAt < 0f; frame++)
        {
            Host.Step();
            speeds.Add(Ninja.gravityValue);
            // Counting frames from one, a landing in the 42nd frame gives 42 / 60 = 0.7 s. Without
            // a landing the value stays -1 and fails the range check.
            if (Ninja.groundedPlayer) landedAt = (frame + 1) / 60f;
        }

        // 3 units at 0.25 × 9.81 × 5 ≈ 12.3 units/s² take about 0.7 s.
        Assert.InRange(landedAt, 0.62f, 0.8f);
        // The value goes down as the fall speeds up, so a later sample must be smaller. The last
        // one, from the landing frame, is left out.
        for (var i = 1; i < speeds.Count - 1; i++) Assert.True(speeds[i] < speeds[i - 1], $"frame {i}: the fall speeds up");
        Host.Step(2);
        Assert.Equal(0f, Ninja.gravityValue);
        Assert.InRange(Feet, -0.01f, 0.05f);
    }

    [Fact]
    public void Running_off_a_ledge_drops_the_ninja_onto_the_floor_below()
    {
        Build(new Vector3(0f, 4.6f, 0f), () =>
        {
            // Spans x = -3 to 3, so running right leaves it past x = 3.
            Floor(0f, 4.6f, 6f);
            Floor(0f, 0f, 40f);
        });
        Start();
        Host.HoldKey(Key.D);
        Assert.True(Host.StepUntil(() => !Ninja.groundedPlayer, 2f), "leaves the ledge");
        Assert.True(Host.StepUntil(() => Ninja.groundedPlayer, 3f), "lands below");
        Host.Step(2);
        Assert.InRange(Feet, -0.01f, 0.05f);
        Assert.True(Position.X > 3f);
        Assert.Equal(0f, Position.Z);
    }

    [Fact]
    public void Pushing_up_in_the_air_asks_for_no_stairs()
    {
        Build(new Vector3(0f, 3f, 0f), () =>
        {
            Floor(0f, 0f);
            Stairs(0f, 2f);
        });
        Start();
        Host.HoldKey(Key.W);
        Host.Step(3);
        Assert.False(Ninja.groundedPlayer);
        // The stair is armed, so being in the air is what keeps the push from starting a climb.
        Assert.True(Ninja.stairsHandler!._ascending, "inside the volume");
        Assert.False(Ninja.stairsHandler.IsMoving);
        Assert.True(Ninja.canPlayerMove);
    }
}
