/*
 * Checks how presses find their way to objects: which graphic the pointer hits, which receiver
 * gets the down, up and click, and what UiSystem and the input report between and within frames.
 * The tests build boxes around the screen centre, hang a PointerProbe on those whose events
 * matter, drive Host and compare the counts. Separate pointer calls are followed by Host.Step
 * before results are read, while Tap and the WithinFrame helpers need no step after them. Box
 * sizes are UI units at a scale of 0.75, but pointer positions are pixels.
 */
using System.Numerics;
using Nightstep.Engine.UI;

namespace Nightstep.Engine.Tests.UI;

public class PointerEventTests : UiFixture
{
    static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void The_topmost_graphic_takes_the_press_and_what_is_behind_gets_nothing()
    {
        var back = Box("back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // Made after the back box under the same canvas, the front one lies over it; swapping the
        // two lines would swap the results.
        var front = Box("front", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var backProbe = back.SceneObject.AddComponent<PointerProbe>();
        var frontProbe = front.SceneObject.AddComponent<PointerProbe>();

        Host.Tap(Centre);
        Assert.Equal((1, 1, 1), (frontProbe.Downs, frontProbe.Ups, frontProbe.Clicks));
        Assert.Equal((0, 0, 0), (backProbe.Downs, backProbe.Ups, backProbe.Clicks));

        // The front box reaches 37.5 px from the centre and the back one 150 px, so 120 px falls
        // between the two.
        Host.Tap(Centre + new Vector2(120, 0)); // only the back one is there
        Assert.Equal(1, backProbe.Clicks);
    }

    [Fact]
    public void Between_presses_what_is_under_the_pointer_follows_the_pointer_and_the_interface()
    {
        var box = Box("box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        Host.PointerMove(Centre);
        Host.Step();
        Assert.True(UiSystem.Current.IsPointerOverUi);
        Assert.Same(box.SceneObject, UiSystem.Current.Pointer.Target);

        Host.PointerMove(Centre + new Vector2(120, 0));
        Host.Step();
        Assert.False(UiSystem.Current.IsPointerOverUi);

        // The box comes to the still pointer, then goes away while the pointer stays.
        box.Place(new Vector2(0.5f, 0.5f), new Vector2(120, 0), new Vector2(100, 100));
        // The new offset is in UI units: 120 × 0.75 = 90 px, so the box spans x 322.5 to 397.5 and
        // covers the pointer at 390. The target has to be looked up again although the pointer did
        // not move.
        Host.Step();
        Assert.Same(box.SceneObject, UiSystem.Current.Pointer.Target);
        box.SceneObject.SetActive(false);
        Host.Step();
        Assert.Null(UiSystem.Current.Pointer.Target);
        Assert.False(UiSystem.Current.IsPointerOverUi);
    }

    /// <summary>Presses (true) and releases reported between two frames; the clicks, downs and ups they make; whether the pointer is held after.</summary>
    public static TheoryData<bool[], int, int, int, bool> WithinOneFrame => new()
    {
        { [true, false], 1, 1, 1, false },
        { [true, false, true], 2, 1, 1, true },
        { [true, false, true, false], 2, 2, 2, false },
    };

    /// <summary>
    /// The numbers in a row are downs, ups and clicks, in that order: [true, false, true] gives 2
    /// downs, 1 up and 1 click, with the second press still held.
    /// </summary>
    [Theory]
    [MemberData(nameof(WithinOneFrame))]
    public void Presses_and_releases_between_two_frames_each_reach_the_graphic_in_order(bool[] downs, int presses, int releases, int clicks, bool heldAfter)
    {
        var button = Box("button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var probe = button.SceneObject.AddComponent<PointerProbe>();
        Host.PointerTransitionsWithinFrame(Centre, downs);
        Assert.Equal((presses, releases, clicks), (probe.Downs, probe.Ups, probe.Clicks));
        // PointerDown tells that a press happened during the frame, so it is true even where the
        // pointer is up again; PointerHeld is the state after the last transition.
        Assert.True(Host.Runtime.Input.PointerDown);
        Assert.Equal(heldAfter, Host.Runtime.Input.PointerHeld);

        Host.Step();
        Assert.False(Host.Runtime.Input.PointerDown || Host.Runtime.Input.PointerUp, "a frame later nothing new happened");
        if (!heldAfter) return;
        // Ending the press left over from [true, false, true] brings the totals to two ups and two
        // clicks.
        Host.PointerUp();
        Host.Step();
        Assert.Equal((releases + 1, clicks + 1), (probe.Ups, probe.Clicks));
    }

    /// <summary>A change to the front box's components after a first hit test, and whether the front box is hit after it (else the back one).</summary>
    public static TheoryData<string, bool> ComponentChanges => new()
    {
        { "graphic destroyed", false },
        { "group that lets presses through added", false },
        { "graphic added", true },
        { "group that lets presses through destroyed", true },
    };

    [Theory]
    [MemberData(nameof(ComponentChanges))]
    public void The_hit_test_sees_graphics_and_groups_added_or_destroyed_after_it_ran(string change, bool frontHit)
    {
        var back = Box("back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var adds = change is "graphic added";
        // The "graphic added" case starts from a bare rectangle, which the pointer goes through
        // until it gets an Image.
        var front = adds ? RectTransform.Create("front", Canvas.Transform) : Box("front", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        if (adds) front.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // The group exists only in the case that destroys it, so it is not null in that branch of
        // the switch.
        var group = change is "group that lets presses through destroyed" ? front.SceneObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false) : null;
        Host.Step();
        // Without this hit test before the change, the test could not show that results kept from
        // an earlier run are renewed.
        Assert.Same(adds || group is not null ? back.SceneObject : front.SceneObject, UiSystem.Current.HitTest(Centre));

        switch (change)
        {
            case "graphic destroyed": SceneObject.Destroy(front.SceneObject.GetComponent<Image>()!); break;
            case "group that lets presses through added": front.SceneObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false); break;
            case "graphic added": front.SceneObject.AddComponent<Image>(); break;
            case "group that lets presses through destroyed": SceneObject.Destroy(group!); break;
        }
        Host.Step();
        Assert.Same(frontHit ? front.SceneObject : back.SceneObject, UiSystem.Current.HitTest(Centre));
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_seen_pressed_and_released_in_the_next()
    {
        // Press and release fall in the same frame, so both are reported together while GetKey,
        // the state at its end, is false. Code that polled GetKey alone would miss such a tap.
        Host.TapKeyWithinFrame(Nightstep.Engine.Input.Key.Enter);
        var input = Host.Runtime.Input;
        Assert.True(input.GetKeyDown(Nightstep.Engine.Input.Key.Enter));
        Assert.True(input.GetKeyUp(Nightstep.Engine.Input.Key.Enter));
        Assert.False(input.GetKey(Nightstep.Engine.Input.Key.Enter));
        Host.Step();
        Assert.False(input.GetKeyDown(Nightstep.Engine.Input.Key.Enter));
        Assert.False(input.GetKeyUp(Nightstep.Engine.Input.Key.Enter));
    }

    public static TheoryData<string> PassThroughCases => ["no raycast target", "group not blocking", "inactive", "disabled graphic"];

    [Theory]
    [MemberData(nameof(PassThroughCases))]
    public void A_press_passes_through_what_does_not_catch_the_pointer(string how)
    {
        var back = Box("back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var backProbe = back.SceneObject.AddComponent<PointerProbe>();
        var front = Box("front", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), catches: how != "no raycast target");
        // The front box has a probe too: if it caught the press it would be the receiver, and the
        // back one's count would stay at zero.
        front.SceneObject.AddComponent<PointerProbe>();
        if (how == "group not blocking") front.SceneObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        if (how == "inactive") front.SceneObject.SetActive(false);
        if (how == "disabled graphic") front.SceneObject.GetComponent<Image>()!.Enabled = false;

        Host.Tap(Centre);
        Assert.Equal(1, backProbe.Clicks);
    }

    [Fact]
    public void Events_go_up_to_the_nearest_receiver_and_a_click_needs_the_release_over_it()
    {
        var button = Box("button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var label = Box("label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 50), button.Transform);
        var probe = button.SceneObject.AddComponent<PointerProbe>();
        Assert.NotNull(label);

        Host.Tap(Centre); // on the label, which has no receiver of its own
        Assert.Equal((1, 1, 1), (probe.Downs, probe.Ups, probe.Clicks));

        Host.PointerDown(Centre);
        Host.Step();
        // The button covers x 157.5 to 382.5 px, so this point is off it. The up still goes to the
        // button that took the press, but the click is withheld: 2 ups, 1 click.
        Host.PointerMove(new Vector2(20, 20)); // dragged off before release
        Host.Step();
        Host.PointerUp();
        Host.Step();
        Assert.Equal((2, 2, 1), (probe.Downs, probe.Ups, probe.Clicks));
    }

    [Fact]
    public void A_canvas_of_higher_sort_order_is_hit_first_and_the_world_knows_the_press_was_on_the_UI()
    {
        var low = Box("low", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var lowProbe = low.SceneObject.AddComponent<PointerProbe>();
        var top = new SceneObject("Top Canvas");
        // This canvas has no scaler, so the high box is 100 px wide, inside the 225 px of the low
        // one.
        top.AddComponent<Canvas>(c => c.SortOrder = 5);
        var high = RectTransform.Create("high", top.Transform);
        high.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        high.SceneObject.AddComponent<Image>();
        var highProbe = high.SceneObject.AddComponent<PointerProbe>();

        // Press and release take separate frames so that PressStartedOnUi can be read while the
        // pointer is down.
        Host.PointerDown(Centre);
        Host.Step();
        Assert.True(UiSystem.Current.PressStartedOnUi);
        Host.PointerUp();
        Host.Step();
        Assert.Equal((1, 0), (highProbe.Clicks, lowProbe.Clicks));

        // Both canvases span this point but neither has a graphic there, so the press belongs to
        // the world.
        Host.PointerDown(new Vector2(5, 5));
        Host.Step();
        Assert.False(UiSystem.Current.PressStartedOnUi);
        Assert.False(UiSystem.Current.IsPointerOverUi);
    }

    [Fact]
    public void A_non_interactable_group_blocks_the_press_but_gives_no_events()
    {
        var back = Box("back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var backProbe = back.SceneObject.AddComponent<PointerProbe>();
        var front = Box("front", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        var frontProbe = front.SceneObject.AddComponent<PointerProbe>();
        // Unlike BlocksRaycasts = false, this leaves the front box in the hit test: it still hides
        // the back one, but its own events are dropped, so both counts stay at zero.
        front.SceneObject.AddComponent<CanvasGroup>(g => g.Interactable = false);

        Host.Tap(Centre);
        Assert.Equal((0, 0), (frontProbe.Clicks, backProbe.Clicks));
    }
}
