using Nightstep.Engine;

namespace StandardAssets;

/// <summary>The panels of the game scene's interface.</summary>
public enum PanelType
{
    /// <summary>Shown before a level starts.</summary>
    menu = 0,
    /// <summary>The in-game display.</summary>
    game = 1,
    win = 2,
    lose = 3,
    /// <summary>The level number.</summary>
    level = 4,
    /// <summary>The coin display.</summary>
    coins = 5,
    settings = 6,
    /// <summary>Developer tools.</summary>
    dev = 7,
}

/// <summary>Marks a UI object as the panel of one <see cref="PanelType"/> for the <see cref="PanelManager"/>.</summary>
public sealed class PanelTypeHolder : Component
{
    public PanelType panelType;
}
