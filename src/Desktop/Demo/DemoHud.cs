/*
 * Builds the demonstration's interface as a tree of scene objects under one scaled canvas. Build
 * creates the canvas and a stretched safe area, then passes that area to one method per group,
 * each of which places rectangles with the UiKit helpers and puts images, texts and effects on
 * them. The values shown are fixed samples, apart from the level number and the number of extra
 * labels. Runtime.Current must be set first, because the scaling depends on the screen's aspect.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using static Nightstep.Desktop.Demo.UiKit;

namespace Nightstep.Desktop.Demo;

/// <summary>The interface of the demonstration: a top bar, texts in every style, filled images, a text field and a joystick.</summary>
static class DemoHud
{
    static readonly Color Panel = new(0.06f, 0.09f, 0.17f, 0.78f);
    static readonly Color Ink = Color.FromHex("#1D2433");
    static readonly Color Gold = Color.FromHex("#FFC83D");
    static readonly Color Gem = Color.FromHex("#5EE6FF");
    static readonly Color Rose = Color.FromHex("#FF5D73");
    static readonly Color Soft = new(1f, 1f, 1f, 0.72f);
    /// <summary>
    /// Anchors run from 0 to 1 with y 0 at the top and 1 at the bottom. Offsets grow to the right
    /// and downwards, so elements held at the right or bottom edge use negative ones to move
    /// inwards.
    /// </summary>
    static readonly Vector2 TopCentre = new(0.5f, 0f);
    static readonly Vector2 TopLeft = Vector2.Zero;
    static readonly Vector2 TopRight = new(1f, 0f);
    static readonly Vector2 BottomLeft = new(0f, 1f);
    static readonly Vector2 BottomRight = new(1f, 1f);
    static readonly Vector2 BottomCentre = new(0.5f, 1f);

    public static void Build(int extraTexts, int? level)
    {
        var root = new SceneObject(DemoScene.Names.Canvas);
        root.AddComponent<CanvasScaler>(s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = new Vector2(720, 1280);
            // Phones match the width, wider screens (tablets) the height, as the game's canvases do.
            var aspect = Runtime.Current.Screen.Aspect;
            // Rounds the aspect down to a tenth before comparing. 0.5625 (540 by 960) becomes 0.5,
            // which is not above 0.5, and gives 0 for width; 0.75 (a 3:4 tablet) becomes 0.7 and
            // gives 1 for height. The switch therefore happens at 0.6, not just above 0.5.
            s.MatchWidthOrHeight = MathF.Floor(aspect * 10f) / 10f > 0.5f ? 1f : 0f;
        });
        root.AddComponent<Canvas>();
        var safe = RectTransform.Create("Safe Area", root.Transform);
        safe.Stretch();

        // The level counts from 0 and TopBar adds 1 for display: no level becomes 4 and shows
        // "LEVEL 5", while 0 shows "LEVEL 1".
        TopBar(safe.Transform, level ?? 4);
        StyleCard(safe.Transform);
        Abilities(safe.Transform);
        Joystick(safe.Transform);
        for (var i = 0; i < extraTexts; i++)
        {
            // Fills a grid of four columns, left to right and then down. Label 5 is in column 1 of
            // row 1, at x 24 + 170 = 194 and y 250 + 34 = 284. The steps of 170 and 34 leave gaps
            // of 10 and 4 around the 160 by 30 labels.
            var r = Rect("Extra Text " + i, safe.Transform, TopLeft, new Vector2(24 + i % 4 * 170, 250 + i / 4 * 34), new Vector2(160, 30));
            var t = Text(r, "Label " + i, 22, Soft);
            Shadow(t.SceneObject, new Color(0, 0, 0, 0.5f), 2f);
        }
    }

    static void TopBar(Transform parent, int level)
    {
        var bar = Rect("Top Bar", parent, TopCentre, new Vector2(0, 22), new Vector2(680, 112));
        Image(bar, Panel, ImageShape.RoundedRectangle, 32);

        var title = Rect(DemoScene.Names.Title, bar.Transform, TopLeft, new Vector2(26, 10), new Vector2(340, 72));
        var t = Text(title, "NIGHTSTEP", 60, Color.White);
        Outline(t.SceneObject, Color.FromHex("#0B1020"), 2.5f);
        Shadow(t.SceneObject, new Color(0f, 0f, 0f, 0.6f), 5f);
        var sub = Rect("Subtitle", bar.Transform, TopLeft, new Vector2(30, 74), new Vector2(340, 30));
        Text(sub, "LEVEL " + (level + 1) + "  ·  RENDER CHECK", 22, Soft);

        Pill(bar.Transform, "Coins", new Vector2(-20, 16), "1,250", Gold, ImageShape.Circle);
        // The second pill's y is the first one's 16 plus its height of 40 and a gap of 6. It ends
        // at 102, inside the bar's height of 112; a third would not fit.
        Pill(bar.Transform, "Gems", new Vector2(-20, 62), "36", Gem, ImageShape.Diamond);

        // Attached to the safe area, not to the bar, so its position counts from the screen's
        // corner. The y of 152 clears the bar, which ends at 22 + 112 = 134.
        var health = Rect("Health", parent, TopLeft, new Vector2(30, 152), new Vector2(300, 40));
        var heart = Rect("Heart", health.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(40, 38));
        Image(heart, Rose, ImageShape.Heart);
        Shadow(heart.SceneObject, new Color(0, 0, 0, 0.35f), 3f);
        var track = Rect("Track", health.Transform, new Vector2(0f, 0.5f), new Vector2(52, 0), new Vector2(240, 22));
        Image(track, new Color(0f, 0f, 0f, 0.35f), ImageShape.RoundedRectangle, 11);
        // The fill has the full size of the track, and FillAmount decides how much of it shows:
        // 0.72 of 240 is about 173 units. Change the amount, not the width, to show another value.
        var fill = Rect("Fill", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(240, 22));
        var f = Image(fill, Rose, ImageShape.RoundedRectangle, 11);
        f.BottomColor = Color.FromHex("#D93A5B");
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = 0.72f;
    }

    /// <summary>
    /// The icon is held at the left end and the value at the right, so the two must share the
    /// width: the icon ends at 4 + 34 = 38 and the value box begins at 196 - 16 - 140 = 40. A wider
    /// value box would run into the icon.
    /// </summary>
    static void Pill(Transform parent, string name, Vector2 position, string value, Color color, ImageShape icon)
    {
        var pill = Rect(name, parent, TopRight, position, new Vector2(196, 40));
        Image(pill, new Color(1f, 1f, 1f, 0.12f), ImageShape.RoundedRectangle, 20);
        var i = Rect("Icon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(34, 34));
        var img = Image(i, color, icon);
        Outline(img.SceneObject, new Color(1f, 1f, 1f, 0.55f), 1.5f);
        var label = Rect("Value", pill.Transform, new Vector2(1f, 0.5f), new Vector2(-16, 0), new Vector2(140, 36));
        var t = Text(label, value, 28, Color.White, TextAlignment.MiddleRight);
        Shadow(t.SceneObject, new Color(0, 0, 0, 0.5f), 2f);
    }

    /// <summary>
    /// The left column shows the same kind of label plain, with a shadow, with an outline and with
    /// both, in rows 48 units apart. The right column holds the best-fit sample and the text field.
    /// </summary>
    static void StyleCard(Transform parent)
    {
        var card = Rect("Style Card", parent, BottomCentre, new Vector2(0, -372), new Vector2(680, 238));
        Image(card, new Color(1f, 1f, 1f, 0.93f), ImageShape.RoundedRectangle, 28);
        Shadow(card.SceneObject, new Color(0.05f, 0.1f, 0.25f, 0.25f), 8f);

        var plain = Rect("Plain", card.Transform, TopLeft, new Vector2(28, 18), new Vector2(300, 44));
        Text(plain, "Plain text", 32, Ink);

        var shadowed = Rect("Shadowed", card.Transform, TopLeft, new Vector2(28, 66), new Vector2(300, 44));
        var s = Text(shadowed, "Drop shadow", 32, Color.FromHex("#2F7CF6"));
        Shadow(s.SceneObject, new Color(0.1f, 0.2f, 0.5f, 0.35f), 4f);

        var outlined = Rect("Outlined", card.Transform, TopLeft, new Vector2(28, 114), new Vector2(300, 44));
        var o = Text(outlined, "Outline", 34, Color.White);
        Outline(o.SceneObject, Color.FromHex("#E2455F"), 2.5f);

        var both = Rect("Outline And Shadow", card.Transform, TopLeft, new Vector2(28, 162), new Vector2(320, 52));
        var b = Text(both, "BOTH STYLES", 38, Gold);
        Outline(b.SceneObject, Ink, 2.5f);
        Shadow(b.SceneObject, new Color(0f, 0f, 0f, 0.45f), 5f);

        var fitBox = Rect("Best Fit Box", card.Transform, TopRight, new Vector2(-24, 18), new Vector2(300, 116));
        Image(fitBox, Color.FromHex("#EEF2FA"), ImageShape.RoundedRectangle, 18);
        // Inset by 14 at the sides and 8 above and below: 300 - 28 = 272 and 116 - 16 = 100.
        // Resize the two boxes together to keep the margins.
        var fit = Rect("Best Fit", fitBox.Transform, TopLeft, new Vector2(14, 8), new Vector2(272, 100));
        var ft = Text(fit, "Best fit shrinks a long line until it fits its box", 60, Ink, TextAlignment.MiddleCenter);
        // The text is created at size 60, the upper end of the best-fit range, and may shrink to
        // 10 to fit its box.
        ft.BestFit = true;
        ft.MinSize = 10;
        ft.MaxSize = 60;

        var field = Rect("Text Field", card.Transform, TopRight, new Vector2(-24, 150), new Vector2(300, 62));
        // The input field component is added to this same object, so its image is the one asked to
        // catch the pointer.
        Image(field, Color.FromHex("#EEF2FA"), ImageShape.RoundedRectangle, 31, catchesPointer: true);
        var fieldText = Rect("Text", field.Transform, TopLeft, new Vector2(24, 0), new Vector2(252, 62));
        var value = Text(fieldText, "", 30, Ink);
        // Has the same position and size as the value text, so the hint stands exactly where typed
        // digits appear.
        var hint = Rect("Placeholder", field.Transform, TopLeft, new Vector2(24, 0), new Vector2(252, 62));
        var placeholder = Text(hint, "Type a level…", 30, new Color(0.45f, 0.5f, 0.6f));
        // Added last because it needs both texts. It is set up for whole numbers of at most 4
        // characters.
        field.SceneObject.AddComponent<InputField>(i =>
        {
            i.TextComponent = value;
            i.Placeholder = placeholder;
            i.ContentType = InputContentType.IntegerNumber;
            i.CharacterLimit = 4;
        });
    }

    /// <summary>
    /// Places three samples in a row leftwards from the bottom right corner. The dial reaches from
    /// 36 to 168 units off the edge, the energy bar from 192 to 236, and the gem starts at 256.
    /// Widening one means moving those to its left.
    /// </summary>
    static void Abilities(Transform parent)
    {
        var dial = Rect("Cooldown", parent, BottomRight, new Vector2(-36, -176), new Vector2(132, 132));
        Image(dial, new Color(0.06f, 0.09f, 0.17f, 0.72f), ImageShape.Circle);
        // As large as the dial, so the ring runs along the dial's rim; 0.68 of the circle is
        // filled.
        var sweep = Rect("Sweep", dial.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(132, 132));
        var s = Image(sweep, Gold, ImageShape.Ring);
        s.Thickness = 0.16f;
        s.FillMethod = FillMethod.Radial360;
        s.FillOrigin = 2;
        s.FillAmount = 0.68f;
        var star = Rect("Star", dial.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        Image(star, Color.White, ImageShape.Star);

        var energy = Rect("Energy", parent, BottomRight, new Vector2(-192, -176), new Vector2(44, 132));
        Image(energy, new Color(0.06f, 0.09f, 0.17f, 0.72f), ImageShape.RoundedRectangle, 22);
        // Centred and 12 units smaller each way than its 44 by 132 holder, which leaves a rim of
        // 6. At 0.45, 54 of its 120 units are filled.
        var level = Rect("Level", energy.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 120));
        var e = Image(level, Gem, ImageShape.RoundedRectangle, 16);
        e.BottomColor = Color.FromHex("#2F7CF6");
        e.FillMethod = FillMethod.Vertical;
        e.FillAmount = 0.45f;

        var gem = Rect("Gem Badge", parent, BottomRight, new Vector2(-256, -200), new Vector2(64, 84));
        var g = Image(gem, Gem, ImageShape.Diamond);
        g.BottomColor = Color.FromHex("#2F7CF6");
        Outline(g.SceneObject, Color.White, 2f);
    }

    static void Joystick(Transform parent)
    {
        var area = Rect(DemoScene.Names.Joystick, parent, BottomLeft, Vector2.Zero, new Vector2(400, 400));
        // Invisible, but it catches the pointer over the whole 400 by 400 area, not just over the
        // 230-unit circle drawn inside it.
        Image(area, Color.Clear, catchesPointer: true);
        var background = Rect("Background", area.Transform, new Vector2(0.5f, 0.5f), new Vector2(-10, 10), new Vector2(230, 230));
        Image(background, new Color(1f, 1f, 1f, 0.22f), ImageShape.Circle);
        var ring = Rect("Ring", background.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 230));
        var r = Image(ring, new Color(1f, 1f, 1f, 0.75f), ImageShape.Ring);
        r.Thickness = 0.05f;
        // A child of the background, so its centred position is relative to the circle and it
        // moves along with it.
        var handle = Rect("Handle", background.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104));
        var h = Image(handle, Color.White, ImageShape.Circle);
        Shadow(h.SceneObject, new Color(0.05f, 0.1f, 0.25f, 0.35f), 5f);
        // The type argument means the Joystick component, not this method of the same name. It
        // goes on the area that catches the pointer and is given the circle and handle created
        // above.
        area.SceneObject.AddComponent<Joystick>(j =>
        {
            j.Background = background;
            j.Handle = handle;
            j.Mode = JoystickMode.Fixed;
            j.DeadZone = 0.1f;
            j.HandleRange = 0.6f;
        });
    }
}
