namespace Nightstep.Engine.UI;

/// <summary>
/// Controls a UI subtree as one: its opacity (multiplied into everything drawn below it), whether it
/// catches the pointer at all, and whether its controls react.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, the pointer passes through this subtree as if it were not there.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, the subtree still catches the pointer (blocks what is behind) but its receivers get no events.</summary>
    public bool Interactable { get; set; } = true;
}
