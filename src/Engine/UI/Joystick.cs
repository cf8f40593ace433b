using System.Numerics;
using Nightstep.Engine.Input;

namespace Nightstep.Engine.UI;

public enum JoystickMode
{
    /// <summary>The background stays where it is placed.</summary>
    Fixed,
    /// <summary>The background jumps to where the press starts and stays there for the press.</summary>
    Floating,
    /// <summary>Like floating, and the background follows a pointer that pulls beyond the handle range.</summary>
    Dynamic,
}

public enum JoystickAxes
{
    Both,
    Horizontal,
    Vertical,
}

/// <summary>Which keys and gamepad stick also drive a joystick.</summary>
public enum JoystickBinding
{
    None,
    /// <summary>WASD, the arrow keys, the left stick and the d-pad.</summary>
    Movement,
    /// <summary>I, J, K, L and the right stick.</summary>
    Aim,
}

/// <summary>
/// An on-screen stick. A press on the joystick's own rectangle (its touch area, which needs a pointer-catching
/// graphic) drags the <see cref="Handle"/> within <see cref="Background"/>; <see cref="Direction"/> is the
/// handle's offset from the centre as a share of the background radius (y up, length at most 1), zero inside
/// the <see cref="DeadZone"/>. While not dragged the direction comes from the bound keys or gamepad stick,
/// and is zero when none is in use. With <see cref="SecondaryDragAnywhere"/>, a drag of the secondary pointer
/// (the right mouse button) anywhere on the screen steers it as if it had started on the stick.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    Vector2 input;
    Vector2 restPosition;
    bool restTaken;
    Vector2 secondaryStart;
    bool secondaryDragging;

    public RectTransform? Background { get; set; }
    public RectTransform? Handle { get; set; }
    public JoystickMode Mode { get; set; } = JoystickMode.Fixed;

    /// <summary>How far the handle travels, as a share of the background radius.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Deflections up to this length (0 to 1) count as none.</summary>
    public float DeadZone { get; set; }

    public JoystickAxes Axes { get; set; } = JoystickAxes.Both;

    /// <summary>Round each axis to -1, 0 or 1.</summary>
    public bool SnapX { get; set; }
    public bool SnapY { get; set; }

    public JoystickBinding Binding { get; set; } = JoystickBinding.Movement;

    /// <summary>A held secondary pointer steers the stick by its offset from where the press began, anywhere on the screen.</summary>
    public bool SecondaryDragAnywhere { get; set; }

    /// <summary>A floating or dynamic joystick's background hides while nothing presses it.</summary>
    public bool HideWhenReleased { get; set; } = true;

    /// <summary>The stick's direction, x right and y up, each -1 to 1.</summary>
    public Vector2 Direction => input;
    public float Horizontal => input.X;
    public float Vertical => input.Y;

    /// <summary>A press on the joystick is being dragged.</summary>
    public bool IsDragged { get; private set; }

    /// <summary>Dragged (by the primary pointer, or the secondary one anywhere), or driven by its keys or stick this frame.</summary>
    public bool IsHeld { get; private set; }

    protected override void OnEnabled()
    {
        UiSystem.Current.Add(this);
        TakeRest();
        if (Mode != JoystickMode.Fixed && HideWhenReleased) Background?.SceneObject.SetActive(false);
    }

    protected override void OnDisabled()
    {
        UiSystem.Current.Remove(this);
        Release();
    }

    void TakeRest()
    {
        if (restTaken || Background is null) return;
        restPosition = Background.AnchoredPosition;
        restTaken = true;
    }

    public void OnPointerDown(PointerEventData e)
    {
        TakeRest();
        IsDragged = true;
        IsHeld = true;
        if (Mode != JoystickMode.Fixed && Background is { } bg)
        {
            bg.SceneObject.SetActive(true);
            MoveBackgroundTo(bg, e.Position);
        }
        OnDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragged || Background is not { } bg) return;
        var centre = ScreenCentre(bg, out var radius);
        if (radius <= 0f) return;
        // Screen y runs down; the stick's y runs up.
        var raw = (e.Position - centre) / radius;
        raw.Y = -raw.Y;
        if (Mode == JoystickMode.Dynamic && raw.Length() > HandleRangeOrOne)
        {
            var excess = (raw.Length() - HandleRangeOrOne) * radius;
            var pull = Vector2.Normalize(raw) * excess;
            MoveBackgroundTo(bg, centre + new Vector2(pull.X, -pull.Y));
            raw = Vector2.Normalize(raw) * HandleRangeOrOne;
        }
        SetInput(raw / HandleRangeOrOne);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    float HandleRangeOrOne => HandleRange > 0f ? HandleRange : 1f;

    void Release()
    {
        IsDragged = false;
        IsHeld = false;
        secondaryDragging = false;
        input = Vector2.Zero;
        PlaceHandle();
        if (Background is { } bg && Mode != JoystickMode.Fixed)
        {
            if (restTaken) bg.AnchoredPosition = restPosition;
            if (HideWhenReleased) bg.SceneObject.SetActive(false);
        }
    }

    /// <summary>While not dragged: the direction from the bound keys and stick (UI system, right after input is polled).</summary>
    internal void ReadDevices(InputState state)
    {
        if (IsDragged)
        {
            secondaryDragging = false;
            return;
        }
        var v = Binding switch
        {
            JoystickBinding.Movement => Keys(state, Key.A, Key.D, Key.S, Key.W) + Keys(state, Key.Left, Key.Right, Key.Down, Key.Up)
                + new Vector2(state.GetAxis(GamepadAxis.LeftX), state.GetAxis(GamepadAxis.LeftY))
                + Pad(state),
            JoystickBinding.Aim => Keys(state, Key.J, Key.L, Key.K, Key.I)
                + new Vector2(state.GetAxis(GamepadAxis.RightX), state.GetAxis(GamepadAxis.RightY)),
            _ => Vector2.Zero,
        };
        if (SecondaryDragAnywhere) v += SecondaryDrag(state);
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        SetInput(v);
        IsHeld = input != Vector2.Zero || secondaryDragging;
    }

    /// <summary>The secondary pointer's offset from where its press began, as a share of the stick's reach (y up).</summary>
    Vector2 SecondaryDrag(InputState state)
    {
        if (state.SecondaryPointerDown)
        {
            secondaryStart = state.PointerPosition;
            secondaryDragging = true;
        }
        else if (!state.SecondaryPointerHeld)
        {
            secondaryDragging = false;
        }
        if (!secondaryDragging) return Vector2.Zero;
        var radius = 100f;
        if (Background is { } bg) ScreenCentre(bg, out radius);
        if (radius <= 0f) return Vector2.Zero;
        var raw = (state.PointerPosition - secondaryStart) / (radius * HandleRangeOrOne);
        return new Vector2(raw.X, -raw.Y);
    }

    static Vector2 Keys(InputState s, Key left, Key right, Key down, Key up) =>
        new((s.GetKey(right) ? 1f : 0f) - (s.GetKey(left) ? 1f : 0f), (s.GetKey(up) ? 1f : 0f) - (s.GetKey(down) ? 1f : 0f));

    static Vector2 Pad(InputState s) =>
        new((s.GetButton(GamepadButton.DpadRight) ? 1f : 0f) - (s.GetButton(GamepadButton.DpadLeft) ? 1f : 0f),
            (s.GetButton(GamepadButton.DpadUp) ? 1f : 0f) - (s.GetButton(GamepadButton.DpadDown) ? 1f : 0f));

    /// <summary>Applies the axis options, the dead zone and the snapping, then moves the handle.</summary>
    void SetInput(Vector2 raw)
    {
        if (Axes == JoystickAxes.Horizontal) raw.Y = 0f;
        else if (Axes == JoystickAxes.Vertical) raw.X = 0f;
        var length = raw.Length();
        if (length <= DeadZone || length < 1e-6f) raw = Vector2.Zero;
        else if (length > 1f) raw /= length;
        if (SnapX) raw.X = Snap(raw.X);
        if (SnapY) raw.Y = Snap(raw.Y);
        input = raw;
        PlaceHandle();
    }

    static float Snap(float v) => v > 0.5f ? 1f : v < -0.5f ? -1f : 0f;

    void PlaceHandle()
    {
        if (Handle is null || Background is null) return;
        var radius = Background.Size.X / 2f;
        Handle.AnchoredPosition = new Vector2(input.X, -input.Y) * (radius * HandleRangeOrOne);
    }

    static Vector2 ScreenCentre(RectTransform bg, out float radius)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        bg.GetWorldCorners(c);
        var centre = (c[0] + c[2]) / 2f;
        radius = Vector3.Distance(c[0], c[1]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>Moves the background so that its centre shows at a screen point.</summary>
    static void MoveBackgroundTo(RectTransform bg, Vector2 screen)
    {
        var centre = ScreenCentre(bg, out _);
        var parent = bg.Transform.Parent;
        var delta = new Vector3(screen - centre, 0f);
        if (parent is null) bg.Transform.Position += delta;
        else
        {
            var local = parent.InverseTransformPoint(bg.Transform.Position + delta);
            bg.Transform.LocalPosition = local;
        }
        bg.Sync();
    }
}
