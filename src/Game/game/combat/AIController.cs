using System.Numerics;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Physics;
using Nightstep.Engine;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Combat;

/// <summary>
/// The brain of one guard. Every frame it picks one behaviour, in this precedence: stopped for good (the
/// guard or the ninja is dead), idle (no level is being played), carried by the ninja's whirlwind (caught),
/// then by perception: chase the ninja when it is noticed and not hiding, otherwise patrol the waypoints
/// (a stationary guard chases whenever it notices the ninja, hiding or not). Perception is a sphere on the
/// player mask plus a same-floor test by height alone: no view cone and no line of sight. The guard never
/// attacks; its weapon component does, whenever the chase has brought it within reach.
/// </summary>
public sealed partial class AIController : Behaviour
{
    /// <summary>Two heights closer than this are the same floor.</summary>
    public const float SameFloorHeight = 2f;

    /// <summary>Stopping distance while walking a patrol route.</summary>
    public const float PatrolStoppingDistance = 1f;

    /// <summary>Turning rate toward the ninja while chasing (per second, as a blend factor).</summary>
    public const float ChaseTurnRate = 12f;

    public NavAgent? navAgent;
    public float viewRadius = 15f;
    public LayerMask playerMask;
    public LayerMask layerMask;
    public float startWaitTime = 4f;
    public bool isDead;
    public bool dontPatrol;
    public Transform?[] waypoints = new Transform?[2];
    public float catchSpeed = 0.5f;
    public float rotateSpeed = 10f;
    public AnimationCurve? catchCurve;
    public float raycastDistance;

    // Run-time state.
    /// <summary>The ninja's colliders the last look found within the view radius; a look off the guard's floor finds none.</summary>
    public readonly List<Collider> playerInRange = [];
    Vector3 m_PlayerPosition;
    float m_WaitTime;
    bool m_playerInRange;
    bool m_CaughtPlayer;
    SceneObject? robot;
    AnimationController? animationController;
    bool isHiding;
    bool playerDied;
    float stopDist;
    int m_CurrentWaypointIndex;
    float elapsed;
    float posY;
    bool caught;
    Vector3 playerPos;
    Transform tr = null!;

    /// <summary>This frame's chase stopped the guard in reach after turning it toward the ninja (a write of its pose).</summary>
    bool stoppedFacingNinja;

    /// <summary>The height of the floor the guard stood on when the whirlwind caught it.</summary>
    float caughtFromHeight;

    readonly Random random = Runtime.Current.NewRandom();
    readonly Action onEnterHide;
    readonly Action onExitHide;
    readonly Action onPlayerDied;
    bool subscribed;

    public AIController()
    {
        onEnterHide = OnEnterHide;
        onExitHide = OnExitHide;
        onPlayerDied = EndGame;
    }

    // Read-outs for the level's debug view and tests.
    public bool PlayerNoticed => m_playerInRange;
    public bool InReach => m_CaughtPlayer;
    public bool IsCaught => caught;
    public bool PlayerIsHiding => isHiding;
    public bool PlayerHasDied => playerDied;
    public float StoppingDistance => stopDist;
    public int CurrentWaypointIndex => m_CurrentWaypointIndex;
    public float WaitTimeLeft => m_WaitTime;
    public float CatchTime => elapsed;
    public SceneObject? NoticedPlayer => robot;

    protected override void OnStart()
    {
        if (navAgent is not null) stopDist = navAgent.StoppingDistance;
        PlayerScript.OnHide += onEnterHide;
        PlayerScript.OnHideEnd += onExitHide;
        GameManager.OnPlayerDied += onPlayerDied;
        subscribed = true;
        tr = Transform;
        animationController = GetComponent<AnimationController>();
        m_CaughtPlayer = false;
        m_PlayerPosition = Vector3.Zero;
        m_WaitTime = startWaitTime;
        m_CurrentWaypointIndex = 0;
        if (navAgent is not null) navAgent.IsStopped = false;
        if (!dontPatrol && !HasRoute())
        {
            Log.Warning("AIController: a guard without a waypoint stands still and only chases.", SceneObject);
            dontPatrol = true;
        }
    }

    // Subscribed for the guard's whole life, not only while it is switched on: taking a handler out of these
    // events builds a new invocation list, garbage a kill would make when its body is switched off. The
    // handlers only set flags, which a body switched off never reads.
    protected override void OnDestroyed()
    {
        if (!subscribed) return;
        PlayerScript.OnHide -= onEnterHide;
        PlayerScript.OnHideEnd -= onExitHide;
        GameManager.OnPlayerDied -= onPlayerDied;
        subscribed = false;
    }

    protected override void OnFrame()
    {
        if (isDead || playerDied)
        {
            Stop();
            // Zeroing the velocity alone lets the agent pick up speed again toward its last destination
            // within the frame; this state is final, so the agent is held for good.
            if (navAgent is not null) navAgent.IsStopped = true;
            return;
        }
        if (!SA.IsGame) return;
        if (caught)
        {
            Stop();
            MoveToPlayer();
            return;
        }
        stoppedFacingNinja = false;
        EnviromentView();
        if (!isHiding && m_playerInRange)
        {
            Chasing();
        }
        else if (!dontPatrol)
        {
            Patroling();
            return;
        }
        else if (m_playerInRange)
        {
            Chasing();
        }
        BlockingRay();
    }

    void BlockingRay()
    {
        // Stopped in reach this frame and turned toward the ninja: a hit would only stop the guard again, and a
        // miss would only write back onto the plane the position it already has (its pose was written as it
        // turned), so the ray is not cast.
        if (stoppedFacingNinja && WriteOntoPlaneKeepsPosition()) return;
        if (Physics.Raycast(tr.Position + Vector3.UnitY, tr.Forward, raycastDistance, layerMask))
        {
            Stop();
            return;
        }
        var p = tr.Position;
        tr.Position = new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>Whether putting the guard onto z = 0 would leave its local position as it is, bit for bit.</summary>
    bool WriteOntoPlaneKeepsPosition()
    {
        var p = tr.Position;
        var onPlane = new Vector3(p.X, p.Y, 0f);
        var local = tr.Parent is { } parent ? parent.InverseTransformPoint(onPlane) : onPlane;
        var kept = tr.LocalPosition;
        return BitConverter.SingleToInt32Bits(local.X) == BitConverter.SingleToInt32Bits(kept.X)
            && BitConverter.SingleToInt32Bits(local.Y) == BitConverter.SingleToInt32Bits(kept.Y)
            && BitConverter.SingleToInt32Bits(local.Z) == BitConverter.SingleToInt32Bits(kept.Z);
    }

    void EnviromentView()
    {
        // Off the guard's floor or plainly outside its sphere, the ninja's capsule (all the player layer holds)
        // would not be noticed: the search of the sphere is left out, with the answer it would give.
        if (PlayerLayerShortcut.CapsuleBox(playerMask, out var capsule))
        {
            var at = tr.Position;
            if (!(MathF.Abs(at.Y - capsule.Min.Y) < SameFloorHeight) || PlayerLayerShortcut.Apart(at, viewRadius, capsule))
            {
                playerInRange.Clear();
                m_playerInRange = false;
                return;
            }
        }
        Physics.OverlapSphere(tr.Position, viewRadius, playerInRange, playerMask);
        if (playerInRange.Count == 0)
        {
            m_playerInRange = false;
            return;
        }
        // Feet against feet: the guard's root is at its feet, the ninja's is well above them, so the bottom
        // of the collider found stands for its feet and the window is the same above and below.
        var first = playerInRange[0];
        if (MathF.Abs(tr.Position.Y - first.Bounds.Min.Y) < SameFloorHeight)
        {
            robot = first.SceneObject;
            m_playerInRange = true;
        }
        else
        {
            playerInRange.Clear();
            m_playerInRange = false;
        }
    }

    /// <summary>
    /// Held by (or released from) the ninja's whirlwind. While held, the catch motion owns the guard's place,
    /// so the agent stops writing it (it would keep the guard on the floor); on release the guard lands on the
    /// floor below where it was carried and walks on from there.
    /// </summary>
    public void SetCaught(bool caught)
    {
        if (this.caught == caught) return;
        this.caught = caught;
        if (caught) caughtFromHeight = Transform.Position.Y;
        if (navAgent is null) return;
        navAgent.UpdatePosition = !caught;
        // Carried up to 3.8 units high, a guard is nearer the floor above than its own: land it on its own.
        var p = Transform.Position;
        if (!caught && navAgent.IsActiveAndEnabled) navAgent.Warp(new Vector3(p.X, caughtFromHeight, 0f));
    }

    public void SetDistance(float x) => stopDist = x;

    public void OnEnterHide() => isHiding = true;

    public void OnExitHide() => isHiding = false;

    /// <summary>The ninja died: this guard stops for good.</summary>
    public void EndGame() => playerDied = true;

    void Stop()
    {
        animationController?.MoveStop();
        if (navAgent is not null) navAgent.Velocity = Vector3.Zero;
    }

    void Move()
    {
        animationController?.Move();
        if (navAgent is not null) navAgent.IsStopped = false;
    }
}
