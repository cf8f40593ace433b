using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace Nightstep.Game.Player;

/// <summary>
/// Builds the on-screen movement joystick: a transparent touch area over the lower left of the screen, in
/// which a press places the stick under the finger (or mouse) and a drag steers; the stick follows a drag
/// that pulls beyond its rim. The movement keys (A/D or the arrows, W/S or up/down for the stairs) and the
/// left gamepad stick drive it too. It carries the <see cref="JoystickFinder"/>, so it starts hidden.
/// </summary>
public static class MoveJoystick
{
    /// <summary>Share of the screen width, from the left, that the touch area covers.</summary>
    public const float AreaWidth = 0.6f;

    /// <summary>Share of the screen height, from the bottom, that the touch area covers.</summary>
    public const float AreaHeight = 0.45f;

    /// <summary>Where the stick's centre rests, from the bottom-left corner (canvas units, y down).</summary>
    public static readonly Vector2 RestFromCorner = new(216f, -288f);

    /// <summary>Diameter of the stick's background in canvas units.</summary>
    public const float StickSize = 260f;

    /// <summary>Builds the joystick under a screen-space canvas (or a full-screen rectangle of one); returns it.</summary>
    public static Joystick Build(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // The area's anchors measure the parent's rectangle: make sure it has one before the children are placed.
        if (canvas.SceneObject.GetComponent<RectTransform>() is null) canvas.SceneObject.AddComponent<RectTransform>();
        var area = RectTransform.Create("Move Joystick", canvas);
        area.AnchorMin = new Vector2(0f, 1f - AreaHeight);
        area.AnchorMax = new Vector2(AreaWidth, 1f);
        area.SizeDelta = Vector2.Zero;
        area.AnchoredPosition = Vector2.Zero;
        // Transparent, but it catches the press anywhere in the area.
        area.SceneObject.AddComponent<Image>(i => i.Color = new Color(1f, 1f, 1f, 0f));

        var background = RectTransform.Create("Background", area.Transform);
        // At rest the stick waits near the bottom-left corner, where a left thumb is on a phone held either way.
        background.Place(new Vector2(0f, 1f), RestFromCorner, new Vector2(StickSize));
        background.Pivot = new Vector2(0.5f, 0.5f);
        background.SceneObject.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Ring;
            i.Thickness = 0.12f;
            i.Color = new Color(1f, 1f, 1f, 0.45f);
            i.RaycastTarget = false;
        });
        var handle = RectTransform.Create("Handle", background.Transform);
        handle.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(StickSize * 0.42f));
        handle.SceneObject.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = new Color(1f, 1f, 1f, 0.7f);
            i.RaycastTarget = false;
        });

        var joystick = area.SceneObject.AddComponent<Joystick>(j =>
        {
            j.Background = background;
            j.Handle = handle;
            j.Mode = JoystickMode.Dynamic;
            j.HideWhenReleased = false;
            j.Binding = JoystickBinding.Movement;
            j.Axes = JoystickAxes.Both;
            j.DeadZone = 0f;
        });
        area.SceneObject.AddComponent<JoystickFinder>();
        return joystick;
    }
}
