using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using Nightstep.Game.Abilities;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// The shuriken's on-screen control, lower right: a glass disc with a steel star, whose stick aims while it is
/// dragged (also by a right-button drag anywhere, IJKL or the right gamepad stick), a wide ring that shows while
/// aiming, and the teleport face that replaces the stick while a shuriken flies (a tap, or the teleport key,
/// teleports). Key hints sit under it. The whole control shows only while a level is played; its root is
/// what the tutorial hides and points at.
/// </summary>
public static class ShurikenControl
{
    public const string RootName = "Shuriken Control";

    /// <summary>Diameter of the control in canvas units (720 × 1280 design).</summary>
    public const float Size = 200f;

    /// <summary>Centre of the control from the lower right corner of the screen, in canvas units.</summary>
    public static readonly Vector2 CornerOffset = new(-150f, -250f);

    static readonly Color Glass = Color.FromHex("#0B1030B3");
    static readonly Color Rim = Color.FromHex("#FFFFFF8C");
    static readonly Color SteelTop = Color.FromHex("#BFC8D6");
    static readonly Color SteelBottom = Color.FromHex("#8792A4");
    static readonly Color TeleportTop = Color.FromHex("#A58CFF");
    static readonly Color TeleportBottom = Color.FromHex("#5B3FE0");

    /// <summary>
    /// Builds the control under <paramref name="canvas"/> (a full-screen layer of a screen canvas) and wires it
    /// into <paramref name="shuriken"/>; returns the control's root.
    /// </summary>
    public static SceneObject Build(Transform canvas, Shuriken shuriken)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(shuriken);
        if (canvas.SceneObject.GetComponent<RectTransform>() is null) canvas.SceneObject.AddComponent<RectTransform>();
        var area = UiKit.Stretch("Shuriken Area", canvas);
        area.SceneObject.SetActive(false);

        var root = UiKit.Rect(RootName, area.Transform, UiKit.BottomRight, Vector2.Zero, new Vector2(Size, Size));
        root.Pivot = UiKit.Centre;
        root.AnchoredPosition = CornerOffset;

        var range = UiKit.Rect("Aim Range", root.Transform, UiKit.Centre, Vector2.Zero, new Vector2(Size * 1.4f, Size * 1.4f));
        range.Pivot = UiKit.Centre;
        UiKit.Fill(range, Color.FromHex("#FFFFFF12"), ImageShape.Circle);
        var rangeRing = UiKit.Rect("Ring", range.Transform, UiKit.Centre, Vector2.Zero, range.SizeDelta);
        rangeRing.Pivot = UiKit.Centre;
        UiKit.Fill(rangeRing, Color.FromHex("#FFFFFF40"), ImageShape.Ring).Thickness = 0.03f;
        range.SceneObject.SetActive(false);

        var disc = UiKit.Rect("Disc", root.Transform, UiKit.Centre, Vector2.Zero, new Vector2(Size, Size));
        disc.Pivot = UiKit.Centre;
        UiKit.Fill(disc, Glass, ImageShape.Circle);
        UiKit.DropShadow(disc.SceneObject, 4f);

        var star = Star(root.Transform, "Shuriken Icon", Size * 0.46f);

        var fill = UiKit.Rect("Cooldown", root.Transform, UiKit.Centre, Vector2.Zero, new Vector2(Size, Size));
        fill.Pivot = UiKit.Centre;
        var fillImage = UiKit.Fill(fill, Color.FromHex("#000000A0"), ImageShape.Circle);
        fillImage.FillMethod = FillMethod.Radial360;
        fillImage.FillOrigin = 2;
        fillImage.FillAmount = 0f;

        var joystick = BuildStick(root.Transform);
        var teleport = BuildTeleportFace(root.Transform, shuriken);
        BuildKeyHint(root.Transform);

        shuriken.joystick = joystick;
        shuriken.bg = range.SceneObject;
        shuriken.fillShuriken = fillImage;
        shuriken.shurikenEnabled = star.SceneObject;
        shuriken.shurikenDisabled = teleport;
        shuriken.playArea = area.SceneObject;
        return root.SceneObject;
    }

    /// <summary>The stick: a touch area over the whole disc, its rim ring and a knob that follows the aim.</summary>
    static Joystick BuildStick(Transform root)
    {
        var touch = UiKit.Stretch("Aim Joystick", root);
        // Transparent, but it catches the press anywhere on the disc.
        touch.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(1f, 1f, 1f, 0f);
            i.Shape = ImageShape.Circle;
        });
        var background = UiKit.Rect("Background", touch.Transform, UiKit.Centre, Vector2.Zero, new Vector2(Size, Size));
        background.Pivot = UiKit.Centre;
        UiKit.Fill(background, Rim, ImageShape.Ring).Thickness = 0.06f;
        var handle = UiKit.Rect("Handle", background.Transform, UiKit.Centre, Vector2.Zero, new Vector2(Size * 0.36f, Size * 0.36f));
        handle.Pivot = UiKit.Centre;
        UiKit.Fill(handle, Color.FromHex("#FFFFFF38"), ImageShape.Circle);
        UiKit.Fill(UiKit.Stretch("Rim", handle.Transform), Color.FromHex("#C9D1E0B8"), ImageShape.Ring).Thickness = 0.14f;

        return touch.SceneObject.AddComponent<Joystick>(j =>
        {
            j.Background = background;
            j.Handle = handle;
            j.Mode = JoystickMode.Fixed;
            j.Binding = JoystickBinding.Aim;
            j.SecondaryDragAnywhere = true;
            j.Axes = JoystickAxes.Both;
            j.DeadZone = 0f;
        });
    }

    /// <summary>The face shown while a shuriken flies: a violet button that teleports, with the teleport key on it.</summary>
    static SceneObject BuildTeleportFace(Transform root, Shuriken shuriken)
    {
        var face = UiKit.Rect("Teleport Face", root, UiKit.Centre, Vector2.Zero, new Vector2(Size, Size));
        face.Pivot = UiKit.Centre;
        UiKit.Fill(face, TeleportTop, ImageShape.Circle, bottom: TeleportBottom, catchesPointer: true);
        var ring = UiKit.Rect("Ring", face.Transform, UiKit.Centre, Vector2.Zero, new Vector2(Size * 0.82f, Size * 0.82f));
        ring.Pivot = UiKit.Centre;
        UiKit.Fill(ring, Color.FromHex("#FFFFFFCC"), ImageShape.Ring).Thickness = 0.08f;
        Star(face.Transform, "Star", Size * 0.3f);
        var caption = UiKit.Rect("Caption", face.Transform, UiKit.Centre, new Vector2(0f, Size * 0.3f), new Vector2(Size * 0.8f, 40f));
        caption.Pivot = UiKit.Centre;
        UiKit.Label(caption, "TELEPORT", 26, Palette.White, TextType.t2);
        var key = UiKit.Rect("Key", face.Transform, UiKit.Centre, new Vector2(0f, -Size * 0.3f), new Vector2(52f, 40f));
        key.Pivot = UiKit.Centre;
        UiKit.Fill(key, Color.FromHex("#0B1030CC"), ImageShape.RoundedRectangle, 10f);
        UiKit.Label(key.Transform, "Label", ControlBindings.KeyLabel(PlayerAction.Teleport), 28, Palette.White, TextType.t2);
        face.SceneObject.AddComponent<ButtonClick>(b => b.onClick = shuriken.Teleport);
        face.SceneObject.SetActive(false);
        return face.SceneObject;
    }

    /// <summary>The desktop aiming keys under the disc.</summary>
    static void BuildKeyHint(Transform root)
    {
        var pill = UiKit.Rect("Key Hint", root, UiKit.Bottom, new Vector2(0f, 52f), new Vector2(Size * 0.9f, 40f));
        pill.Pivot = UiKit.Centre;
        UiKit.Fill(pill, Palette.Pill, ImageShape.RoundedRectangle, 20f);
        UiKit.Label(pill.Transform, "Label", "AIM: IJKL / RMB", 24, Palette.White, TextType.t2);
    }

    /// <summary>A four-pointed star: two crossed slim diamonds over a small hub.</summary>
    static RectTransform Star(Transform parent, string name, float size)
    {
        var r = UiKit.Rect(name, parent, UiKit.Centre, Vector2.Zero, new Vector2(size, size));
        r.Pivot = UiKit.Centre;
        var upright = UiKit.Rect("Upright", r.Transform, UiKit.Centre, Vector2.Zero, new Vector2(size * 0.34f, size));
        upright.Pivot = UiKit.Centre;
        UiKit.Fill(upright, SteelTop, ImageShape.Diamond, bottom: SteelBottom);
        var across = UiKit.Rect("Across", r.Transform, UiKit.Centre, Vector2.Zero, new Vector2(size, size * 0.34f));
        across.Pivot = UiKit.Centre;
        UiKit.Fill(across, SteelTop, ImageShape.Diamond, bottom: SteelBottom);
        var hub = UiKit.Rect("Hub", r.Transform, UiKit.Centre, Vector2.Zero, new Vector2(size * 0.22f, size * 0.22f));
        hub.Pivot = UiKit.Centre;
        UiKit.Fill(hub, Color.FromHex("#3A3F4C"), ImageShape.Circle);
        UiKit.DropShadow(r.SceneObject, size * 0.05f);
        return r;
    }
}
