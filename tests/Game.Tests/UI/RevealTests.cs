/*
 * Checks the two animations that bring panels to life. AnimationPopupList turns its elements on
 * one after another in real time and can stop at a break point, where it enters the static
 * breakPoints list until RemoveLastBreakPoint lets it go on. AnimationPopup scales a single object
 * along a curve in game time. The list tests build an inactive panel with Make, start it by
 * activating the panel, and read the times that ShowNote recorded.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Animation;
using StandardAssets;

namespace Nightstep.Game.Tests.UI;

public class PopupListTests : FrameworkFixture
{
    /// <summary>
    /// Grows by one entry when an element becomes visible. xUnit creates a new instance for each
    /// test, so it starts empty.
    /// </summary>
    readonly List<(string Name, double At)> shown = [];

    /// <summary>A panel (inactive) with a popup list of <paramref name="count"/> elements, each one object that notes when it shows.</summary>
    (SceneObject Panel, AnimationPopupList List, SceneObject[] Parts) Make(int count, bool onlyAnimationList = true, params int[] breakPoints) => Host.Build(() =>
    {
        var panel = new SceneObject("Panel");
        // The panel is off while it is being filled, so the reveal does not begin before the test
        // activates it.
        panel.SetActive(false);
        var parts = new SceneObject[count];
        var list = panel.AddComponent<AnimationPopupList>(l => l.onlyAnimationList = onlyAnimationList);
        for (var i = 0; i < count; i++)
        {
            parts[i] = new SceneObject("Element " + i, panel.Transform);
            // The note is set up while the panel is inactive, so building the elements records
            // nothing.
            parts[i].AddComponent<ShowNote>(n => n.Shown = name => shown.Add((name, Host.Clock.RealTime)));
            parts[i].SetActive(false);
            // A marked element is still shown; the reveal stops after it.
            list.Add(breakPoints.Contains(i), parts[i]);
        }
        return (panel, list, parts);
    });

    /// <summary>
    /// Single makes this fail for an element that never appeared and for one that appeared twice.
    /// </summary>
    double ShownAt(string name) => shown.Single(s => s.Name == name).At;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Elements_appear_an_eighth_of_a_second_apart_in_real_time(float timeScale)
    {
        Host.Clock.TimeScale = timeScale;
        var (panel, _, _) = Make(4);
        Host.Step();
        var start = Host.Clock.RealTime;
        panel.SetActive(true);
        // The last of the four is due at 3 × 0.125 = 0.375 seconds and may be three frames late,
        // so 0.6 seconds covers it.
        Host.StepSeconds(0.6f);
        // Each step waits for its frame: up to one frame late per element.
        for (var i = 0; i < 4; i++) Assert.InRange(ShownAt("Element " + i) - start, 0.125 * i - 1e-4, 0.125 * i + i * Host.FrameTime + 1e-4);
    }

    [Fact]
    public void A_break_point_pauses_the_reveal_until_the_last_paused_list_is_resumed()
    {
        var (panel, list, parts) = Make(4, true, 1);
        panel.SetActive(true);
        Host.StepSeconds(1f);
        Assert.Equal([true, true, false, false], parts.Select(p => p.ActiveSelf));
        // A list that has reached its break point adds itself to the static collection, which is
        // how the resume call below finds it without a reference.
        Assert.Equal([list], AnimationPopupList.breakPoints);

        var resumedAt = Host.Clock.RealTime;
        AnimationPopupList.RemoveLastBreakPoint();
        // The next element needs no frame and no wait; the one after it follows an eighth of a
        // second after the resume.
        Assert.True(parts[2].ActiveSelf); // at once
        Assert.Empty(AnimationPopupList.breakPoints);
        Host.StepSeconds(0.2f);
        Assert.InRange(ShownAt("Element 3") - resumedAt, 0.125 - 1e-4, 0.125 + Host.FrameTime + 1e-4);
    }

    [Fact]
    public void With_two_lists_paused_the_one_that_paused_last_resumes()
    {
        // The first list is already waiting when the second is built, so the second is the last
        // entry and goes first.
        var (a, _, aParts) = Make(3, true, 1);
        a.SetActive(true);
        Host.StepSeconds(0.5f);
        var (b, _, bParts) = Make(3, true, 1);
        b.SetActive(true);
        Host.StepSeconds(0.5f);

        AnimationPopupList.RemoveLastBreakPoint();
        Assert.True(bParts[2].ActiveSelf);
        Assert.False(aParts[2].ActiveSelf);
    }

    [Fact]
    public void A_paused_list_hidden_before_it_resumes_is_dropped_without_revealing_but_moves_past_its_break_point()
    {
        var (panel, list, parts) = Make(3, false, 1);
        panel.SetActive(true);
        Host.StepSeconds(0.5f);
        panel.SetActive(false);
        // The list leaves the collection and its index moves from 1 to 2, but element 2 stays off
        // because the panel is hidden.
        AnimationPopupList.RemoveLastBreakPoint();
        Assert.Empty(AnimationPopupList.breakPoints);
        Assert.False(parts[2].ActiveSelf);
        Assert.Equal(2, list.CurrentIndex);
    }

    [Fact]
    public void In_the_default_variant_a_break_point_on_the_first_element_is_ignored_but_later_ones_hold()
    {
        // Break points are set on elements 0 and 2. The first has no effect, so 0, 1 and 2 appear,
        // and the second keeps element 3 back.
        var (panel, _, parts) = Make(4, true, 0, 2);
        panel.SetActive(true);
        Host.StepSeconds(1f);
        Assert.Equal([true, true, true, false], parts.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Hiding_resets_the_default_variant_but_the_other_keeps_what_it_revealed()
    {
        // The default variant turns its elements off again when hidden and returns to index 0, so
        // the next opening plays from the start.
        var (a, aList, aParts) = Make(3);
        a.SetActive(true);
        Host.StepSeconds(0.5f);
        a.SetActive(false);
        Assert.All(aParts, p => Assert.False(p.ActiveSelf));
        Assert.Equal(0, aList.CurrentIndex);

        // With onlyAnimationList off, elements 0 and 1 keep their own switches on and the index
        // stays at the break point.
        var (b, bList, bParts) = Make(3, false, 1);
        b.SetActive(true);
        Host.StepSeconds(0.5f);
        b.SetActive(false);
        Assert.Equal([true, true, false], bParts.Select(p => p.ActiveSelf));
        Assert.Equal(1, bList.CurrentIndex);
    }

    [Fact]
    public void A_pending_step_dies_with_the_hidden_panel()
    {
        var (panel, _, parts) = Make(3);
        panel.SetActive(true);
        // One frame shows only element 0, which is due at once; element 1 is still waiting when
        // the panel is hidden.
        Host.Step();
        panel.SetActive(false);
        Host.StepSeconds(0.5f);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        Assert.Single(shown); // only the first element, before the panel was hidden
    }

    [Fact]
    public void An_empty_element_is_reported_and_the_reveal_goes_on()
    {
        var (panel, list, parts) = Make(2);
        // The empty entry goes between the two elements, so element 1 becomes the third step, due
        // at 0.25 seconds. It must still appear after the warning.
        list.parentList.childList.Insert(1, new AnimationPopupList.ChildList { child = [null] });
        panel.SetActive(true);
        Host.StepSeconds(0.4f);
        Assert.True(parts[1].ActiveSelf);
        Assert.Contains(Host.LogCapture.Messages(LogLevel.Warning), m => m.StartsWith("SA: ") && m.Contains("Panel") && m.Contains("empty object entry"));
    }

    sealed class ShowNote : Behaviour
    {
        public Action<string>? Shown;
        /// <summary>
        /// Runs when the element becomes active together with its parents, so it records the moment
        /// of real visibility. Without a callback it does nothing.
        /// </summary>
        protected override void OnEnabled() => Shown?.Invoke(Name);
    }
}

public class PopupTests : FrameworkFixture
{
    [Fact]
    public void A_popup_grows_from_nothing_overshoots_and_settles_in_a_quarter_second_of_game_time()
    {
        var popup = Host.Build(() =>
        {
            var obj = new SceneObject("Popup");
            // An authored scale other than one shows that the popup animates relative to the
            // object's own scale and returns to it.
            obj.Transform.LocalScale = new Vector3(2, 2, 2);
            return obj.AddComponent<AnimationPopup>();
        });
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);
        Host.StepSeconds(0.125f);
        // Halfway through, the scale is 5 to 10 percent above its target: 2.1 to about 2.2 for a
        // target of 2.
        Assert.InRange(popup.Transform.LocalScale.X, 2.1f, 2.21f); // at the overshoot
        Host.Step();
        Assert.True(popup.startAnimation);

        // A stopped clock must neither finish nor advance the popup, even after a full second of
        // real time.
        Host.Clock.TimeScale = 0f;
        Host.StepSeconds(1f);
        Assert.True(popup.startAnimation); // game time holds it

        Host.Clock.TimeScale = 1f;
        // Together with the earlier 0.125 seconds and the one extra frame, this passes the quarter
        // second.
        Host.StepSeconds(0.125f);
        Assert.False(popup.startAnimation);
        Assert.Equal(new Vector3(2, 2, 2), popup.Transform.LocalScale);
    }

    [Fact]
    public void A_reverse_popup_on_its_own_curve_ends_at_the_curve_start()
    {
        var popup = Host.Build(() => new SceneObject("Popup").AddComponent<AnimationPopup>(p =>
        {
            p.ownCurve = true;
            p.scaleCurve = new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(2f, 1.5f));
        }));
        Host.Step();
        // Played in reverse, the scale starts at the curve's last value, 1.5, and ends at its
        // first, 0.3.
        popup.StartPopup(true);
        Assert.Equal(1.5f, popup.Transform.LocalScale.X, 3);
        // The curve's keys reach up to 2, yet the popup is done within 0.6 seconds, so the keys'
        // times are not simply played as seconds.
        Host.StepSeconds(0.6f);
        Assert.False(popup.startAnimation);
        Assert.Equal(0.3f, popup.Transform.LocalScale.X, 3);
    }
}
