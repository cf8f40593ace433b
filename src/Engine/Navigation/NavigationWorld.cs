using Nightstep.Engine.Physics;
using Nightstep.Engine.Time;

namespace Nightstep.Engine.Navigation;

/// <summary>
/// Navigation of one runtime: the floor graph built from its physics world, the obstacles and links that
/// shape it, and the agents that walk it. Made on first use with <see cref="For"/>, it registers itself as a
/// frame system: every frame (after routines, before <c>OnLateFrame</c>) it rebuilds the graph if a ground
/// collider, an obstacle or a link changed, then moves every enabled agent by the scaled frame time.
/// </summary>
public sealed class NavigationWorld : IFrameSystem
{
    readonly PhysicsWorld physics;
    readonly List<NavAgent> agents = [];
    readonly List<NavObstacle> obstacles = [];
    readonly List<NavLink> links = [];
    readonly List<Bounds> obstacleState = [];
    int builtGeometryVersion = -1;
    bool dirty = true;

    NavigationWorld(PhysicsWorld physics) => this.physics = physics;

    public static NavigationWorld For(Runtime runtime) => runtime.GetService(static r =>
    {
        var world = new NavigationWorld(PhysicsWorld.For(r));
        r.AddFrameSystem(world);
        return world;
    });

    public static NavigationWorld Current => For(Runtime.Current);

    /// <summary>Blockers lower than this above a floor cut it (an agent must fit under anything it walks beneath).</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>How far above a point a floor may be and still count as under it (the ends of links, destinations).</summary>
    public float VerticalReach { get; set; } = 1f;

    internal FloorPathfinder Pathfinder { get; } = new();

    /// <summary>The floors and links, rebuilt first if anything they come from changed.</summary>
    public FloorGraph Graph
    {
        get
        {
            EnsureBuilt();
            return GraphUnchecked;
        }
    }

    internal FloorGraph GraphUnchecked { get; } = new();

    public IReadOnlyList<NavAgent> Agents => agents;

    internal void Add(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Remove(NavAgent agent) => agents.Remove(agent);

    internal void Add(NavObstacle obstacle)
    {
        if (obstacles.Contains(obstacle)) return;
        obstacles.Add(obstacle);
        dirty = true;
    }

    internal void Remove(NavObstacle obstacle)
    {
        if (obstacles.Remove(obstacle)) dirty = true;
    }

    internal void Add(NavLink link)
    {
        if (links.Contains(link)) return;
        links.Add(link);
        dirty = true;
    }

    internal void Remove(NavLink link)
    {
        if (links.Remove(link)) dirty = true;
    }

    /// <summary>
    /// The way an agent of <paramref name="radius"/> would walk from <paramref name="from"/> to <paramref name="to"/>
    /// (each projected onto the floor under it): <paramref name="corners"/> is cleared and filled, and the status
    /// says whether it reaches the destination. Uses no agent, so game code can plan for any character.
    /// </summary>
    public NavPathStatus CalculatePath(System.Numerics.Vector3 from, System.Numerics.Vector3 to, float radius, List<NavCorner> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        var graph = Graph;
        if (!graph.TryProject(from, VerticalReach, radius, out var start, out var startX)
            || !graph.TryProject(to, VerticalReach, radius, out var goal, out var goalX))
        {
            return NavPathStatus.Invalid;
        }
        var segments = graph.Segments;
        return Pathfinder.Find(graph, start, new System.Numerics.Vector2(startX, segments[start].Y), goal,
            new System.Numerics.Vector2(goalX, segments[goal].Y), radius, corners);
    }

    /// <summary>Asks for a rebuild before the graph is next used.</summary>
    public void MarkDirty() => dirty = true;

    public void Frame(Clock clock)
    {
        EnsureBuilt();
        var dt = clock.FrameDeltaTime;
        if (dt <= 0f) return;
        for (var i = 0; i < agents.Count; i++) agents[i].Tick(dt);
    }

    /// <summary>Rebuilds when the physics geometry, an obstacle's blocking box or the set of links changed.</summary>
    internal void EnsureBuilt()
    {
        if (!dirty && builtGeometryVersion == physics.GeometryVersion && !ObstaclesMoved()) return;
        RecordObstacles();
        builtGeometryVersion = physics.GeometryVersion;
        dirty = false;
        GraphUnchecked.Build(physics, obstacles, links, AgentHeight, VerticalReach);
    }

    // An obstacle's box is where the physics world put its colliders' bodies, and a body moves only in a step or
    // when placed at its transform (a teleport, a mover, a reshaped body); a collider joining, leaving or changing
    // shape changes the geometry version, and carving, enabling or disabling an obstacle marks the graph dirty.
    // So boxes checked once stand until the physics world steps or places a body: every agent asking for a path
    // in between (guards ask every frame) is answered from that one check. Boxes read from transforms (a collider
    // in the world without a shape in its body) can change without any of that, and are checked at every ask.
    long obstaclesCheckedAtStep = -1;
    int obstaclesCheckedAtPlacement = -1;
    bool obstaclesFollowTransforms;

    bool ObstaclesMoved()
    {
        if (!obstaclesFollowTransforms && !physics.IsStepping && obstaclesCheckedAtStep == physics.StepCount
            && obstaclesCheckedAtPlacement == physics.Placements) return false;
        if (obstacleState.Count != obstacles.Count) return true;
        var fromTransforms = false;
        for (var i = 0; i < obstacles.Count; i++)
        {
            var blocking = obstacles[i].TryGetBlockingBounds(out var b, out var followsTransform);
            fromTransforms |= followsTransform;
            if (!blocking) b = NotBlocking;
            if (b != obstacleState[i]) return true;
        }
        NoteObstaclesChecked(fromTransforms);
        return false;
    }

    void RecordObstacles()
    {
        obstacleState.Clear();
        var fromTransforms = false;
        foreach (var o in obstacles)
        {
            obstacleState.Add(o.TryGetBlockingBounds(out var b, out var followsTransform) ? b : NotBlocking);
            fromTransforms |= followsTransform;
        }
        NoteObstaclesChecked(fromTransforms);
    }

    void NoteObstaclesChecked(bool fromTransforms)
    {
        obstaclesCheckedAtStep = physics.StepCount;
        obstaclesCheckedAtPlacement = physics.Placements;
        obstaclesFollowTransforms = fromTransforms;
    }

    static readonly Bounds NotBlocking = new(new(float.MaxValue), new(float.MaxValue));

    /// <summary>Fills <paramref name="results"/> (cleared first) with the floors, the links and every agent's remaining path.</summary>
    public void CollectDebugLines(List<NavDebugLine> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var graph = Graph;
        var segments = graph.Segments;
        for (var i = 0; i < segments.Count; i++) results.Add(new NavDebugLine(NavDebugLineKind.Floor, segments[i].Start, segments[i].End));
        var links = graph.Links;
        for (var i = 0; i < links.Count; i++) results.Add(new NavDebugLine(NavDebugLineKind.Link, new(links[i].From, 0f), new(links[i].To, 0f)));
        foreach (var agent in agents) agent.AppendDebugPath(results);
    }
}
