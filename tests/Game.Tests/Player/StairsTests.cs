/*
 * Takes the ninja up and down one flight and checks when a climb may start, how long it lasts and
 * what it locks. The volume the ninja stands in arms a direction, a key push then starts the move,
 * and arriving arms the way back. Most tests begin with WalkToStairs, which starts the game and
 * leaves the ninja standing at the foot with the way up armed.
 */
using System.Numerics;
using Nightstep.Engine.Input;
using Nightstep.Game.Player;

namespace Nightstep.Game.Tests.Player;

/// <summary>One flight of stairs at x = 4 between the floor at 0 and the floor at 4.6.</summary>
public class StairsTests : PlayerWorld
{
    const float StairX = 4f;

    /// <summary>
    /// Both floors are 40 wide and centred at 0, so the upper one covers the stair without an
    /// opening and the climb has to carry the ninja through its slab.
    /// </summary>
    public StairsTests() => Build(new Vector3(0f, 0f, 0f), () =>
    {
        Floor(0f, 0f);
        Floor(0f, StairsHandler.FloorHeight);
        Stairs(StairX, 0f);
    });

    void WalkToStairs()
    {
        Start();
        Host.HoldKey(Key.D);
        // Four units at about 5 units/s take some 0.8 s, well within the limit. The volume spans x
        // = 2.8 to 5.2, so stopping just past 4 leaves the ninja inside.
        Assert.True(Host.StepUntil(() => Position.X >= StairX, 2f));
        Host.ReleaseKey(Key.D);
        Host.Step();
        Assert.True(Ninja.stairsHandler!._ascending);
    }

    [Fact]
    public void Pushing_up_at_the_foot_climbs_one_floor_in_0_92_seconds_with_the_motion_off()
    {
        WalkToStairs();
        var start = Position;
        Host.HoldKey(Key.W);
        Host.Step();
        // One frame of the key is enough: the climb goes on by itself after the release.
        Host.ReleaseKey(Key.W);
        Assert.False(Ninja.canPlayerMove);
        Assert.False(Ninja.canRotate);
        Assert.True(Rig.Animator.GetBool("ascending"));
        Host.HoldKey(Key.A); // input cannot interrupt the climb

        // With the frame above this is about 0.87 s, just short of 0.92; the further 0.1 s passes
        // it.
        Host.StepSeconds(0.85f);
        Assert.True(Ninja.stairsHandler!.IsMoving);
        Assert.Equal(start.X, Position.X);
        Host.StepSeconds(0.1f);

        Assert.False(Ninja.stairsHandler.IsMoving);
        Assert.Equal(start.Y + StairsHandler.FloorHeight, Position.Y, 3);
        Assert.True(Ninja.canPlayerMove);
        Assert.True(Ninja.canRotate);
        Assert.False(Rig.Animator.GetBool("ascending"));
        Assert.True(Ninja.stairsHandler._descending, "the way back down is armed");
        Assert.True(Ninja.characterController!.Enabled);
    }

    [Fact]
    public void Climbing_then_pushing_down_at_once_descends_the_same_stair()
    {
        WalkToStairs();
        var start = Position;
        Host.HoldKey(Key.W);
        // IsMoving is also false before the climb begins, so the height is needed to tell arrival
        // from not having started.
        Assert.True(Host.StepUntil(() => !Ninja.stairsHandler!.IsMoving && Position.Y > start.Y + 4f, 2f));
        Host.ReleaseKey(Key.W);
        Host.HoldKey(Key.S);
        Host.Step();
        Assert.True(Ninja.stairsHandler!.IsMoving);
        Assert.True(Rig.Animator.GetBool("descending"));
        Host.ReleaseKey(Key.S);
        Assert.True(Host.StepUntil(() => !Ninja.stairsHandler.IsMoving, 2f));
        // One floor down (the first frame after arriving may add a frame of fall before the probe sees the floor).
        Assert.InRange(Position.Y, start.Y - 0.02f, start.Y + 0.001f);
        Assert.True(Ninja.stairsHandler._ascending, "the way back up is armed");
        Assert.False(Rig.Animator.GetBool("descending"));

        // And the floor holds the ninja afterwards.
        Host.StepSeconds(0.5f);
        Assert.InRange(Feet, -0.01f, 0.05f);
    }

    [Fact]
    public void Pushing_up_away_from_any_stair_does_nothing()
    {
        Start();
        Host.HoldKey(Key.W);
        Host.StepSeconds(0.3f);
        Assert.False(Ninja.stairsHandler!.IsMoving);
        Assert.True(Ninja.canPlayerMove);
        Assert.InRange(Feet, -0.01f, 0.05f);
    }

    [Fact]
    public void A_sliding_ninja_pushing_down_at_the_head_of_a_stair_stays_up()
    {
        WalkToStairs();
        Host.HoldKey(Key.W);
        Assert.True(Host.StepUntil(() => Ninja.stairsHandler!._descending && !Ninja.stairsHandler.IsMoving, 2f));
        Host.ReleaseKey(Key.W);
        var top = Position.Y;
        // Set by hand without playing the clip. The way down is armed, so the flag alone is what
        // blocks the descent.
        Ninja.sliding = true;
        Host.HoldKey(Key.S);
        Host.StepSeconds(0.3f);
        Assert.False(Ninja.stairsHandler!.IsMoving);
        Assert.Equal(top, Position.Y, 2);
    }

    [Fact]
    public void Leaving_the_volume_disarms_the_stair()
    {
        WalkToStairs();
        Host.HoldKey(Key.D);
        // Running on to the right leaves the volume past its edge at x = 5.2, while the floor
        // reaches to x = 20, so the push up happens on solid ground.
        Assert.True(Host.StepUntil(() => !Ninja.stairsHandler!._ascending, 2f));
        Host.ReleaseKey(Key.D);
        Host.HoldKey(Key.W);
        Host.Step(3);
        Assert.False(Ninja.stairsHandler!.IsMoving);
    }
}
