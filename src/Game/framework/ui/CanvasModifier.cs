using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// Fits a UI canvas to the screen's shape: the main camera renders it, and its scaler scales a 720 × 1280
/// design to the screen, matching the width on phone-shaped screens (aspect below 0.6, to one decimal) and
/// the height on wider ones (tablets, and a landscape desktop window). Applied when created, and again when
/// the screen changes size (a resized window is a new screen shape).
/// </summary>
public sealed class CanvasModifier : Behaviour
{
    public static readonly Vector2 ReferenceResolution = new(720f, 1280f);

    int appliedWidth, appliedHeight;

    protected override void OnCreated() => Apply();

    protected override void OnLateFrame()
    {
        var screen = Runtime.Screen;
        if (screen.Width != appliedWidth || screen.Height != appliedHeight) Apply();
    }

    public void Apply()
    {
        var screen = Runtime.Screen;
        appliedWidth = screen.Width;
        appliedHeight = screen.Height;
        var camera = Camera.Main;
        if (GetComponent<Canvas>() is { } canvas) canvas.WorldCamera = camera;
        if (GetComponent<CanvasScaler>() is not { } scaler) return;
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.MatchMode = ScreenMatchMode.MatchWidthOrHeight;
        scaler.ReferenceResolution = ReferenceResolution;
        if (camera is not null) scaler.MatchWidthOrHeight = MatchFor(camera.Aspect);
    }

    /// <summary>1 (match height) when the aspect, cut to one decimal, is above 0.5; else 0 (match width).</summary>
    public static float MatchFor(float aspect) => MathF.Floor(aspect * 10f) / 10f > 0.5f ? 1f : 0f;
}
