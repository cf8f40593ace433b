using Nightstep.Engine.UI;

namespace Nightstep.Engine.Tests.UI;

/// <summary>The drawing order of the root canvases follows every edit that changes it, made at any time after they were enabled.</summary>
public class CanvasOrderTests : UiFixture
{
    /// <summary>Each edits a scene of the fixture's "Canvas" (order 0), "B" (order 2) and "C" (order 4), laid out once.</summary>
    public static TheoryData<string, Action<Canvas, Canvas, Canvas>, string[]> Edits => new()
    {
        { "a sort order raised", (a, _, _) => a.SortOrder = 3, ["B", "Canvas", "C"] },
        { "a canvas turned world space", (_, _, c) => c.RenderMode = CanvasRenderMode.WorldSpace, ["C", "Canvas", "B"] },
        { "a canvas moved under another", (_, b, c) => b.Transform.SetParent(c.Transform), ["Canvas", "C"] },
        { "a canvas moved out from under another", (a, b, _) => { b.Transform.SetParent(a.Transform); a.Transform.GetChild(a.Transform.ChildCount - 1).SetParent(null); }, ["Canvas", "B", "C"] },
        { "a canvas added to the parent of another", (_, b, c) => { var holder = new SceneObject("holder"); c.Transform.SetParent(holder.Transform); holder.AddComponent<Canvas>(x => x.SortOrder = 9); }, ["Canvas", "B", "holder"] },
        { "the outer canvas destroyed", (_, b, c) => { b.Transform.SetParent(c.Transform); SceneObject.Destroy(c); }, ["Canvas", "B"] },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_root_canvases_keep_their_drawing_order_through_edits(string edit, Action<Canvas, Canvas, Canvas> act, string[] expected)
    {
        var b = new SceneObject("B").AddComponent<Canvas>(c => c.SortOrder = 2);
        var c = new SceneObject("C").AddComponent<Canvas>(x => x.SortOrder = 4);
        Host.Step();
        Assert.Equal(["Canvas", "B", "C"], UiSystem.Current.Canvases.Select(x => x.SceneObject.Name));

        act(Canvas, b, c);
        Host.Step(2); // a destroy is done at the end of the first

        Assert.True(expected.SequenceEqual(UiSystem.Current.Canvases.Select(x => x.SceneObject.Name)),
            $"{edit}: {string.Join(", ", UiSystem.Current.Canvases.Select(x => x.SceneObject.Name))}");
    }
}

/// <summary>A scaler asked again after a change answers for the change, exactly as a fresh one does.</summary>
public class CanvasScalerTests
{
    public static TheoryData<string, Action<CanvasScaler>, float, float> Changes => new()
    {
        { "nothing", _ => { }, 540, 960 },
        { "another screen", _ => { }, 1080, 720 },
        { "another match", s => s.MatchWidthOrHeight = 0.7f, 540, 960 },
        { "another mode", s => s.MatchMode = ScreenMatchMode.Expand, 540, 960 },
        { "another reference", s => s.ReferenceResolution = new System.Numerics.Vector2(1080, 1920), 540, 960 },
        { "a constant size", s => { s.ScaleMode = CanvasScaleMode.ConstantPixelSize; s.ScaleFactor = 1.5f; }, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_scaler_answers_for_the_screen_and_settings_it_is_asked_with(string change, Action<CanvasScaler> act, float width, float height)
    {
        static CanvasScaler Scaler() => new() { ScaleMode = CanvasScaleMode.ScaleWithScreenSize, MatchWidthOrHeight = 0.25f };
        var asked = Scaler();
        Assert.Equal(0.75f * MathF.Pow(2f, 0.25f * MathF.Log2(960f / 1280f / 0.75f)), asked.ComputeScale(540, 960), 4);
        act(asked);
        var fresh = Scaler();
        act(fresh);
        Assert.True(BitwiseEquality.Same(fresh.ComputeScale(width, height), asked.ComputeScale(width, height)), change);
    }
}
