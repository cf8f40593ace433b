/*
 * Checks how long a slide lasts and which speeds it sets, first through the animation driver with
 * its clip and events, then by calling the ninja's slide methods directly.
 */
using System.Numerics;
using Nightstep.Engine.Input;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Game.Tests.Player;

/// <summary>The slide: its clip raises the flag and the speed; its end event lowers them half a second later.</summary>
public class SlidingTests : PlayerWorld
{
    public SlidingTests()
    {
        Build(Vector3.Zero, () => Floor(0f, 0f, 200f));
        Start();
    }

    [Fact]
    public void Two_slides_in_a_row_run_at_10_during_each_and_at_7_after_each()
    {
        Host.HoldKey(Key.D);
        for (var slide = 0; slide < 2; slide++)
        {
            Driver.Slide();
            // The animator changes state within the call, while the flag is only checked after a
            // frame has run.
            Assert.Equal(CharacterAnimations.SlideState, Rig.Animator.CurrentStateInfo.Name);
            Host.Step();
            Assert.True(Ninja.sliding);
            Assert.Equal(10f, Ninja.moveSpeed);
            var x = Position.X;
            Host.StepSeconds(0.5f);
            Assert.InRange(Position.X - x, 4.8f, 5.05f);

            // The clip ends at 0.8 s; the slide ends 0.5 s later.
            Host.StepSeconds(0.7f);
            Assert.True(Ninja.sliding);
            Host.StepSeconds(0.2f);
            Assert.False(Ninja.sliding);
            // The speed does not return to the one before the first slide, so the second slide
            // starts from 7.
            Assert.Equal(7f, Ninja.moveSpeed);
            Assert.Equal(CharacterAnimations.WalkState, Rig.Animator.CurrentStateInfo.Name);
        }
    }

    [Fact]
    public void The_slide_end_event_lowers_the_slide_at_once()
    {
        // Raised by hand, as no clip plays here. SlideEnd takes effect without a frame, so the
        // half-second delay is not part of it.
        Ninja.sliding = true;
        Ninja.SlideStart();
        Assert.Equal(10f, Ninja.moveSpeed);
        Ninja.SlideEnd();
        Assert.False(Ninja.sliding);
        Assert.Equal(7f, Ninja.moveSpeed);
    }
}
