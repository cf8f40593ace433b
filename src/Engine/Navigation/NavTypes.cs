using System.Numerics;

namespace Nightstep.Engine.Navigation;

/// <summary>A walkable stretch of floor: the line at height <see cref="Y"/> from <see cref="MinX"/> to <see cref="MaxX"/> in the plane z = 0.</summary>
public readonly record struct FloorSegment(float Y, float MinX, float MaxX)
{
    public float Length => MaxX - MinX;
    public Vector3 Start => new(MinX, Y, 0f);
    public Vector3 End => new(MaxX, Y, 0f);

    /// <summary>The nearest x an agent of <paramref name="radius"/> can stand at (the middle when the segment is too short for it).</summary>
    public float Clamp(float x, float radius) =>
        Length <= 2f * radius ? (MinX + MaxX) * 0.5f : Math.Clamp(x, MinX + radius, MaxX - radius);
}

/// <summary>A link between two floor segments (a stair): walked in a straight line from <see cref="From"/> to <see cref="To"/>.</summary>
public readonly record struct FloorLink(int FromSegment, Vector2 From, int ToSegment, Vector2 To, float Cost, bool Bidirectional, NavLink Source);

/// <summary>How much of the way to a destination a path covers.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached (a closed gate, no stair); the path ends at the nearest reachable point.</summary>
    Partial,

    /// <summary>No path: the agent or the destination is on no floor.</summary>
    Invalid,
}

/// <summary>One corner of an agent's path: walk (or climb a link) to <see cref="Position"/>, which is on <see cref="Segment"/>.</summary>
public readonly record struct NavCorner(Vector2 Position, int Segment, bool ViaLink);

public enum NavDebugLineKind
{
    Floor,
    Link,
    Path,
}

/// <summary>A line of the navigation debug view.</summary>
public readonly record struct NavDebugLine(NavDebugLineKind Kind, Vector3 From, Vector3 To);
