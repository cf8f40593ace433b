using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Navigation;
using Nightstep.Game.Combat;
using Nightstep.Game.Level;
using Nightstep.Game.Player;

namespace Nightstep.Game.Autoplay;

/// <summary>One living opponent as the autoplayer sees it.</summary>
public readonly record struct Opponent(SceneObject Object, Vector3 Position, WeaponTypes Weapon, bool IsGuard, bool Chasing, float ViewRadius)
{
    /// <summary>A guard that shoots from afar.</summary>
    public bool IsPistol => IsGuard && Weapon == WeaponTypes.pistol;
}

/// <summary>What the ninja is on its way to.</summary>
public enum GoalKind
{
    None,

    /// <summary>An opponent to strike down.</summary>
    Opponent,

    /// <summary>A floor button that opens a gate in the way.</summary>
    Button,

    /// <summary>A health pickup, worth the detour when hurt.</summary>
    Pickup,
}

/// <summary>
/// The scene as the autoplayer reads it once a frame: the ninja (where it stands, its health, whether it is on
/// a stair), every living opponent, and the goal it goes for with the way there along the floors and stairs:
/// the nearest opponent it can reach; when none can be reached (a closed gate), the button of a gate; when
/// it is hurt, a health pickup not far out of its way. The lists are kept and refilled, so reading allocates nothing.
/// </summary>
public sealed class Situation
{
    /// <summary>Half the width of a character, for paths along the floors.</summary>
    public const float CharacterRadius = 0.4f;

    /// <summary>Two characters closer in height than this stand on the same floor.</summary>
    public const float SameFloor = 1.5f;

    /// <summary>Below this share of its health the ninja takes a pickup on the way.</summary>
    public const float HurtShare = 0.75f;

    /// <summary>How much longer than the way to the next opponent the way to a pickup may be.</summary>
    public const float PickupDetour = 20f;

    readonly List<Opponent> opponents = [];
    readonly List<NavCorner> path = [];
    readonly List<NavCorner> trial = [];
    readonly List<GateButton> buttons = [];
    readonly List<HealthPower> pickups = [];

    public PlayerScript? Ninja { get; private set; }
    public DamageHandler? NinjaHealth { get; private set; }
    PlayerScript? healthOf;

    /// <summary>The ninja's feet (its root is the capsule's centre).</summary>
    public Vector3 NinjaFeet { get; private set; }

    /// <summary>The way the ninja faces: +1 right, -1 left.</summary>
    public float Facing { get; private set; } = 1f;

    public bool OnStairs { get; private set; }
    public IReadOnlyList<Opponent> Opponents => opponents;

    /// <summary>The opponent the ninja goes for (the nearest by the way there), if any.</summary>
    public int TargetIndex { get; private set; } = -1;
    public Opponent Target => opponents[TargetIndex];
    public bool HasTarget => TargetIndex >= 0;

    /// <summary>What the ninja heads for now, and where that is (its feet's spot).</summary>
    public GoalKind Goal { get; private set; }
    public Vector3 GoalPosition { get; private set; }

    /// <summary>The way to the target: corners to walk to, a stair climbed to reach those marked as links.</summary>
    public IReadOnlyList<NavCorner> Path => path;

    public float TargetDistance { get; private set; }

    /// <summary>Game time now, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Finds the level's buttons and pickups (they are made with the level and never added to).</summary>
    public void Prepare(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        buttons.Clear();
        pickups.Clear();
        parts.Clear();
        runtime.Objects.FindAll(buttons);
        runtime.Objects.FindAll(pickups);
    }

    /// <summary>
    /// Reads the scene as it is now; false when there is no ninja. While the ninja is on a stair only the ninja
    /// is read (no opponents, no goal): nothing is decided until it is off it.
    /// </summary>
    public bool Read(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        opponents.Clear();
        path.Clear();
        TargetIndex = -1;
        Goal = GoalKind.None;
        Time = runtime.Clock.Time;
        Ninja = PlayerScript.Instance;
        if (Ninja is null || Ninja.IsDestroyed) return false;
        // The ninja's health is looked up again only for another ninja (or once it is gone).
        if (!ReferenceEquals(Ninja, healthOf) || NinjaHealth is not { IsDestroyed: false })
        {
            NinjaHealth = Ninja.GetComponent<DamageHandler>();
            healthOf = Ninja;
        }
        var centre = Ninja.Transform.Position;
        NinjaFeet = centre - new Vector3(0f, Nightstep.Game.Content.Characters.NinjaTemplate.StandHeight, 0f);
        Facing = Ninja.model is { } model && model.Forward.X < 0f ? -1f : 1f;
        OnStairs = Ninja.stairsHandler is { IsMoving: true };
        // On a stair the autoplayer only lets the climb run its course, so the rest is not read.
        if (OnStairs) return true;

        if (GameManager.instance is not { IsDestroyed: false } manager) return true;
        var enemies = manager.enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var o = enemies[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var (health, statue, ai, attack) = PartsOf(o);
            if (health is { IsAlive: false }) continue;
            if (statue is { IsAlive: false }) continue;
            if (ai is { isDead: true }) continue;
            var weapon = attack?.weaponType ?? WeaponTypes.unarmed;
            opponents.Add(new Opponent(o, o.Transform.Position, weapon, ai is not null, ai?.PlayerNoticed ?? false, ai?.viewRadius ?? 0f));
        }
        ChooseTarget(runtime);
        return true;
    }

    // An opponent's parts, found once: opponents neither gain nor lose components while a level is played.
    readonly Dictionary<SceneObject, (DamageHandler?, Statue?, AIController?, AttackSystem?)> parts = new(Roomy, ReferenceEqualityComparer.Instance);

    /// <summary>Room the lists read every frame start with: more opponents (or corners of a way) than a level has.</summary>
    const int Roomy = 32;

    (DamageHandler?, Statue?, AIController?, AttackSystem?) PartsOf(SceneObject o)
    {
        if (parts.TryGetValue(o, out var found)) return found;
        found = (o.GetComponent<DamageHandler>(), o.GetComponent<Statue>(), o.GetComponent<AIController>(), o.GetComponent<AttackSystem>());
        parts[o] = found;
        return found;
    }

    /// <summary>Living opponents on the ninja's floor within <paramref name="distance"/> of it along the floor.</summary>
    public int CountNear(float distance, bool guardsOnly = true)
    {
        var n = 0;
        for (var i = 0; i < opponents.Count; i++)
        {
            var o = opponents[i];
            if (guardsOnly && !o.IsGuard) continue;
            if (OnNinjaFloor(o.Position) && MathF.Abs(o.Position.X - NinjaFeet.X) <= distance) n++;
        }
        return n;
    }

    /// <summary>Guards on the ninja's floor that have noticed it.</summary>
    public int CountChasing()
    {
        var n = 0;
        for (var i = 0; i < opponents.Count; i++)
        {
            if (opponents[i].Chasing && OnNinjaFloor(opponents[i].Position)) n++;
        }
        return n;
    }

    public bool OnNinjaFloor(Vector3 feet) => MathF.Abs(feet.Y - NinjaFeet.Y) < SameFloor;

    void ChooseTarget(Runtime runtime)
    {
        if (!ReferenceEquals(navigationOf, runtime))
        {
            runtimeNavigation = NavigationWorld.For(runtime);
            navigationOf = runtime;
        }
        var navigation = runtimeNavigation!;
        var from = NinjaFeet + Lift;
        var best = NearestOpponent(navigation, from);
        TargetDistance = best;

        if (NinjaHealth is { } health && health.currentHealth < health.maxHealth * HurtShare)
        {
            var limit = HasTarget ? best + PickupDetour : float.PositiveInfinity;
            for (var i = 0; i < pickups.Count; i++)
            {
                var p = pickups[i];
                if (p.IsDestroyed || !p.SceneObject.ActiveInHierarchy) continue;
                if (!TryWay(navigation, from, p.Transform.Position, out var length) || length >= limit) continue;
                limit = length;
                Keep(GoalKind.Pickup, p.Transform.Position);
            }
        }
        if (HasTarget || Goal != GoalKind.None) return;

        // Nothing to fight can be reached: a gate is in the way. Go and press a button that opens one.
        var nearest = float.PositiveInfinity;
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.IsDestroyed || b.IsGreen || !b.SceneObject.ActiveInHierarchy) continue;
            if (!TryWay(navigation, from, b.Transform.Position, out var length) || length >= nearest) continue;
            nearest = length;
            Keep(GoalKind.Button, b.Transform.Position);
        }
    }

    static readonly Vector3 Lift = new(0f, 0.5f, 0f);

    // The runtime's navigation, looked up once per runtime.
    NavigationWorld? runtimeNavigation;
    Runtime? navigationOf;

    /// <summary>
    /// A way is never shorter than the straight line to where it ends (the floor point under the goal); the
    /// margin covers the rounding of the way's sum. An opponent whose line is already longer than the shortest
    /// way found cannot be the nearest, so its way is not looked for.
    /// </summary>
    const float LineMargin = 1e-5f;

    // Sized for a crowded level up front, so the first frames of play do not grow them.
    readonly List<(float Line, int Index)> byLine = new(Roomy);
    readonly List<NavCorner> bestWay = new(Roomy);

    /// <summary>
    /// Goes for the opponent with the shortest way there (the first in the list among equals) and returns the
    /// way's length. Opponents are tried nearest by the straight line first, which settles it after a way or two.
    /// </summary>
    float NearestOpponent(NavigationWorld navigation, Vector3 from)
    {
        var graph = navigation.Graph;
        byLine.Clear();
        for (var i = 0; i < opponents.Count; i++)
        {
            if (!graph.TryProject(opponents[i].Position + Lift, navigation.VerticalReach, CharacterRadius, out var segment, out var x)) continue;
            var line = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(x, graph.Segments[segment].Y));
            var at = byLine.Count;
            byLine.Add((line, i));
            while (at > 0 && (byLine[at - 1].Line > line || (byLine[at - 1].Line == line && byLine[at - 1].Index > i)))
            {
                byLine[at] = byLine[at - 1];
                at--;
            }
            byLine[at] = (line, i);
        }
        var best = float.PositiveInfinity;
        var winner = -1;
        for (var k = 0; k < byLine.Count; k++)
        {
            var (line, i) = byLine[k];
            if (line * (1f - LineMargin) > best) break;
            if (!TryWay(navigation, from, opponents[i].Position, out var length)) continue;
            if (length > best || (length == best && i > winner)) continue;
            best = length;
            winner = i;
            bestWay.Clear();
            bestWay.AddRange(trial);
        }
        if (winner < 0) return best;
        TargetIndex = winner;
        Goal = GoalKind.Opponent;
        GoalPosition = opponents[winner].Position;
        path.Clear();
        path.AddRange(bestWay);
        return best;
    }

    bool TryWay(NavigationWorld navigation, Vector3 from, Vector3 feet, out float length)
    {
        length = 0f;
        if (navigation.CalculatePath(from, feet + Lift, CharacterRadius, trial) != NavPathStatus.Complete) return false;
        length = Length(from, trial);
        return true;
    }

    /// <summary>Makes the way just found the way to go.</summary>
    void Keep(GoalKind goal, Vector3 position)
    {
        Goal = goal;
        GoalPosition = position;
        path.Clear();
        path.AddRange(trial);
    }

    static float Length(Vector3 from, List<NavCorner> corners)
    {
        var at = new Vector2(from.X, from.Y);
        var total = 0f;
        for (var i = 0; i < corners.Count; i++)
        {
            total += Vector2.Distance(at, corners[i].Position);
            at = corners[i].Position;
        }
        return total;
    }
}
