using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// Switches the game scene's panels. In its first frame it finds every <see cref="PanelTypeHolder"/> under
/// its root object (inactive ones too, in hierarchy order), hides them all and shows the menu. The facade
/// calls it when a game starts and ends; the panels' buttons call its operations. Panels added later are
/// not switched.
/// </summary>
public class PanelManager : Behaviour
{
    public static PanelManager? manager;

    /// <summary>Every marked panel, in hierarchy order; empty until the first frame.</summary>
    public readonly List<PanelTypeHolder> allPanels = [];

    protected override void OnCreated() => manager = this;

    protected override void OnStart()
    {
        allPanels.Clear();
        var root = Transform;
        while (root.Parent is { } parent) root = parent;
        root.SceneObject.GetComponentsInChildren(allPanels, includeInactive: true);
        DisableAll();
        MenuPanel();
    }

    /// <summary>Shows or hides the first panel of <paramref name="panelType"/>; warns when the scene has none.</summary>
    public void Activate(PanelType panelType, bool activate)
    {
        for (var i = 0; i < allPanels.Count; i++)
        {
            var holder = allPanels[i];
            if (holder.IsDestroyed || holder.panelType != panelType) continue;
            holder.SceneObject.SetActive(activate);
            return;
        }
        Log.Warning("SA: Panel not found: " + panelType);
    }

    /// <summary>The first live panel of <paramref name="panelType"/>, or null.</summary>
    public PanelTypeHolder? Find(PanelType panelType)
    {
        for (var i = 0; i < allPanels.Count; i++)
        {
            if (!allPanels[i].IsDestroyed && allPanels[i].panelType == panelType) return allPanels[i];
        }
        return null;
    }

    /// <summary>Whether the first panel of <paramref name="panelType"/> is shown.</summary>
    public bool IsShown(PanelType panelType) => Find(panelType) is { } p && p.SceneObject.ActiveSelf;

    public void DisableAll()
    {
        for (var i = 0; i < allPanels.Count; i++)
        {
            if (!allPanels[i].IsDestroyed) allPanels[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>Menu with the level number and the coins.</summary>
    public void MenuPanel()
    {
        DisableAll();
        Activate(PanelType.menu, true);
        Activate(PanelType.level, true);
        Activate(PanelType.coins, true);
    }

    /// <summary>The menu gives way to the in-game display; the level number and coins stay.</summary>
    public virtual void GamePanel()
    {
        Activate(PanelType.menu, false);
        Activate(PanelType.game, true);
    }

    /// <summary>The win panel over the coins; the in-game display and level number go.</summary>
    public virtual void WinPanel()
    {
        Activate(PanelType.game, false);
        Activate(PanelType.level, false);
        if (!IsShown(PanelType.win)) Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.WinSting);
        Activate(PanelType.win, true);
    }

    public virtual void LosePanel()
    {
        Activate(PanelType.game, false);
        Activate(PanelType.level, false);
        if (!IsShown(PanelType.lose)) Nightstep.Game.Audio.GameAudio.Play(Nightstep.Game.Audio.SoundCue.LoseSting);
        Activate(PanelType.lose, true);
    }

    public void SettingsPanel()
    {
        DisableAll();
        Activate(PanelType.settings, true);
    }

    public void DevPanel()
    {
        DisableAll();
        Activate(PanelType.dev, true);
    }

    /// <summary>Starts the game; the game panel follows.</summary>
    public void StartGame() => SA.StartGame(true);

    /// <summary>Fades out and reloads the game scene; the in-game flag stays as it is.</summary>
    public void NextScene() => SA.ReloadScene(1);

    /// <summary>Ends any game and reloads the game scene. <paramref name="s"/> names an advertising placement; no advertising runs, so it reloads at once.</summary>
    public void ReloadScene(string s) => ReloadScene(true);

    // The completion step of an interstitial advertisement.
    void ReloadScene(bool inter)
    {
        SA.IsGame = false;
        SA.ReloadScene(1);
    }
}
