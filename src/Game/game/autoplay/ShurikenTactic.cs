using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Game.Abilities;
using Nightstep.Game.Player;

namespace Nightstep.Game.Autoplay;

/// <summary>
/// The shuriken in the autoplayer's hands. A pistol guard along the ninja's floor, within a throw and with no wall
/// between, is cut down from afar: the aim stick is held toward it for a few frames and let go, as a player
/// would. When no opponent can be walked to (no stairs lead to its floor), the shuriken is thrown at the nearest
/// one and the ninja teleports to it once it has come to rest on a floor.
/// </summary>
public sealed class ShurikenTactic : IAbilityTactic
{
    /// <summary>How far along a floor a flat throw is sure to carry.</summary>
    public const float ThrowRange = 9f;

    /// <summary>Frames the aim is held before it is let go (the aim starts with the first).</summary>
    const int AimFrames = 4;

    /// <summary>Seconds after a throw to teleport at the latest, wherever the shuriken is.</summary>
    const double TeleportAfter = 1.2;

    enum Step { Ready, Aiming, Flying }

    Step step;
    int aimed;
    Vector2 aim;
    bool teleportAfter;
    float targetFloorY;
    double thrownAt;

    public string Name => "shuriken";

    public void Reset()
    {
        step = Step.Ready;
        aimed = 0;
    }

    public bool Act(Situation situation, ref Command command, out bool used)
    {
        ArgumentNullException.ThrowIfNull(situation);
        used = false;
        var shuriken = Shuriken.instance;
        if (shuriken is null || shuriken.IsDestroyed) { step = Step.Ready; return false; }
        switch (step)
        {
            case Step.Aiming:
                if (++aimed < AimFrames) { command.Aim = aim; return true; }
                // Let go: the throw.
                step = Step.Flying;
                thrownAt = situation.Time;
                used = true;
                return true;
            case Step.Flying:
                if (!teleportAfter || shuriken.createdShuriken is not { IsDestroyed: false } live || !live.ActiveInHierarchy)
                {
                    step = Step.Ready;
                    return false;
                }
                var thrown = live.GetComponent<ShurikenObject>();
                var height = live.Transform.Position.Y - targetFloorY;
                // On the far floor: come to rest on it, or still above it when time is up. Anywhere else the
                // shuriken is let expire (the ninja stays where it threw from).
                var there = thrown is { groundedPlayer: true } ? MathF.Abs(height) < 1.5f : height > 0f && height < 3f;
                if (there && (thrown is { groundedPlayer: true } || situation.Time - thrownAt > TeleportAfter))
                {
                    command.Press = PlayerAction.Teleport;
                    step = Step.Ready;
                    return true;
                }
                return situation.Time - thrownAt <= TeleportAfter + 0.5;
        }

        if (!Ready(shuriken) || situation.Ninja is not { groundedPlayer: true }) return false;
        var feet = situation.NinjaFeet;
        if (situation.Goal == GoalKind.None && situation.Opponents.Count > 0)
        {
            // Nothing can be walked to: throw at the nearest opponent and follow the shuriken there.
            var nearest = 0;
            for (var i = 1; i < situation.Opponents.Count; i++)
            {
                if (Vector3.DistanceSquared(situation.Opponents[i].Position, feet) < Vector3.DistanceSquared(situation.Opponents[nearest].Position, feet)) nearest = i;
            }
            var to = situation.Opponents[nearest].Position;
            Begin(Lob(to.X - feet.X, to.Y - (feet.Y + Content.Characters.NinjaTemplate.StandHeight)), teleport: true, to.Y);
            return true;
        }
        for (var i = 0; i < situation.Opponents.Count; i++)
        {
            var o = situation.Opponents[i];
            if (!o.IsPistol || !situation.OnNinjaFloor(o.Position)) continue;
            var dx = o.Position.X - feet.X;
            if (MathF.Abs(dx) > ThrowRange || MathF.Abs(dx) < 2f || WallBetween(feet, o.Position)) continue;
            Begin(new Vector2(MathF.Sign(dx), 0.12f), teleport: false, feet.Y);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The aim of a throw that tops out <see cref="Clearance"/> above a floor <paramref name="dy"/> above the hand and
    /// comes down on it: up fast enough to reach that height, along with what is left of the throw's speed.
    /// </summary>
    static Vector2 Lob(float dx, float dy)
    {
        var v = Shuriken.ThrowImpulse;
        var g = MathF.Abs(Physics.Gravity.Y);
        var up = MathF.Min(MathF.Sqrt(2f * g * MathF.Max(dy + Clearance, 0.5f)), v * 0.95f);
        var along = MathF.Sqrt(v * v - up * up);
        return new Vector2(MathF.Sign(dx) * along, up) / v;
    }

    /// <summary>How high above the far floor the throw tops out.</summary>
    const float Clearance = 1.5f;

    void Begin(Vector2 direction, bool teleport, float floorY)
    {
        aim = Vector2.Normalize(direction);
        aimed = 0;
        step = Step.Aiming;
        teleportAfter = teleport;
        targetFloorY = floorY;
    }

    /// <summary>The aim control shows its ready face: no shuriken in flight, no cooldown.</summary>
    static bool Ready(Shuriken shuriken) =>
        !shuriken.IsAiming && shuriken.joystick is { IsDestroyed: false } stick && stick.SceneObject.ActiveInHierarchy
        && shuriken.createdShuriken is not { ActiveSelf: true };

    static bool WallBetween(Vector3 from, Vector3 to)
    {
        var origin = from + new Vector3(0f, 1.2f, 0f);
        var delta = to.X - from.X;
        return Physics.Raycast(origin, new Vector3(MathF.Sign(delta), 0f, 0f), out var hit, MathF.Abs(delta), LayerMask.Of(Combat.CombatLayers.Default))
            && hit.SceneObject.Tag != "Enemy";
    }
}
