namespace Nightstep.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One UI unit is <see cref="CanvasScaler.ScaleFactor"/> pixels, whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The UI is designed at <see cref="CanvasScaler.ReferenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

public enum ScreenMatchMode
{
    /// <summary>Between fitting the width (0) and the height (1), by <see cref="CanvasScaler.MatchWidthOrHeight"/> (on a logarithmic scale).</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference area stays visible (the smaller scale).</summary>
    Expand,
    /// <summary>The reference area fills the screen (the larger scale).</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ConstantPixelSize;
    public float ScaleFactor { get; set; } = 1f;
    public System.Numerics.Vector2 ReferenceResolution { get; set; } = new(720f, 1280f);
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 fits the reference width to the screen width, 1 the reference height to the screen height.</summary>
    public float MatchWidthOrHeight { get; set; }

    // The layout asks every frame, almost always for the same screen: the last answer is kept with what it came from.
    (float Width, float Height, ScreenMatchMode Mode, System.Numerics.Vector2 Reference, float Match) asked;
    float answer;
    bool answered;

    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor;
        var key = (screenWidth, screenHeight, MatchMode, ReferenceResolution, MatchWidthOrHeight);
        if (answered && key.Equals(asked)) return answer;
        answer = ScaleToScreen(screenWidth, screenHeight);
        asked = key;
        answered = true;
        return answer;
    }

    float ScaleToScreen(float screenWidth, float screenHeight)
    {
        var rx = screenWidth / MathF.Max(1f, ReferenceResolution.X);
        var ry = screenHeight / MathF.Max(1f, ReferenceResolution.Y);
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rx, ry),
            ScreenMatchMode.Shrink => MathF.Max(rx, ry),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(rx), MathF.Log2(ry), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
