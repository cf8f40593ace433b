using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using Nightstep.Game.Level;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>
/// What the tutorial shows on the play screen: the caption, a pointing hand for each ability's control, the
/// drag-to-move hint over the movement area and the drag hint of the aim control. Everything starts hidden
/// (the caption starts empty); the <see cref="TutorialManager"/> shows and hides it step by step.
/// </summary>
public static class TutorialHints
{
    /// <summary>Where the caption rests, from the screen's middle: above the ninja's head, under the counters.</summary>
    public static readonly Vector2 CaptionPosition = new(0f, -200f);

    /// <summary>The caption's area: the middle of the screen shifted left, clear of the ability buttons.</summary>
    public static readonly Vector2 CaptionAreaOffset = new(-70f, 0f);

    public const float CaptionWidth = 500f;

    public static readonly Color HandColor = Color.FromHex("#FFF6E8");
    public static readonly Color HandEdge = Color.FromHex("#2A1E3D");

    /// <summary>Builds the hints into the ability bar and wires them, with its buttons, to <paramref name="tutorial"/>.</summary>
    public static void Build(TutorialManager tutorial, AbilityHud.Bar bar)
    {
        ArgumentNullException.ThrowIfNull(tutorial);
        ArgumentNullException.ThrowIfNull(bar);
        var root = bar.Root.Transform;

        // The caption moves within an area left of the button column, so that no step's place covers a button.
        var area = UiKit.Rect("Tutorial Caption Area", root, UiKit.Centre, CaptionAreaOffset, new Vector2(CaptionWidth, 400f));
        var captionRect = UiKit.Rect("Tutorial Caption", area.Transform, UiKit.Centre, CaptionPosition, new Vector2(CaptionWidth, 150f));
        var caption = UiKit.Label(captionRect, "", 46, Palette.Moon, TextType.t1);
        caption.BestFit = true;
        caption.MinSize = 24;
        caption.MaxSize = 46;

        tutorial.tutorialText = caption;
        tutorial.stealthObj = bar.Stealth.Button;
        tutorial.whirlwindObj = bar.Whirlwind.Button;
        tutorial.shieldObj = bar.FireShield.Button;
        tutorial.stealthHand = ButtonHand(bar.Stealth.Button.Transform);
        tutorial.whirlHand = ButtonHand(bar.Whirlwind.Button.Transform);
        tutorial.shieldHand = ButtonHand(bar.FireShield.Button.Transform);
        tutorial.dragToMove = DragToMove(root);
        tutorial.shurikenHand = AimHand(root);
        tutorial.shurikenDrag = AimDrag(root);
    }

    /// <summary>A hand left of a button, its finger pointing at it and tapping.</summary>
    static SceneObject ButtonHand(Transform button)
    {
        var hand = Hand(button, "Hand", UiKit.Centre, new Vector2(-AbilityHud.ButtonSize * 0.5f - 30f, 0f), 90f);
        hand.AddComponent<HintSway>(s => { s.offset = new Vector2(24f, 0f); s.period = 0.8f; });
        hand.SetActive(false);
        return hand;
    }

    /// <summary>Over the movement area: a hand sliding from side to side, and "DRAG TO MOVE".</summary>
    static SceneObject DragToMove(Transform root)
    {
        var hint = UiKit.Rect("Drag To Move", root, UiKit.BottomLeft, new Vector2(40f, -250f), new Vector2(380f, 250f));
        var track = UiKit.Rect("Track", hint.Transform, UiKit.Centre, new Vector2(0f, -20f), new Vector2(300f, 16f));
        UiKit.Fill(track, Color.FromHex("#FFFFFF40"), ImageShape.RoundedRectangle, 8f);
        for (var side = -1; side <= 1; side += 2)
        {
            var tip = UiKit.Rect(side < 0 ? "Left" : "Right", track.Transform, UiKit.Centre, new Vector2(side * 166f, 0f), new Vector2(34f, 34f));
            tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * MathF.PI / 2f);
            UiKit.Fill(tip, Color.FromHex("#FFFFFF80"), ImageShape.Triangle);
        }
        var hand = Hand(hint.Transform, "Hand", UiKit.Centre, new Vector2(-120f, -20f), 0f);
        hand.AddComponent<HintSway>(s => { s.offset = new Vector2(240f, 0f); s.period = 1.6f; });
        var label = UiKit.Rect("Label", hint.Transform, UiKit.Top, new Vector2(0f, -10f), new Vector2(380f, 60f));
        UiKit.Label(label, "DRAG TO MOVE", 40, Palette.White, TextType.t1);
        hint.SceneObject.SetActive(false);
        return hint.SceneObject;
    }

    /// <summary>Centre of the aim control from the screen's lower right corner.</summary>
    static Vector2 AimControlCentre => ShurikenControl.CornerOffset;

    /// <summary>A hand from the left, its finger on the aim control's rim (clear of the key hint under it), tapping.</summary>
    static SceneObject AimHand(Transform root)
    {
        var hand = Hand(root, "Aim Hand", UiKit.BottomRight, AimControlCentre + new Vector2(-100f, 5f), 70f);
        hand.AddComponent<HintSway>(s => { s.offset = new Vector2(-20f, 7f); s.period = 0.8f; });
        hand.SetActive(false);
        return hand;
    }

    /// <summary>While the aim control is held: a hand pulling the stick out from its middle, and what to do, left of the buttons.</summary>
    static SceneObject AimDrag(Transform root)
    {
        var hint = UiKit.Rect("Aim Drag", root, UiKit.BottomRight, Vector2.Zero, new Vector2(300f, 300f));
        hint.Pivot = UiKit.Centre;
        hint.AnchoredPosition = AimControlCentre;
        var hand = Hand(hint.Transform, "Hand", UiKit.Centre, new Vector2(0f, 10f), 0f);
        hand.AddComponent<HintSway>(s => { s.offset = new Vector2(-70f, -70f); s.period = 1.4f; });
        // Above the control and left of the ability buttons.
        var label = UiKit.Rect("Label", hint.Transform, UiKit.TopLeft, new Vector2(-210f, -44f), new Vector2(340f, 64f));
        UiKit.Label(label, "DRAG TO AIM, LET GO TO THROW", 30, Palette.White, TextType.t1).BestFit = true;
        hint.SceneObject.SetActive(false);
        return hint.SceneObject;
    }

    /// <summary>
    /// A pointing hand drawn from shapes, its index finger up, turned by <paramref name="degrees"/> about the
    /// screen's normal; the fingertip is the object's pivot, so it is placed where the finger should touch.
    /// </summary>
    static SceneObject Hand(Transform parent, string name, Vector2 anchor, Vector2 position, float degrees)
    {
        var hand = UiKit.Rect(name, parent, anchor, position, new Vector2(84f, 120f));
        hand.Pivot = new Vector2(0.5f, 0f);
        hand.AnchoredPosition = position;
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

        var ring = UiKit.Rect("Touch", hand.Transform, UiKit.Top, Vector2.Zero, new Vector2(44f, 44f));
        ring.Pivot = new Vector2(0.5f, 0.5f);
        UiKit.Fill(ring, Color.FromHex("#FFFFFFB3"), ImageShape.Ring).Thickness = 0.2f;
        Part(hand.Transform, "Finger", new Vector2(0.5f, 0f), new Vector2(-12f, 4f), new Vector2(26f, 66f), 13f);
        Part(hand.Transform, "Palm", new Vector2(0.5f, 1f), new Vector2(4f, -4f), new Vector2(66f, 60f), 22f);
        Part(hand.Transform, "Thumb", new Vector2(0.5f, 1f), new Vector2(-34f, -30f), new Vector2(22f, 40f), 11f);
        // The curled fingers: three knuckles along the palm's top, beside the pointing one.
        for (var i = 0; i < 3; i++)
            Part(hand.Transform, "Knuckle " + i, new Vector2(0.5f, 1f), new Vector2(6f + i * 13f, -50f), new Vector2(14f, 22f), 7f);
        return hand.SceneObject;
    }

    static void Part(Transform hand, string name, Vector2 anchor, Vector2 position, Vector2 size, float radius)
    {
        var r = UiKit.Rect(name, hand, anchor, position, size);
        r.Pivot = new Vector2(0.5f, anchor.Y);
        UiKit.Fill(r, HandColor, ImageShape.RoundedRectangle, radius, Color.FromHex("#F0D9BF"));
        r.SceneObject.AddComponent<Outline>(o =>
        {
            o.EffectDistance = new Vector2(2.5f, 2.5f);
            o.EffectColor = HandEdge;
        });
    }
}
