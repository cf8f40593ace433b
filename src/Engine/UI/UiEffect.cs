using System.Numerics;

namespace Nightstep.Engine.UI;

/// <summary>
/// A copy of its object's graphic drawn underneath it in another colour, offset by <see cref="EffectDistance"/>
/// UI units. The distance has x to the right and y UP (a drop shadow below has a negative y), as text styles are
/// authored. With <see cref="UseGraphicAlpha"/> the copy's alpha is multiplied by the graphic's.
/// </summary>
public abstract class UiEffect : Behaviour
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);
    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>The distance in UI units with y downward (how it is drawn).</summary>
    public Vector2 ScreenOffset => new(EffectDistance.X, -EffectDistance.Y);
}

/// <summary>A drop shadow: one copy at the effect distance.</summary>
public sealed class Shadow : UiEffect;

/// <summary>An outline: four copies at (±x, ±y) of the effect distance.</summary>
public sealed class Outline : UiEffect;
