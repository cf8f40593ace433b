/*
 * Checks how UI rectangles are sized and placed: the scale a canvas scaler computes, what a layout
 * pass does after a rectangle, its ancestors, its canvas or the screen changes, and how a world
 * space canvas shows through a camera. LayoutTests builds rectangles on the fixture's 540 × 960
 * screen, changes something, calls Layout and compares WorldRect, in pixels, with values worked
 * out from UI units. Its longer tests run quiet layouts around a change, so that a pass which
 * skips unchanged rectangles would be found out. WorldCanvasTests runs a host of its own.
 */
using System.Numerics;
using Nightstep.Engine.UI;

namespace Nightstep.Engine.Tests.UI;

public class ScalerTests
{
    /// <summary>
    /// The rows imply a default reference of 720 × 1280. Match 0 takes the width ratio, 1 the
    /// height ratio, and between them the logarithms are blended: 1440 × 1280 gives ratios 2 and 1,
    /// and halfway is √2 ≈ 1.414, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.75f)]
    [InlineData(1080, 1920, 0f, 1.5f)]
    [InlineData(768, 1024, 1f, 0.8f)]
    [InlineData(720, 1560, 0f, 1f)]
    [InlineData(720, 1560, 1f, 1.21875f)]
    [InlineData(1440, 1280, 0.5f, 1.4142135f)]
    public void Scale_with_screen_size_matches_width_height_or_between_on_a_log_scale(int w, int h, float match, float expected)
    {
        var scaler = new CanvasScaler { ScaleMode = CanvasScaleMode.ScaleWithScreenSize, MatchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ComputeScale(w, h), 4);
    }
}

public class LayoutTests : UiFixture
{
    [Fact]
    public void A_screen_space_canvas_maps_UI_units_to_screen_pixels()
    {
        // At a scale of 0.75 these 200 × 100 units become 150 × 75 px around the screen centre.
        var r = Box("centre", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        Layout();
        Assert.Equal(new Rect(270 - 75, 480 - 37.5f, 150, 75), r.WorldRect);
        Assert.Equal(new Vector3(270, 480, 0), r.Transform.Position);
    }

    [Fact]
    public void Anchored_rectangles_keep_to_their_corners_and_stretched_ones_to_their_insets_when_the_screen_changes()
    {
        // The offset runs from the canvas's bottom right corner to the same corner of the box: 20
        // and 40 units are 15 and 30 px.
        var corner = Box("bottom right", new Vector2(1, 1), new Vector2(-20, -40), new Vector2(100, 100));
        var band = RectTransform.Create("band", Canvas.Transform);
        // A stretched height is what the insets leave: 960 - 75 - 750 = 135 px here, and 2400 -
        // 150 - 1500 = 750 px on the taller screen.
        band.Stretch(left: 40, top: 100, right: 40, bottom: 1000);
        Layout();
        Assert.Equal(new Rect(540 - 15 - 75, 960 - 30 - 75, 75, 75), corner.WorldRect);
        Assert.Equal(new Rect(30, 75, 480, 135), band.WorldRect);

        Host.Runtime.Screen.SetSize(1080, 2400); // scale 1.5, canvas 720 × 1600
        Layout();
        Assert.Equal(new Rect(1080 - 30 - 150, 2400 - 60 - 150, 150, 150), corner.WorldRect);
        Assert.Equal(new Rect(60, 150, 960, 2400 - 150 - 1500), band.WorldRect);
        Assert.Equal(new Vector2(-20, -40), corner.AnchoredPosition);
    }

    /// <summary>
    /// The layout has to read a transform moved from outside back into the anchored position. If it
    /// placed the rectangle from the old (10, 10) instead, the tween's write would be lost at the
    /// next pass.
    /// </summary>
    [Fact]
    public void Moving_the_transform_directly_moves_the_anchored_position_and_survives_layout()
    {
        var r = Box("icon", new Vector2(0, 0), new Vector2(10, 10), new Vector2(50, 50));
        Layout();
        r.Transform.Position = new Vector3(300, 600, 0); // a tween writes world (screen) positions
        Layout();
        Assert.Equal(new Vector3(300, 600, 0), r.Transform.Position);
        Assert.Equal(new Vector2(400, 800), r.AnchoredPosition); // pivot top left, 300 / 0.75 and 600 / 0.75
    }

    [Fact]
    public void A_child_follows_its_parent_and_its_scale()
    {
        var parent = Box("panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var child = Box("button", new Vector2(0, 0), Vector2.Zero, new Vector2(100, 50), parent.Transform);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Layout();
        // Panel: 300 × 300 px centred, halved about its centre: 150 × 150 from (195, 405); the child sits at its top left.
        Assert.Equal(new Rect(195, 405, 37.5f, 18.75f), child.WorldRect);
    }

    /// <summary>Changes to an outer box, or to where the middle one hangs, that move the rectangles below.</summary>
    /// <summary>What changes, while a box is hidden, the place of a rectangle kept to its corner.</summary>
    public static TheoryData<string> ChangesWhileHidden => ["its size", "its pivot", "the screen"];

    [Theory]
    [MemberData(nameof(ChangesWhileHidden))]
    public void Rectangles_shown_again_are_placed_by_the_next_layout_after_quiet_ones(string change)
    {
        var box = Box("box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var corner = RectTransform.Create("corner", box.Transform);
        corner.Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(20, 20));
        Layout();
        box.SceneObject.SetActive(false);
        switch (change)
        {
            case "its size": box.SizeDelta = new Vector2(400, 300); break;
            case "its pivot": box.Pivot = new Vector2(0f, 0f); break;
            default: Host.Runtime.Screen.SetSize(600, 1000); break;
        }
        // After these two passes the change is no longer new when the box is shown, so a layout
        // that followed only what changed since the previous pass would leave the corner in its
        // old place.
        Layout();
        Layout();
        box.SceneObject.SetActive(true);
        Layout();

        // The transform as the layout pass left it, before anything asks the rectangle to catch up.
        var placed = corner.Transform.Position;
        corner.Sync();
        Assert.Equal(corner.Transform.Position, placed);
        // The corner hangs at the box's bottom right with no offset, so their Max points coincide
        // whichever change was made.
        Assert.Equal(box.WorldRect.Max, corner.WorldRect.Max);
    }

    [Fact]
    public void Switching_a_canvas_off_and_on_leaves_every_rectangle_where_the_layout_puts_it()
    {
        var moved = Box("moved", new Vector2(0f, 0f), new Vector2(30, 40), new Vector2(50, 50));
        var otherRoot = new SceneObject("other canvas");
        otherRoot.AddComponent<CanvasScaler>(s => { s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize; s.ReferenceResolution = new Vector2(720, 1280); });
        var other = otherRoot.AddComponent<Canvas>();
        var corner = Box("corner", new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(40, 40), other.Transform);
        Layout();

        // In the frame the other canvas goes off, a rectangle of this one is moved by the game.
        other.Enabled = false;
        // LocalPosition is in UI units, before the canvas scale, so (30, 40) becomes (37, 45).
        moved.Transform.LocalPosition += new Vector3(7f, 5f, 0f);
        Layout();
        var placed = moved.Transform.Position;
        Assert.Equal(new Vector2(37, 45), moved.AnchoredPosition);
        moved.Sync();
        Assert.Equal(placed, moved.Transform.Position);

        // The screen changes while it is off: switched on again, its rectangles keep to their corners.
        Host.Runtime.Screen.SetSize(600, 1000);
        Layout();
        other.Enabled = true;
        Layout();
        var scale = 600f / 720f; // scaled to the width
        Assert.Equal(600 - 10 * scale, corner.WorldRect.Max.X, 3);
        Assert.Equal(1000 - 10 * scale, corner.WorldRect.Max.Y, 3);
    }

    [Fact]
    public void Only_screen_space_canvases_are_fitted_to_the_screen_and_a_canvas_turned_to_screen_space_is_fitted_at_once()
    {
        var root = new SceneObject("board");
        var board = root.AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        // A world space canvas keeps the size it is given; fitting it to the screen would turn
        // this 3 × 1 into 540 × 960.
        board.RectTransform.SizeDelta = new Vector2(3f, 1f);
        Layout();
        Assert.Equal(new Vector2(3f, 1f), board.RectTransform.Size);

        board.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        Layout();
        Assert.Equal(new Vector2(540f, 960f), board.RectTransform.Size); // no scaler: one UI unit a pixel

        board.RenderMode = CanvasRenderMode.WorldSpace;
        board.RectTransform.SizeDelta = new Vector2(2f, 2f);
        Layout();
        Assert.Equal(new Vector2(2f, 2f), board.RectTransform.Size);
    }

    static readonly string[] ancestorChanges = ["size", "pivot", "anchors", "stretch", "new parent", "rectangle added above", "rectangle above removed"];

    /// <summary>Each change above, with the inner rectangle left alone and with it moved by the game before every layout (a floating text).</summary>
    public static TheoryData<string, bool> AncestorChanges
    {
        // Pairs the seven changes with both values of the flag, 14 cases. A name added to the
        // array also needs a branch in the test's switch, which has no default and would leave the
        // boxes unchanged.
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (var change in ancestorChanges)
            {
                data.Add(change, false);
                data.Add(change, true);
            }
            return data;
        }
    }

    /// <summary>
    /// Compares two routes to the same state: one layout that follows a change after quiet passes,
    /// and layouts forced by resizing the screen away and back. A difference means the first route
    /// left a rectangle behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(AncestorChanges))]
    public void A_rectangle_follows_a_change_above_it_after_layouts_where_nothing_moved(string change, bool movedEveryFrame)
    {
        var outer = Box("outer", new Vector2(0.5f, 0.5f), new Vector2(-50, 0), new Vector2(400, 300));
        var other = Box("other", new Vector2(0f, 0f), new Vector2(20, 20), new Vector2(200, 500));
        var middle = RectTransform.Create("middle", outer.Transform);
        // With the outer box at 400 × 300 the insets leave 360 × 260; the "size" case, at 300 ×
        // 120, leaves 260 × 80.
        middle.Stretch(left: 15, top: 5, right: 25, bottom: 35);
        // Kept to the middle one's bottom right corner, so it moves when the middle one's size does.
        var inner = RectTransform.Create("inner", middle.Transform);
        inner.Place(new Vector2(1f, 1f), new Vector2(-15, -5), new Vector2(40, 30));
        // Shifts the inner rectangle's position and not its size, so innerSize holds in both
        // variants.
        void Move()
        {
            if (movedEveryFrame) inner.Transform.LocalPosition += new Vector3(3f, -2f, 0f);
        }
        Move();
        Layout();
        Move();
        Layout();
        var innerSize = inner.Size;
        var middleSize = middle.Size;

        switch (change)
        {
            case "size": outer.SizeDelta = new Vector2(300, 120); break;
            case "pivot": outer.Pivot = new Vector2(0f, 1f); break;
            case "anchors": outer.AnchorMin = new Vector2(0.25f, 0.25f); break;
            case "stretch": outer.Stretch(left: 10, top: 20, right: 30, bottom: 40); break;
            case "new parent": middle.Transform.SetParent(other.Transform, keepWorldPose: false); break;
            case "rectangle added above":
                // A plain object between the outer box and the middle one gets a rectangle of its own.
                var plain = new SceneObject("plain", outer.Transform);
                // The middle one is first laid out under an object without a rectangle, so that
                // the one added next comes between two that are already placed.
                middle.Transform.SetParent(plain.Transform, keepWorldPose: false);
                Layout();
                plain.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
                break;
            case "rectangle above removed":
                // The middle one measures from the canvas once the rectangle between is gone.
                var between = RectTransform.Create("between", outer.Transform);
                between.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
                middle.Transform.SetParent(between.Transform, keepWorldPose: false);
                Move();
                Layout();
                // Reading the size makes the middle one measure itself against the 60 × 60
                // rectangle, giving 20 × 20, a result that must not outlive that rectangle.
                _ = middle.Size;
                // Only the rectangle component is destroyed; its object stays as the middle one's
                // parent.
                SceneObject.Destroy(between);
                Host.Step();
                break;
        }
        // The game's move meets the change above in the same pass, so the layout has to keep the
        // shift and follow the ancestor at once.
        Move();
        Layout();
        var followed = (middle.WorldRect, inner.WorldRect);
        // Sizes read between layouts follow the change too (a text measures its rectangle when it is asked).
        if (change is not ("pivot" or "rectangle added above")) Assert.NotEqual(middleSize, middle.Size);
        Assert.Equal(innerSize, inner.Size);

        // Every rectangle measured afresh: another screen size, then this one again.
        Host.Runtime.Screen.SetSize(600, 1000);
        Layout();
        Host.Runtime.Screen.SetSize(540, 960);
        Layout();
        // Move is not called for the two passes before this, so the inner offset is unchanged and
        // the rectangles must match exactly, without a tolerance.
        Assert.Equal((middle.WorldRect, inner.WorldRect), followed);
    }

    [Fact]
    public void Safe_area_anchors_put_a_panel_exactly_on_the_safe_area()
    {
        Host.Runtime.Screen.SetSize(540, 960, new PixelRect(0, 60, 540, 860));
        var screen = Host.Runtime.Screen;
        var panel = RectTransform.Create("pan_safeArea", Canvas.Transform);
        panel.Stretch();
        var safe = screen.SafeArea;
        // Anchors are fractions of the screen, so the canvas scale drops out: 60 / 960 = 0.0625 at
        // the top and 920 / 960 ≈ 0.958 at the bottom. The zero insets from Stretch leave the
        // panel's edges on the anchors.
        panel.AnchorMin = new Vector2(safe.X / screen.Width, safe.Y / screen.Height);
        panel.AnchorMax = new Vector2(safe.Right / screen.Width, safe.Bottom / screen.Height);
        Layout();
        var r = panel.WorldRect;
        Assert.Equal(0f, r.X, 3);
        Assert.Equal(60f, r.Y, 3);
        Assert.Equal(540f, r.Width, 3);
        Assert.Equal(860f, r.Height, 3);
    }
}

public class WorldCanvasTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for a test, so tests added here would not share a
    /// host.
    /// </summary>
    readonly Nightstep.Engine.Hosting.GameHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    [Fact]
    public void A_world_space_canvas_is_seen_through_the_camera_with_its_top_up_and_takes_presses_there()
    {
        var cam = new SceneObject("cam") { Tag = Nightstep.Engine.Rendering.Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Nightstep.Engine.Rendering.Camera>();
        var root = new SceneObject("label");
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = root.AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        canvas.RectTransform.SizeDelta = new Vector2(200, 200); // 2 × 2 world units around the origin
        var top = RectTransform.Create("top half", root.Transform);
        // UI Y grows downwards, so anchors from 0 to 0.5 span the upper half; the zero SizeDelta
        // adds nothing to that span.
        top.AnchorMin = Vector2.Zero;
        top.AnchorMax = new Vector2(1f, 0.5f);
        top.SizeDelta = Vector2.Zero;
        top.SceneObject.AddComponent<Image>();
        host.Step();

        Span<Vector3> world = stackalloc Vector3[4];
        top.GetWorldCorners(world);
        Span<Vector2> screen = stackalloc Vector2[4];
        Assert.True(UiSystem.ToScreen(canvas, world, screen));
        // The lower edge of this half runs through the canvas's centre, which projects to y = 480;
        // the extra 0.01 px allows for rounding.
        Assert.True(screen[0].Y < 480 && screen[3].Y <= 480.01f, $"the top half should show above the centre: {screen[0]} .. {screen[3]}");
        Assert.True(screen[0].X < screen[1].X);
        // 10 px above the centre meets the image; 10 px below there is only the canvas, which has
        // no graphic and so takes no press.
        Assert.Same(top.SceneObject, UiSystem.Current.HitTest(new Vector2(270, 470)));
        Assert.Null(UiSystem.Current.HitTest(new Vector2(270, 490)));
    }
}
