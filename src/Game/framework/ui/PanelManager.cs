using Nightstep.Engine;

namespace StandardAssets;

/// <summary>Switches the game scene's panels. Registered in <see cref="manager"/> when created.</summary>
public class PanelManager : Behaviour
{
    public static PanelManager? manager;

    protected override void OnCreated() => manager = this;

    public virtual void GamePanel() { }
    public virtual void WinPanel() { }
    public virtual void LosePanel() { }
}
