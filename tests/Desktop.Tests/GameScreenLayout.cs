using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.Platform;
using Nightstep.Engine.UI;
using Nightstep.Game.Content.Scenes;
using StandardAssets;

namespace Nightstep.Desktop.Tests;

/// <summary>
/// Where the game's screens put their landmarks on a game area of a given size, worked out headless with the
/// shipped settings, so the window tests can look for them in a screenshot.
/// </summary>
sealed record GameScreenLayout(Rect Title, Rect ProgressBar, Rect MenuTitle, Rect Prompt, Rect LevelPill, Rect CoinIcon, Rect PauseCard, Rect ResumeButton, Rect StarMiddle, Rect WinCaption, Rect ContinueButton)
{
    public static GameScreenLayout For(int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("nightstep-layout-");
        DataDirectory.Override = data.FullName;
        ForgetEarlierRuns();
        try
        {
            using var host = new GameHost(width, height);
            Nightstep.Game.GameScenes.Register(host.Runtime);
            host.Load(0);
            host.Step();
            Rect R(string name) => Find(host, name).GetComponent<RectTransform>()!.WorldRect;
            var (title, bar) = (R("Title"), R(LoadingScene.Names.ProgressBar));

            if (!host.StepUntil(() => PanelManager.manager is { allPanels.Count: > 0 }, 5f)) throw new InvalidOperationException("no menu");
            host.Step();
            var (menuTitle, prompt, level, coin) = (R("Title"), R("Prompt Pill"), R("Level Pill"), R("Coin Icon"));
            PanelManager.manager!.SettingsPanel();
            host.Step();
            var (card, resume) = (R("Pause Card"), R("Resume Button"));
            PanelManager.manager.WinPanel();
            // The button shows last, then pops in: measure once it has settled.
            host.StepSeconds(Nightstep.Game.Level.PanelDelay.ButtonDelay + 0.5f);
            return new GameScreenLayout(title, bar, menuTitle, prompt, level, coin, card, resume, R("Star Middle"), R("Caption"), R("Continue Button"));
        }
        finally
        {
            ForgetEarlierRuns();
            DataDirectory.Override = null;
            try { data.Delete(recursive: true); } catch (IOException) { }
        }
    }

    public GameScreenLayout MovedBy(Vector2 d)
    {
        Rect M(Rect r) => r with { X = r.X + d.X, Y = r.Y + d.Y };
        return new(M(Title), M(ProgressBar), M(MenuTitle), M(Prompt), M(LevelPill), M(CoinIcon), M(PauseCard), M(ResumeButton), M(StarMiddle), M(WinCaption), M(ContinueButton));
    }

    // The framework's singletons outlive a run; a fresh start-up must not take the last run's for its own.
    static void ForgetEarlierRuns()
    {
        SA.Init = null;
        SA.instance = null;
        SA.IsGame = false;
        SA.onStart = null;
        SA.onEnd = null;
        LoadScript.loadScript = null;
        LoadScript._loadOperation = 0;
        LoadScript.loadProgress = 0f;
        PanelManager.manager = null;
        FadeScript.fadeScript = null;
        EventScript.eventScript = null;
        GamePause.instance = null;
        AnimationPopupList.breakPoints.Clear();
    }

    /// <summary>The first live, shown object of that name, depth first (the loading and game scenes both have a "Title").</summary>
    static SceneObject Find(GameHost host, string name)
    {
        foreach (var root in host.Objects.Roots)
        {
            if (Search(root.Transform) is { } found) return found;
        }
        throw new InvalidOperationException($"No shown object is named '{name}'.");

        SceneObject? Search(Transform t)
        {
            if (!t.SceneObject.ActiveInHierarchy || t.SceneObject.IsDestroyed) return null;
            if (t.SceneObject.Name == name) return t.SceneObject;
            foreach (var child in t.Children)
            {
                if (Search(child) is { } found) return found;
            }
            return null;
        }
    }
}
