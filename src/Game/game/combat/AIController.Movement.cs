using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Audio;
using Nightstep.Game.Player;

namespace Nightstep.Game.Combat;

public sealed partial class AIController : IFooting
{
    /// <summary>Per-frame rotation factor of the whirlwind spin, in degrees per unit of curve and rotate speed.</summary>
    const float CatchSpinDegrees = 10f;

    /// <summary>Per-frame pull toward the whirlwind's target point, in units per unit of curve.</summary>
    const float CatchPull = 0.6f;

    bool HasRoute()
    {
        foreach (var waypoint in waypoints)
        {
            if (waypoint is not null) return true;
        }
        return false;
    }

    void Patroling()
    {
        if (navAgent is null) return;
        navAgent.StoppingDistance = PatrolStoppingDistance;
        // The agent is let go before the way is asked for; the walk is shown once the frame's choice is known
        // (a guard waiting at a point used to be shown walking and then standing, every frame of its wait).
        navAgent.IsStopped = false;
        navAgent.SetDestination(WaypointPosition(m_CurrentWaypointIndex));
        if (navAgent.RemainingDistance > navAgent.StoppingDistance)
        {
            Move();
            return;
        }
        if (m_WaitTime <= 0f)
        {
            NextPoint();
            Move();
            m_WaitTime = startWaitTime;
        }
        else
        {
            Stop();
            m_WaitTime -= Clock.DeltaTime;
        }
    }

    public void NextPoint()
    {
        if (waypoints.Length == 0) return;
        m_CurrentWaypointIndex = (m_CurrentWaypointIndex + 1) % waypoints.Length;
        navAgent?.SetDestination(WaypointPosition(m_CurrentWaypointIndex));
    }

    /// <summary>A waypoint's position; an empty entry in a route keeps the guard where it stands.</summary>
    Vector3 WaypointPosition(int index) => waypoints[index]?.Position ?? tr.Position;

    void Chasing()
    {
        if (navAgent is null || robot is null) return;
        navAgent.StoppingDistance = stopDist;
        m_PlayerPosition = robot.Transform.Position;

        var turned = TurnToward(m_PlayerPosition);

        if (!m_CaughtPlayer)
        {
            Move();
            navAgent.SetDestination(m_PlayerPosition);
        }
        // Along the floor: both stand on it, and their roots sit at different heights above their feet.
        var between = robot.Transform.Position - tr.Position;
        var distance = MathF.Sqrt(between.X * between.X + between.Z * between.Z);
        if (navAgent.StoppingDistance >= distance)
        {
            Stop();
            m_CaughtPlayer = true;
            stoppedFacingNinja = turned;
        }
        else
        {
            m_CaughtPlayer = false;
        }
    }

    /// <summary>Turns about the vertical only: the yaw part of the look rotation toward <paramref name="point"/>; false when there is no way to turn (the rotation is not written).</summary>
    bool TurnToward(Vector3 point)
    {
        var toward = point - tr.Position;
        if (toward.LengthSquared() < 1e-10f) return false;
        var look = Rotation.LookRotation(Vector3.Normalize(toward), Vector3.UnitY);
        var yaw = new Quaternion(0f, look.Y, 0f, look.W);
        if (yaw.LengthSquared() < 1e-10f) return false;
        tr.WorldRotation = Quaternion.Slerp(tr.WorldRotation, Quaternion.Normalize(yaw), Math.Clamp(Clock.DeltaTime * ChaseTurnRate, 0f, 1f));
        return true;
    }

    /// <summary>Carried by the whirlwind: lifted above the ninja, spun around it and jittered sideways, as strongly as the catch curve says.</summary>
    void MoveToPlayer()
    {
        if (PlayerScript.Instance is not { } ninja) return;
        elapsed += Clock.DeltaTime * catchSpeed;
        playerPos = ninja.Transform.Position;
        var strength = catchCurve?.Evaluate(elapsed) ?? 0f;
        var lift = RandomRange(2f, 2.8f);
        posY += (playerPos.Y + lift - posY) * Math.Clamp(strength, 0f, 1f);
        tr.RotateAround(playerPos, Vector3.UnitY, rotateSpeed * CatchSpinDegrees * strength);

        var away = tr.Position - playerPos;
        var d = away.Length() > 0.00001f ? Vector3.Normalize(away) : Vector3.Zero;
        var target = new Vector3(playerPos.X + d.X + RandomRange(-2f, 2f), posY, playerPos.Z + d.Z);
        tr.Position = VectorMath.MoveTowards(tr.Position, target, strength * CatchPull);
    }

    float RandomRange(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>A living guard walks on its floor unless the whirlwind carries it.</summary>
    bool IFooting.OnFloor => !isDead && !caught;
}
