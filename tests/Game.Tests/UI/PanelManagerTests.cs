/*
 * Checks how PanelManager finds panels and switches between them, on a small hierarchy built by
 * hand instead of the game scene. Build only creates the objects; the manager collects its panels
 * and opens the menu on the first Host.Step, so tests step once before they switch anything. Shown
 * then reads the result back from the panels' own switches.
 */
using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Tests.UI;

public class PanelManagerTests : FrameworkFixture
{
    /// <summary>
    /// In declaration order, which the discovery test below relies on when it compares sequences.
    /// </summary>
    static readonly PanelType[] Every = Enum.GetValues<PanelType>();

    /// <summary>
    /// Makes one panel per given type, in the given order, and a type given twice yields two
    /// panels. They sit in a group below the canvas, so the manager must search deeper than its
    /// direct children.
    /// </summary>
    PanelManager Build(params PanelType[] types) => Host.Build(() =>
    {
        var canvas = new SceneObject("Canvas");
        var manager = canvas.AddComponent<PanelManager>();
        var group = new SceneObject("Group", canvas.Transform);
        foreach (var type in types)
        {
            var panel = new SceneObject(type.ToString(), group.Transform);
            panel.AddComponent<PanelTypeHolder>(h => h.panelType = type);
            panel.SetActive(type == PanelType.win); // authored states do not matter: the first frame hides them all
        }
        return manager;
    });

    HashSet<PanelType> Shown(PanelManager m) => m.allPanels.Where(p => p.SceneObject.ActiveSelf).Select(p => p.panelType).ToHashSet();

    /// <summary>
    /// Each row holds a PanelManager method name, the panels open before the call and the panels
    /// open after it. The starting sets include panels that have to close, so an operation that
    /// only opened its own would fail.
    /// </summary>
    public static TheoryData<string, PanelType[], PanelType[]> Switches => new()
    {
        { nameof(PanelManager.MenuPanel), [PanelType.game, PanelType.win, PanelType.settings], [PanelType.menu, PanelType.level, PanelType.coins] },
        { nameof(PanelManager.GamePanel), [PanelType.menu, PanelType.level, PanelType.coins], [PanelType.game, PanelType.level, PanelType.coins] },
        { nameof(PanelManager.WinPanel), [PanelType.game, PanelType.level, PanelType.coins], [PanelType.win, PanelType.coins] },
        { nameof(PanelManager.LosePanel), [PanelType.game, PanelType.level, PanelType.coins], [PanelType.lose, PanelType.coins] },
        { nameof(PanelManager.SettingsPanel), [PanelType.game, PanelType.level, PanelType.coins], [PanelType.settings] },
        { nameof(PanelManager.DevPanel), [PanelType.menu, PanelType.level, PanelType.coins], [PanelType.dev] },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_operation_leaves_exactly_its_panels_shown(string operation, PanelType[] before, PanelType[] after)
    {
        var m = Build(Every);
        Host.Step();
        // The first frame has opened the menu, so everything is hidden before the row's own
        // starting set is switched on.
        m.DisableAll();
        foreach (var p in before) m.Activate(p, true);

        // Asking for no parameters picks the plain overload where a method has several. The rows
        // use nameof, so a renamed operation stops compiling instead of failing here.
        typeof(PanelManager).GetMethod(operation, Type.EmptyTypes)!.Invoke(m, null);

        Assert.Equal(after.ToHashSet(), Shown(m));
    }

    [Fact]
    public void The_first_frame_finds_every_panel_inactive_ones_too_and_shows_the_menu()
    {
        var m = Build(Every);
        // The static reference is set as soon as the object is built, but the panel list stays
        // empty until the first frame.
        Assert.Same(m, PanelManager.manager);
        Assert.Empty(m.allPanels);
        Host.Step();
        Assert.Equal(Every, m.allPanels.Select(p => p.panelType));
        Assert.Equal([PanelType.menu, PanelType.level, PanelType.coins], Shown(m).Order());
    }

    [Fact]
    public void With_two_panels_of_a_type_only_the_first_switches_and_both_hide()
    {
        var m = Build(PanelType.menu, PanelType.win, PanelType.win);
        Host.Step();
        m.Activate(PanelType.win, true);
        Assert.Equal([true, false], m.allPanels.Where(p => p.panelType == PanelType.win).Select(p => p.SceneObject.ActiveSelf));
        // The second win panel has index 2, after the menu and the first win. Activate does not
        // reach it, so it is switched on by hand to prove that DisableAll goes through the whole
        // list and not just the first of a type.
        m.allPanels[2].SceneObject.SetActive(true);
        m.DisableAll();
        Assert.All(m.allPanels, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_missing_panel_is_reported_by_name_and_nothing_else_changes()
    {
        var m = Build(PanelType.menu, PanelType.level, PanelType.coins);
        Host.Step();
        Host.LogCapture.Clear();
        // The menu's three panels were open after the first frame. DevPanel hides them before it
        // finds that its own panel is missing, so nothing is left shown.
        m.DevPanel();
        Assert.Empty(Shown(m));
        Assert.True(Host.LogCapture.Contains("SA: Panel not found: dev", LogLevel.Warning));
    }

    [Fact]
    public void Starting_reloading_and_moving_on_go_through_the_facade()
    {
        MakeServiceObject();
        var m = Build(Every);
        var loads = 0;
        // The scene's builder only counts, so the counter grows by one for each load of scene 1.
        Host.WithScene(1, "Game", _ => loads++);
        Host.Step();

        m.StartGame();
        Assert.True(SA.IsGame);
        Assert.Contains(PanelType.game, Shown(m));

        m.NextScene(); // no fade in this scene: at once, the flag untouched
        Host.Step();
        Assert.Equal(1, loads);
        Assert.True(SA.IsGame);

        // Unlike NextScene, a reload also ends the running game, so the flag drops.
        m.ReloadScene("retry");
        Host.Step();
        Assert.Equal(2, loads);
        Assert.False(SA.IsGame);
    }
}
