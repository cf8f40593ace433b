using System.Numerics;

namespace Nightstep.Engine.Rendering;

/// <summary>Receives outlines of debug shapes in world space (the window draws them over the scene when asked).</summary>
public interface IDebugShapeSink
{
    void Line(Vector3 from, Vector3 to, Color color);
    void Box(Vector3 center, Quaternion rotation, Vector3 size, Color color);
    void Sphere(Vector3 center, float radius, Color color);
    void Capsule(Vector3 pointA, Vector3 pointB, float radius, Color color);
}

/// <summary>A subsystem that can show its shapes for debugging (physics colliders, navigation floors).</summary>
public interface IDebugShapeSource
{
    /// <summary>A short label for the overlay, such as "physics".</summary>
    string DebugName { get; }

    void DrawDebugShapes(IDebugShapeSink sink);
}
