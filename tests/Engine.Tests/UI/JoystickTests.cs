/*
 * Checks how a joystick turns pointer drags, keys, a gamepad axis and secondary drags into a
 * direction, by driving a running host and reading the component back. Make builds the nested
 * rectangles with the component on the outer one, and the tests run a frame after giving input, on
 * their own or through Drag, before they read the stick. Screen Y grows downwards while the
 * stick's Y grows upwards, so the sign flips between the two.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Engine.UI;

namespace Nightstep.Engine.Tests.UI;

public class JoystickTests : UiFixture
{
    // A 400 × 400 touch area at the bottom left; the background (200 units, 150 px across) is centred in it.
    // At scale 0.75 the background's centre is at (150, 810) px and its radius 75 px.
    static readonly Vector2 Centre = new(150, 810);
    const float Radius = 75f;

    /// <summary>
    /// Only the outer area catches the pointer: a press over the background or handle lands on the
    /// area, which carries the Joystick. The caller's configure runs last, after both rectangles
    /// are wired.
    /// </summary>
    Joystick Make(Action<Joystick>? configure = null)
    {
        var area = Box("Joystick", new Vector2(0, 1), Vector2.Zero, new Vector2(400, 400));
        var background = Box("Background", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), area.Transform, catches: false);
        var handle = Box("Handle", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80), background.Transform, catches: false);
        return area.SceneObject.AddComponent<Joystick>(j =>
        {
            j.Background = background;
            j.Handle = handle;
            configure?.Invoke(j);
        });
    }

    void Drag(Vector2 to)
    {
        Host.PointerMove(to);
        Host.Step();
    }

    [Fact]
    public void Dragging_gives_the_direction_with_y_up_clamped_to_length_one_and_zero_after_release()
    {
        var stick = Make();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Host.PointerDown(Centre);
        Host.Step();
        Assert.True(stick.IsDragged);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // The direction is the offset divided by the background's radius on screen: 37.5 / 75 =
        // 0.5.
        Drag(Centre + new Vector2(Radius / 2, 0));
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Drag(Centre + new Vector2(0, -Radius)); // up the screen
        Assert.Equal(new Vector2(0, 1), stick.Direction);
        // 225 px right and down is about 318 px from the centre, so the direction is cut to length
        // one but stays diagonal.
        Drag(Centre + new Vector2(3 * Radius, 3 * Radius));
        Assert.Equal(1f, stick.Direction.Length(), 3);
        Assert.True(stick.Vertical < 0);
        // The handle follows, within the background.
        Assert.Equal(Vector2.Normalize(new Vector2(1, 1)).X * 100f, stick.Handle!.AnchoredPosition.X, 2);

        Host.PointerUp();
        Host.Step();
        Assert.False(stick.IsDragged);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
    }

    /// <summary>
    /// A deflection inside the dead zone gives zero, and one that passes is not rescaled: (0.1,
    /// 0.1), 0.141 long, is unchanged with a zone of 0.1 and zero with 0.3. A single-axis option
    /// drops the other component, so (0.3, 0.6) becomes (0.3, 0) or (0, 0.6).
    /// </summary>
    [Theory]
    [InlineData(JoystickAxes.Both, 0.1f, 0.1f, 0.1f, 0.1f)]
    [InlineData(JoystickAxes.Both, 0.3f, 0.1f, 0f, 0f)]
    [InlineData(JoystickAxes.Horizontal, 0f, 0.6f, 0.3f, 0f)]
    [InlineData(JoystickAxes.Vertical, 0f, 0.6f, 0f, 0.6f)]
    [InlineData(JoystickAxes.Both, 0.9f, 0.6f, 0f, 0f)]
    public void Axis_options_and_the_dead_zone_shape_the_direction(JoystickAxes axes, float deadZone, float up, float expectX, float expectY)
    {
        var stick = Make(j => { j.Axes = axes; j.DeadZone = deadZone; });
        // The sideways push is not in the data: the first two rows use 0.1, the other three 0.3.
        var right = axes == JoystickAxes.Both && deadZone < 0.5f ? 0.1f : 0.3f;
        Host.PointerDown(Centre);
        Host.Step();
        Drag(Centre + new Vector2(right * Radius, -up * Radius));
        Assert.Equal(expectX, stick.Horizontal, 3);
        Assert.Equal(expectY, stick.Vertical, 3);
    }

    [Fact]
    public void Keys_and_the_gamepad_drive_it_while_it_is_not_dragged()
    {
        var stick = Make();
        Host.HoldKey(Key.D);
        Host.Step();
        Assert.Equal(new Vector2(1, 0), stick.Direction);
        Assert.True(stick.IsHeld);
        // D is still held, so the sum is (1, 1); it is normalised to keep a diagonal no stronger
        // than a single key.
        Host.HoldKey(Key.W);
        Host.Step();
        Assert.Equal(Vector2.Normalize(new Vector2(1, 1)), stick.Direction);
        Host.ReleaseKey(Key.D);
        Host.ReleaseKey(Key.W);
        Host.SetAxis(GamepadAxis.LeftX, -0.5f);
        Host.Step();
        Assert.Equal(new Vector2(-0.5f, 0), stick.Direction);
        Host.SetAxis(GamepadAxis.LeftX, 0f);
        Host.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void A_secondary_drag_anywhere_steers_it_from_where_the_press_began_and_only_when_asked()
    {
        var stick = Make(j => j.SecondaryDragAnywhere = true);
        var other = Make();
        var far = new Vector2(450, 200); // well away from both sticks
        Host.SecondaryPointerDown(far);
        Host.Step();
        Assert.True(stick.IsHeld, "a press alone holds it, with no direction yet");
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.IsDragged);

        // The offset counts from the press at (450, 200), not from the stick's centre, and is
        // still divided by the background's radius. Its length, 0.707, is below one, so nothing is
        // clamped.
        Host.PointerMove(far + new Vector2(Radius / 2, -Radius / 2)); // right and up the screen
        Host.Step();
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0.5f, stick.Vertical, 3);
        Assert.Equal(stick.Direction.X * 100f, stick.Handle!.AnchoredPosition.X, 2);
        Assert.False(other.IsHeld);
        Assert.Equal(Vector2.Zero, other.Direction);

        Host.PointerMove(far + new Vector2(-4 * Radius, 0));
        Host.Step();
        Assert.Equal(new Vector2(-1, 0), stick.Direction);

        Host.SecondaryPointerUp();
        Host.Step();
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_floating_joystick_appears_where_the_press_starts_and_hides_again()
    {
        var stick = Make(j => j.Mode = JoystickMode.Floating);
        Assert.False(stick.Background!.SceneObject.ActiveSelf);
        var press = new Vector2(220, 760);
        Host.PointerDown(press);
        Host.Step();
        Assert.True(stick.Background.SceneObject.ActiveSelf);
        Assert.Equal(press, stick.Background.WorldRect.Center);
        // Measured from the resting centre (150, 810) this point would be (145, -50) px away; a
        // purely horizontal result shows that the press point has become the centre.
        Drag(press + new Vector2(Radius, 0));
        Assert.Equal(new Vector2(1, 0), stick.Direction);
        Host.PointerUp();
        Host.Step();
        Assert.False(stick.Background.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
