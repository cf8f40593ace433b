/*
 * Drives the aim-and-throw control through simulated keys, gamepad and mouse, then checks the
 * clock, the arrow, the camera target and the flying shuriken. Each test calls Play first and then
 * changes the input on Host. The change is acted on only when frames are stepped, so each press or
 * release is followed by a Step. Control holds the aim state, while Live stays null until a throw
 * and then gives the shuriken in flight. The last test follows one throw through its bounce off
 * the wall to the guard's loss of health.
 */
using System.Numerics;
using Nightstep.Engine.Input;
using Nightstep.Game.Abilities;

namespace Nightstep.Game.Tests.Abilities;

/// <summary>Aiming in slow motion, throwing, bouncing off the level and hurting a guard, played with the desktop controls.</summary>
public class ShurikenThrowTests : ShurikenGame
{
    [Fact]
    public void Aiming_runs_the_game_in_slow_motion_with_the_arrow_along_the_aim_and_the_release_throws_at_normal_speed()
    {
        Play();
        AssertNormalTime(Host.Clock);
        Host.HoldKey(Key.L);
        Host.Step();
        Assert.True(Control.IsAiming);
        AssertSlowTime();
        Assert.True(Control.bg!.ActiveSelf, "the aim range shows");
        Assert.True(Control.arrow2!.ActiveInHierarchy, "the arrow shows");
        // The aim began in the frame before; one more frame lets the arrow take up its place and
        // size before they are measured.
        Host.Step();
        // The arrow sits on the ninja shifted by the aim, points along it and grows with it.
        Assert.Equal(new Vector3(1f, 0f, 0f), Control.follow!.offset);
        var aim = Control.arrow!.Transform;
        Assert.Equal(Ninja.Transform.Position.X + 1f, aim.Position.X, 3);
        Assert.True(Vector3.Dot(aim.Forward, Vector3.UnitX) > 0.999f, $"the arrow points along the aim, not {aim.Forward}");
        // The arrow's root lies at the aim point, so the Head child shows which way the drawn
        // arrow extends: more than one unit to the right, at the same height.
        var head = Control.arrow2.Transform.Find("Head")!.Position;
        Assert.True(head.X > aim.Position.X + 1f && MathF.Abs(head.Y - aim.Position.Y) < 0.01f, $"the arrow's head leads along the aim: {head} from {aim.Position}");
        Assert.Equal(1.5f, Control.arrow2.Transform.LocalScale.Y, 3);

        // Game time runs at the slow scale while the aim is held.
        var time = Host.Clock.Time;
        // StepSeconds counts real time, so one real second advances the game clock by exactly the
        // slow scale, and the difference can be compared with the scale itself.
        Host.StepSeconds(1f);
        Assert.Equal(Slow._slowMotionTimeScale, Host.Clock.Time - time, 2);
        Assert.Null(Control.createdShuriken);

        Host.ReleaseKey(Key.L);
        Host.Step();
        Assert.False(Control.IsAiming);
        AssertNormalTime(Host.Clock);
        // IsType also rejects null, so this proves that a shuriken exists before its transform is
        // compared with the camera target.
        var live = Assert.IsType<Nightstep.Engine.SceneObject>(Live);
        Assert.Same(live.Transform, CameraTarget);
        Assert.False(Control.bg.ActiveSelf);
        Assert.False(Control.arrow2.ActiveInHierarchy);
        Assert.False(Control.joystick!.SceneObject.ActiveSelf, "the stick gives way to the teleport face");
        Assert.True(Control.shurikenDisabled!.ActiveSelf);
        Assert.True(Control.shurikenEnabled!.ActiveSelf);
        Assert.Equal(0f, Control.fillShuriken!.FillAmount);
        // The velocity is read one frame after the release, when physics has moved the shuriken;
        // the range leaves room for a small loss from a launch speed of about 15.
        Host.Step();
        var v = live.GetComponent<ShurikenObject>()!.rb!.Velocity;
        Assert.InRange(v.X, 14.5f, 15.01f);
        Assert.True(live.Transform.Position.X > Ninja.Transform.Position.X, "it flies right");
    }

    /// <summary>Drags on the aim stick of a share of its radius (0 is a tap); longer than 0.1 throws.</summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.08f, false)]
    [InlineData(0.12f, true)]
    [InlineData(0.6f, true)]
    public void Dragging_the_aim_stick_with_the_mouse_throws_only_beyond_a_tenth_of_its_reach(float drag, bool throws)
    {
        Play();
        var (centre, radius) = Stick();
        Host.PointerDown(centre);
        Host.Step();
        Assert.True(Control.IsAiming);
        AssertSlowTime();
        // The drag goes left by a share of the stick's radius: 0.08 stays inside the 0.1 dead zone
        // and is dropped, 0.12 is just outside it and throws. With 0 the pointer stays on the
        // centre.
        Host.PointerMove(centre + new Vector2(-drag * radius, 0f));
        Host.Step();
        Host.PointerUp();
        Host.Step();

        Assert.Equal(throws, Live is not null);
        Assert.False(Control.bg!.ActiveSelf);
        Assert.False(Control.arrow2!.ActiveInHierarchy);
        AssertNormalTime(Host.Clock);
        // The direction is checked only for real throws, since a cancelled drag leaves no throw to
        // compare with.
        if (throws) Assert.True(Vector3.Dot(Vector3.Normalize(Control.dir), -Vector3.UnitX) > 0.999f, $"thrown left, along {Control.dir}");
    }

    [Fact]
    public void Keys_let_go_a_frame_apart_still_throw_along_the_aim_that_was_held()
    {
        Play();
        Host.HoldKey(Key.I);
        Host.HoldKey(Key.L);
        Host.StepSeconds(0.3f);
        // For one frame only L is held. A throw that took the keys of that last frame would go
        // along (1, 0, 0) instead of the diagonal, about (0.707, 0.707, 0).
        Host.ReleaseKey(Key.I);
        Host.Step();
        Host.ReleaseKey(Key.L);
        Host.Step();
        Assert.NotNull(Live);
        var expected = Vector3.Normalize(new Vector3(1f, 1f, 0f));
        Assert.True(Vector3.Distance(expected, Control.dir) < 1e-4f, $"thrown up and right, not along {Control.dir}");
    }

    [Fact]
    public void A_right_stick_springing_back_to_the_centre_throws_at_the_strength_it_was_held()
    {
        Play();
        Host.SetAxis(GamepadAxis.RightX, 1f);
        Host.StepSeconds(0.3f);
        Assert.True(Control.IsAiming);
        // The stick passes through 0.45 for a single frame on its way to rest. The throw must
        // still use the full (1, 0, 0) held before, not this fading value.
        Host.SetAxis(GamepadAxis.RightX, 0.45f);
        Host.Step();
        Host.SetAxis(GamepadAxis.RightX, 0f);
        Host.Step();
        Assert.NotNull(Live);
        Assert.Equal(new Vector3(1f, 0f, 0f), Control.dir);
        Host.Step();
        Assert.InRange(Live!.GetComponent<ShurikenObject>()!.rb!.Velocity.X, 14.5f, 15.01f);
    }

    [Fact]
    public void A_right_button_drag_anywhere_aims_and_its_release_throws()
    {
        Play();
        var (_, radius) = Stick();
        var start = new Vector2(200f, 300f); // the upper left, far from the stick
        Host.SecondaryPointerDown(start);
        Host.Step();
        Assert.True(Control.IsAiming);
        // Screen Y grows downward while world Y grows upward, so a pointer move of minus one
        // radius becomes an aim of (0, 1, 0). The full radius gives an aim of length 1.
        Host.PointerMove(start + new Vector2(0f, -radius)); // straight up the screen
        Host.Step();
        Assert.Equal(new Vector3(0f, 1f, 0f), Control.dir);
        Host.SecondaryPointerUp();
        Host.Step();
        Assert.NotNull(Live);
        Host.Step();
        Assert.True(Live!.GetComponent<ShurikenObject>()!.rb!.Velocity.Y > 13f, "thrown upward");
    }

    [Fact]
    public void A_throw_at_the_wall_bounces_back_slower_and_hurts_the_guard_behind_the_ninja()
    {
        Play();
        Assert.Equal(100, Guard.currentHealth);
        ThrowWith(Key.J); // to the left, at the wall
        var thrown = Live!.GetComponent<ShurikenObject>()!;
        var speedBefore = 0f;
        // While the shuriken still moves left, speedBefore is overwritten in each frame, so it
        // ends up with the speed noted last before the turn. The wait ends at the first frame with
        // a rightward velocity, or fails after one second.
        Assert.True(Host.StepUntil(() =>
        {
            var v = thrown.rb!.Velocity;
            if (v.X < 0f) speedBefore = thrown.lastVelocity.Length();
            return v.X > 0f;
        }, 1f), "the shuriken came back off the wall");
        // The turn must happen within a unit of the wall, so that a reversal anywhere else does
        // not pass for the bounce.
        Assert.True(thrown.Transform.Position.X < WallX + 1f, $"it turned at the wall, at {thrown.Transform.Position}");
        // One physics step of gravity has acted since the bounce.
        Assert.InRange(thrown.rb!.Velocity.Length(), speedBefore / ShurikenObject.BounceDivisor - 0.3f, speedBefore / ShurikenObject.BounceDivisor + 0.3f);

        Assert.True(Host.StepUntil(() => Guard.currentHealth < 100, 1.5f), $"the guard was not struck; the shuriken is at {thrown.Transform.Position}");
        // Health is a whole number, so the fraction of Damage is cut off by the cast before it is
        // subtracted.
        Assert.Equal(100 - (int)thrown.Damage, Guard.currentHealth);
        Assert.True(Guard.IsAlive);
        Assert.True(thrown.boxCollider!.IsTrigger, "the blades stay a trigger at first");
        // Stepping 0.05 s beyond SolidDelay makes sure the delay has run out, whatever part of it
        // had passed at the strike.
        Host.StepSeconds(ShurikenObject.SolidDelay + 0.05f);
        Assert.False(thrown.boxCollider.IsTrigger, "then turn solid");
        // Dropping along the guard's body touches it again and again; it is hurt once per throw.
        Host.StepSeconds(1f);
        Assert.Equal(100 - (int)thrown.Damage, Guard.currentHealth);
    }
}
