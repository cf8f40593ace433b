using System.Globalization;
using System.Text;
using Nightstep.Engine;
using Nightstep.Engine.Input;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Scenes;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Autoplay;

/// <summary>
/// The game playing itself, as the input source of a run: it presses what a player presses (Enter on the
/// menu, the movement stick, the action keys, Enter again on the result panel) and a <see cref="Pilot"/>
/// decides in play. It reports one line per level ("level 7: won in 41.2 s, 6 kills, 35 damage taken,
/// abilities: none"). In a campaign it plays every level of the first pass in order; a level lost or not won
/// within <see cref="TimeLimit"/> seconds of game time is reported and skipped. Otherwise it plays the one
/// level the run started on. <see cref="ExitCode"/> is 0 only if every level played was won.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    /// <summary>Seconds of game time a level may take.</summary>
    public const double TimeLimit = 180;

    /// <summary>Seconds the menu is left up before the start is pressed (its fade ends).</summary>
    const double MenuPause = 0.5;

    enum Phase { WaitingForMenu, Playing, WaitingForResult, Done }

    readonly Runtime runtime;
    readonly bool campaign;
    readonly Action<string> report;
    readonly Pilot pilot;
    readonly StringBuilder line = new();
    Phase phase;
    double phaseSince;
    double startedAt;
    int levelsPlayed;
    int levelsWon;
    int opponentsAtStart;
    int lastHealth;
    int damageTaken;
    bool pressed;
    double pressedAt;
    PlayerScript? ninja;
    DamageHandler? ninjaHealth;
    GameManager? playedManager;

    public Autoplayer(Runtime runtime, bool campaign, Action<string> report, IReadOnlyList<IAbilityTactic>? tactics = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(report);
        this.runtime = runtime;
        this.campaign = campaign;
        this.report = report;
        pilot = new Pilot(tactics ?? AbilityTactics.Default());
    }

    /// <summary>Every level it was to play has been played.</summary>
    public bool Finished => phase == Phase.Done;

    public int LevelsPlayed => levelsPlayed;
    public int LevelsWon => levelsWon;

    /// <summary>0 when every level played was won, 1 otherwise.</summary>
    public int ExitCode => levelsPlayed > 0 && levelsWon == levelsPlayed ? 0 : 1;

    public Pilot Pilot => pilot;

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        input.ReleaseAll();
        var now = runtime.Clock.RealTime;
        switch (phase)
        {
            case Phase.WaitingForMenu:
                // The scene of the level played last may still be up while it fades out.
                if (ReferenceEquals(GameManager.instance, playedManager) || PlayerScript.Instance is not { IsDestroyed: false }) { phaseSince = now; break; }
                if (SA.IsGame && PanelShown(PanelType.game)) { BeginLevel(); break; }
                if (!MenuReady()) { phaseSince = now; break; }
                if (now - phaseSince >= MenuPause) Press(input, Key.Enter, now);
                break;
            case Phase.Playing:
                if (!SA.IsGame) { EndLevel(won: GameManager.instance is { enemyCount: 0 } && NinjaAlive()); break; }
                if (runtime.Clock.Time - startedAt > TimeLimit) { EndLevel(won: false); break; }
                TrackDamage();
                Apply(input, pilot.Decide(runtime));
                break;
            case Phase.WaitingForResult:
                if (!ReferenceEquals(GameManager.instance, playedManager)) Enter(Phase.WaitingForMenu);
                else if (PanelShown(PanelType.win) || PanelShown(PanelType.lose)) Press(input, Key.Enter, now);
                break;
        }
    }

    void BeginLevel()
    {
        Enter(Phase.Playing);
        startedAt = runtime.Clock.Time;
        pilot.Reset(runtime);
        ninja = PlayerScript.Instance;
        ninjaHealth = null;
        playedManager = GameManager.instance;
        lastHealth = ninja?.GetComponent<DamageHandler>()?.currentHealth ?? 0;
        damageTaken = 0;
        opponentsAtStart = GameManager.instance?.enemies.Count ?? 0;
    }

    void EndLevel(bool won)
    {
        TrackDamage();
        levelsPlayed++;
        if (won) levelsWon++;
        var seconds = runtime.Clock.Time - startedAt;
        var left = GameManager.instance?.enemyCount ?? 0;
        line.Clear();
        line.Append("level ").Append(LevelSpawnManager.scr?.levelNumber ?? 0).Append(": ");
        if (won) line.Append("won in ").Append(seconds.ToString("0.0", CultureInfo.InvariantCulture)).Append(" s");
        else if (SA.IsGame) line.Append("not won within ").Append(TimeLimit.ToString(CultureInfo.InvariantCulture)).Append(" s, ").Append(left).Append(" opponents left");
        else line.Append("lost after ").Append(seconds.ToString("0.0", CultureInfo.InvariantCulture)).Append(" s, ").Append(left).Append(" opponents left");
        line.Append(", ").Append(opponentsAtStart - left).Append(" kills, ").Append(damageTaken).Append(" damage taken, abilities: ");
        var any = false;
        for (var i = 0; i < pilot.Tactics.Count; i++)
        {
            if (pilot.Uses[i] == 0) continue;
            if (any) line.Append(", ");
            line.Append(pilot.Tactics[i].Name).Append(' ').Append(pilot.Uses[i]);
            any = true;
        }
        if (!any) line.Append("none");
        report(line.ToString());

        if (!campaign || levelsPlayed >= LevelScene.LevelCount) { Enter(Phase.Done); return; }
        if (!won)
        {
            // A level that was not won is skipped, so the rest of the campaign is still played: the result
            // panel's button then brings the next one. A level still running when time is up is lost.
            SA.SaveData.level++;
            if (SA.IsGame) SA.EndGame(false, 2, false, true);
        }
        Enter(Phase.WaitingForResult);
    }

    void TrackDamage()
    {
        if (ninja is null || ninja.IsDestroyed) return;
        // Looked up again only once the one found is gone, as looking it up would skip a destroyed one.
        if (ninjaHealth is not { IsDestroyed: false }) ninjaHealth = ninja.GetComponent<DamageHandler>();
        if (ninjaHealth is not { } health) return;
        if (health.currentHealth < lastHealth) damageTaken += lastHealth - health.currentHealth;
        lastHealth = health.currentHealth;
    }

    bool NinjaAlive() => ninja is { IsDestroyed: false } n && n.GetComponent<DamageHandler>() is { IsAlive: true };

    static bool PanelShown(PanelType type) => PanelManager.manager is { IsDestroyed: false } m && m.Find(type)?.SceneObject.ActiveInHierarchy == true;

    static bool MenuReady() => PanelShown(PanelType.menu) && PlayerScript.Instance is { IsDestroyed: false } && LevelSpawnManager.currentLevel is not null;

    void Enter(Phase next)
    {
        phase = next;
        phaseSince = runtime.Clock.RealTime;
        pressed = false;
    }

    /// <summary>Presses a key for one frame; again a while later if nothing came of it.</summary>
    void Press(InputState input, Key key, double now)
    {
        if (pressed && now - pressedAt < RepressSeconds) return;
        input.SetKey(key, true);
        pressed = true;
        pressedAt = now;
    }

    const double RepressSeconds = 2;

    static void Apply(InputState input, in Command command)
    {
        input.SetAxis(GamepadAxis.LeftX, command.Move.X);
        input.SetAxis(GamepadAxis.LeftY, command.Move.Y);
        if (command.Press is { } action) input.SetKey(ControlBindings.Get(action).Key, true);
        if (command.Aim is { } aim)
        {
            input.SetAxis(GamepadAxis.RightX, aim.X);
            input.SetAxis(GamepadAxis.RightY, aim.Y);
        }
    }
}
