using System.Numerics;

namespace Nightstep.Engine.Navigation;

/// <summary>
/// Walks its object along the floors of the current runtime's <see cref="NavigationWorld"/>: toward
/// <see cref="SetDestination"/>'s point on the floor under it, accelerating up to <see cref="Speed"/>, braking
/// to rest within <see cref="StoppingDistance"/>, turning to face where it walks at <see cref="AngularSpeed"/>,
/// and climbing links (stairs) on the way. It never leaves the floors, keeps <see cref="Radius"/> from their
/// ends and its height at the floor plus <see cref="BaseOffset"/>. It moves the transform itself (it is no
/// physics body). If game code moves the transform, the agent carries on from the floor point under the new
/// place; while game code keeps moving it every frame, the agent leaves its height alone.
/// </summary>
public sealed class NavAgent : Behaviour
{
    readonly List<NavCorner> corners = [];
    readonly List<NavCorner> scratch = [];
    float speed = 3.5f;
    float acceleration = 8f;
    float angularSpeed = 120f;
    float stoppingDistance;
    float radius = 0.5f;
    float baseOffset;
    Vector3 velocity;
    NavigationWorld? world;

    int segment = -1;
    Vector2 position;
    Vector2 knownTransform;
    int nextCorner;
    int graphVersion = -1;
    bool climbing;
    bool heldByGame;
    int knownVersion = -1;
    bool repathPending;
    bool hasDestination;
    Vector3 requested;
    Vector3 destination;
    NavPathStatus status = NavPathStatus.Invalid;

    // What the path was found for. Patrolling guards ask for the same destination every frame; while it, the
    // floor the agent stands on and the graph stay the same, and the agent has only walked its path toward the
    // next corner, a fresh search would give the corners still ahead, so the path is kept instead.
    bool pathKept;
    Vector3 pathTarget;
    int pathSegment;
    int pathGraphVersion;

    // At rest: the last frame moved nothing and left the velocity where the next frame would put it again (a guard
    // waiting at a patrol point, one that arrived). While nothing the frame reads has changed since (the transform,
    // the floors, the path, the settings), the next frame would do the same nothing, and is skipped.
    bool resting;
    int restWorldVersion;

    /// <summary>Top walking speed in units per second.</summary>
    public float Speed { get => speed; set => Settle(ref speed, NonNegative(value)); }

    /// <summary>How fast the velocity may change, in units per second squared.</summary>
    public float Acceleration { get => acceleration; set => Settle(ref acceleration, NonNegative(value)); }

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get => angularSpeed; set => Settle(ref angularSpeed, NonNegative(value)); }

    /// <summary>The agent comes to rest this far (along its path) from the destination.</summary>
    public float StoppingDistance { get => stoppingDistance; set => Settle(ref stoppingDistance, NonNegative(value)); }

    /// <summary>How close the agent's centre comes to the end of a floor (or an obstacle).</summary>
    public float Radius { get => radius; set { radius = NonNegative(value); MarkMoved(); } }

    /// <summary>Height of the object's position above the floor.</summary>
    public float BaseOffset { get => baseOffset; set { baseOffset = value; MarkMoved(); } }

    /// <summary>While set the agent brakes to a halt and stays there; it keeps its path.</summary>
    public bool IsStopped { get => isStopped; set => Settle(ref isStopped, value); }
    bool isStopped;

    /// <summary>Slow down on the approach so it stops at the stopping distance rather than overshooting.</summary>
    public bool AutoBraking { get => autoBraking; set => Settle(ref autoBraking, value); }
    bool autoBraking = true;

    /// <summary>Whether the agent writes its position to the transform.</summary>
    public bool UpdatePosition { get => updatePosition; set => Settle(ref updatePosition, value); }
    bool updatePosition = true;

    /// <summary>Whether the agent turns the transform to face where it walks.</summary>
    public bool UpdateRotation { get => updateRotation; set => Settle(ref updateRotation, value); }
    bool updateRotation = true;

    /// <summary>The current velocity; setting it replaces the velocity the agent accelerates from.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) throw new ArgumentOutOfRangeException(nameof(value), value, "The velocity must be finite.");
            if (!BitwiseEquality.Same(value, velocity)) resting = false;
            velocity = value;
        }
    }

    /// <summary>The floor point the agent is heading for (its own position when it has none).</summary>
    public Vector3 Destination => hasDestination ? destination : Transform.Position;

    public bool HasPath => hasDestination && status != NavPathStatus.Invalid;
    public NavPathStatus PathStatus => hasDestination ? status : NavPathStatus.Invalid;

    /// <summary>The destination cannot be reached; the agent goes as near as it can.</summary>
    public bool IsPathPartial => HasPath && status == NavPathStatus.Partial;

    /// <summary>Whether the agent stands on a floor (after its first update or <see cref="Warp"/>).</summary>
    public bool IsOnFloor => segment >= 0;

    /// <summary>The remaining corners of the path, the last being the destination (or the nearest reachable point).</summary>
    public IReadOnlyList<NavCorner> Corners => corners;
    public int NextCorner => nextCorner;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || nextCorner >= corners.Count) return 0f;
            var total = Vector2.Distance(position, corners[nextCorner].Position);
            for (var i = nextCorner + 1; i < corners.Count; i++) total += Vector2.Distance(corners[i - 1].Position, corners[i].Position);
            return total;
        }
    }

    NavigationWorld World => world ??= NavigationWorld.For(Runtime.Current);

    /// <summary>
    /// Finds a way to the floor point under <paramref name="target"/>; false when there is none at all. Asked for
    /// the same point again, the agent keeps the way it has while a search would find the same one (nothing moved
    /// it off its path, its floor and the floors are unchanged).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z)) throw new ArgumentOutOfRangeException(nameof(target), target, "The destination must be finite.");
        if (!hasDestination) resting = false;
        hasDestination = true;
        var graph = World.Graph;
        if (!Seat(graph))
        {
            resting = false;
            requested = target;
            pathKept = false;
            status = NavPathStatus.Invalid;
            corners.Clear();
            return false;
        }
        if (climbing)
        {
            requested = target;
            repathPending = true;
            resting = false;
        }
        else if (repathPending || !StillFor(target, graph))
        {
            requested = target;
            Repath(graph);
        }
        return status != NavPathStatus.Invalid;
    }

    /// <summary>Whether the path in hand is the one a search for <paramref name="target"/> from here would find now.</summary>
    bool StillFor(Vector3 target, FloorGraph graph) =>
        pathKept && segment == pathSegment && graph.Version == pathGraphVersion && BitwiseEquality.Same(target, pathTarget);

    /// <summary>Forgets the destination; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        resting = false;
        hasDestination = false;
        pathKept = false;
        corners.Clear();
        nextCorner = 0;
        status = NavPathStatus.Invalid;
    }

    /// <summary>Whether the floor point under <paramref name="target"/> can be reached from where the agent stands.</summary>
    public bool CanReach(Vector3 target) => CalculatePath(target, scratch) == NavPathStatus.Complete;

    /// <summary>Fills <paramref name="path"/> with the corners of a way to <paramref name="target"/> without following it.</summary>
    public NavPathStatus CalculatePath(Vector3 target, List<NavCorner> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        var graph = World.Graph;
        if (!Seat(graph) || !graph.TryProject(target, World.VerticalReach, radius, out var goal, out var x)) return NavPathStatus.Invalid;
        return World.Pathfinder.Find(graph, segment, position, goal, new Vector2(x, graph.Segments[goal].Y), radius, path);
    }

    /// <summary>Places the agent at once on the floor point under <paramref name="target"/> and finds its way again from there.</summary>
    public bool Warp(Vector3 target)
    {
        var graph = World.Graph;
        resting = false;
        velocity = Vector3.Zero;
        climbing = false;
        if (!graph.TryProject(target - new Vector3(0f, baseOffset, 0f), World.VerticalReach, radius, out var s, out var x))
        {
            segment = -1;
            return false;
        }
        segment = s;
        position = new Vector2(x, graph.Segments[s].Y);
        graphVersion = graph.Version;
        Write(force: true);
        if (hasDestination) Repath(graph);
        return true;
    }

    protected override void OnEnabled()
    {
        World.Add(this);
        segment = -1;
    }

    protected override void OnDisabled()
    {
        World.Remove(this);
        ResetPath();
        velocity = Vector3.Zero;
        climbing = false;
        segment = -1;
    }

    /// <summary>How far game code must hold the object off the agent's height for the agent to leave the height alone.</summary>
    const float HeldTolerance = 0.01f;

    // Drivers write their settings every frame, mostly unchanged: only a change wakes an agent at rest.
    void Settle(ref float field, float value)
    {
        if (!BitwiseEquality.Same(field, value)) resting = false;
        field = value;
    }

    void Settle(ref bool field, bool value)
    {
        if (field != value) resting = false;
        field = value;
    }

    void MarkMoved()
    {
        segment = -1;
        resting = false;
    }

    /// <summary>Makes sure the agent knows its floor: after enabling, after the graph changed, after game code moved the transform.</summary>
    bool Seat(FloorGraph graph)
    {
        var p = Transform.Position;
        // Game code wrote the transform since the agent did (even the same value): if it holds the object off
        // the agent's height, the agent leaves the height alone this frame.
        var writtenByGame = Transform.Version != knownVersion;
        knownVersion = Transform.Version;
        heldByGame = writtenByGame && segment >= 0 && MathF.Abs(p.Y - (position.Y + baseOffset)) > HeldTolerance;
        var movedByGame = new Vector2(p.X, p.Y) != knownTransform;
        if (segment >= 0 && !movedByGame && graph.Version == graphVersion) return true;
        if (climbing && !movedByGame && segment >= 0)
        {
            // Mid-link: floors changed under it; it finds them again when it arrives.
            repathPending = true;
            return true;
        }
        var from = segment >= 0 && !movedByGame ? new Vector3(position, 0f) : p - new Vector3(0f, baseOffset, 0f);
        resting = false;
        pathKept = false; // seated afresh: the next destination is searched for from the new place
        knownTransform = new Vector2(p.X, p.Y);
        climbing = false;
        var changedGraph = graph.Version != graphVersion;
        graphVersion = graph.Version;
        if (!graph.TryProject(from, World.VerticalReach, radius, out var s, out var x))
        {
            segment = -1;
            return false;
        }
        segment = s;
        position = new Vector2(x, graph.Segments[s].Y);
        if (hasDestination && (changedGraph || movedByGame)) repathPending = true;
        return true;
    }

    /// <summary>Finds the floor of the current graph under the agent's place; false (no floor, no path) when there is none.</summary>
    bool Reseat(FloorGraph graph)
    {
        resting = false;
        graphVersion = graph.Version;
        if (graph.TryProject(new Vector3(position, 0f), World.VerticalReach, radius, out var s, out var x))
        {
            segment = s;
            position = new Vector2(x, graph.Segments[s].Y);
            return true;
        }
        segment = -1;
        velocity = Vector3.Zero;
        status = NavPathStatus.Invalid;
        corners.Clear();
        nextCorner = 0;
        return false;
    }

    void Repath(FloorGraph graph)
    {
        resting = false;
        repathPending = false;
        nextCorner = 0;
        pathKept = true;
        pathTarget = requested;
        pathSegment = segment;
        pathGraphVersion = graph.Version;
        if (!graph.TryProject(requested, World.VerticalReach, radius, out var goal, out var x))
        {
            status = NavPathStatus.Invalid;
            corners.Clear();
            return;
        }
        var y = graph.Segments[goal].Y;
        destination = new Vector3(x, y + baseOffset, 0f);
        status = World.Pathfinder.Find(graph, segment, position, goal, new Vector2(x, y), radius, corners);
    }

    /// <summary>One frame of walking (called by the navigation world).</summary>
    internal void Tick(float dt)
    {
        if (!IsActiveAndEnabled) return;
        var graph = World.GraphUnchecked;
        if (StillAtRest(graph)) return;
        if (!Seat(graph))
        {
            velocity = Vector3.Zero;
            return;
        }
        if (repathPending && !climbing && hasDestination) Repath(graph);

        var hasTarget = HasPath && nextCorner < corners.Count;
        var direction = Vector2.Zero;
        if (hasTarget)
        {
            var to = corners[nextCorner].Position - position;
            var length = to.Length();
            direction = length > 1e-6f ? to / length : Vector2.Zero;
        }
        var desiredSpeed = 0f;
        var remaining = RemainingDistance;
        if (hasTarget && !IsStopped && remaining > stoppingDistance)
        {
            desiredSpeed = speed;
            if (AutoBraking) desiredSpeed = MathF.Min(speed, MathF.Sqrt(2f * acceleration * (remaining - stoppingDistance)));
        }

        var wanted = direction * desiredSpeed;
        var v = MoveTowards(new Vector2(velocity.X, velocity.Y), wanted, acceleration * dt);
        velocity = new Vector3(v, 0f);
        var before = position;
        var along = hasTarget ? Vector2.Dot(v, direction) * dt : 0f;
        if (along > 0f) Advance(along, graph);
        else if (!climbing && v.X != 0f && (!HasPath || along < 0f))
        {
            position.X = graph.Segments[segment].Clamp(position.X + v.X * dt, radius);
            // Coasting away from the path: from here a search might take another way (the stair behind).
            pathKept = false;
        }

        if (position != before) Write(force: false);
        if (UpdateRotation) Face(new Vector2(velocity.X, velocity.Y), dt);
        NoteRest(desiredSpeed == 0f && BitwiseEquality.Same(v, wanted) && BitwiseEquality.Same(position, before) && !repathPending && !climbing);
    }

    /// <summary>
    /// Whether this frame would change nothing: the last one was at rest (no wanted speed, the velocity already the
    /// wanted one, nothing moved), and since then no write of the transform (nor of an ancestor's pose), no new
    /// floors and no call that changes the path or the settings.
    /// </summary>
    bool StillAtRest(FloorGraph graph)
    {
        if (!resting || segment < 0 || graph.Version != graphVersion || Transform.Version != knownVersion
            || Transform.WorldVersion != restWorldVersion) return false;
        heldByGame = false; // what Seat finds for a transform nobody wrote
        return true;
    }

    void NoteRest(bool atRest)
    {
        resting = atRest;
        if (atRest) restWorldVersion = Transform.WorldVersion;
    }

    /// <summary>Moves <paramref name="distance"/> along the path, corner after corner.</summary>
    void Advance(float distance, FloorGraph graph)
    {
        while (distance > 0f && nextCorner < corners.Count)
        {
            var corner = corners[nextCorner];
            var to = corner.Position - position;
            var length = to.Length();
            if (corner.ViaLink) climbing = true;
            if (distance < length)
            {
                position += to / length * distance;
                return;
            }
            position = corner.Position;
            segment = corner.Segment;
            distance -= length;
            nextCorner++;
            climbing = false;
            if (nextCorner == corners.Count) velocity = Vector3.Zero; // arrived: no coasting past the end
            if (repathPending && hasDestination)
            {
                // The floors were rebuilt while it climbed: the corner's floor is one of the old graph's.
                if (graph.Version != graphVersion && !Reseat(graph)) return;
                Repath(graph);
                if (status == NavPathStatus.Invalid) return;
            }
        }
    }

    /// <summary>
    /// Puts the object at the agent's place. In a frame in which game code also held the object off the
    /// agent's height (a guard carried by a whirlwind), the agent moves it along the floor only and leaves its
    /// height to the game; it sets the height again in the first frame the object is left alone.
    /// </summary>
    void Write(bool force)
    {
        if (!UpdatePosition && !force) return;
        var p = Transform.Position;
        var height = heldByGame && !force ? p.Y : position.Y + baseOffset;
        Transform.Position = new Vector3(position.X, height, p.Z);
        var written = Transform.Position;
        knownTransform = new Vector2(written.X, written.Y);
        knownVersion = Transform.Version;
    }

    // The last velocity and rotation found already facing their way: an agent walking steadily faces the same
    // way frame after frame, and the look rotation and the angle between need not be worked out again.
    float facedVelocityX = float.NaN;
    Quaternion facedRotation;

    void Face(Vector2 v, float dt)
    {
        if (MathF.Abs(v.X) < 0.05f) return;
        var current = Transform.WorldRotation;
        if (BitwiseEquality.Same(v.X, facedVelocityX) && BitwiseEquality.Same(current, facedRotation)) return;
        var target = Rotation.LookRotation(new Vector3(v.X, 0f, 0f));
        var angle = Rotation.Angle(current, target);
        if (angle < 1e-3f)
        {
            facedVelocityX = v.X;
            facedRotation = current;
            return;
        }
        var step = angularSpeed * dt;
        Transform.WorldRotation = step >= angle ? target : Quaternion.Slerp(current, target, step / angle);
        knownVersion = Transform.Version;
    }

    static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDelta)
    {
        var delta = to - from;
        var length = delta.Length();
        return length <= maxDelta || length < 1e-9f ? to : from + delta / length * maxDelta;
    }

    internal void AppendDebugPath(List<NavDebugLine> lines)
    {
        if (!HasPath) return;
        var from = new Vector3(position, 0f);
        for (var i = nextCorner; i < corners.Count; i++)
        {
            var to = new Vector3(corners[i].Position, 0f);
            lines.Add(new NavDebugLine(NavDebugLineKind.Path, from, to));
            from = to;
        }
    }

    static float NonNegative(float value)
    {
        if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The value must be a finite number of at least 0.");
        return value;
    }
}
