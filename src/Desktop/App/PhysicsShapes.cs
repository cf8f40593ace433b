/*
 * Collects the colliders into a reused list on each Draw, then picks a colour and sends one
 * outline per shape to the sink, which does the drawing.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;

namespace Nightstep.Desktop.App;

/// <summary>
/// Outlines of the physics world's colliders for the debug overlay: static green, kinematic cyan, dynamic
/// orange (grey while asleep), triggers yellow. Reads the world without creating one.
/// </summary>
sealed class PhysicsShapes
{
    static readonly Color Static = new(0.3f, 0.9f, 0.4f);
    static readonly Color Kinematic = new(0.3f, 0.85f, 1f);
    static readonly Color Dynamic = new(1f, 0.6f, 0.2f);
    static readonly Color Sleeping = new(0.6f, 0.6f, 0.6f);
    static readonly Color Trigger = new(1f, 0.9f, 0.2f);
    readonly List<DebugShape> shapes = [];

    public int Count => shapes.Count;

    public void Draw(Runtime runtime, IDebugShapeSink sink)
    {
        // Cleared before the early return, so Count drops to 0 when there is no physics world.
        shapes.Clear();
        if (runtime.FindService<PhysicsWorld>() is not { } world) return;
        PhysicsDebugView.Collect(world, shapes);
        foreach (var s in shapes)
        {
            // The first match wins: a sleeping trigger stays yellow, and a sleeping body is grey
            // whatever its type.
            var color = s.IsTrigger ? Trigger
                : s.IsSleeping ? Sleeping
                : s.BodyType switch { BodyType.Dynamic => Dynamic, BodyType.Kinematic => Kinematic, _ => Static };
            switch (s.Kind)
            {
                case DebugShapeKind.Box:
                    sink.Box(s.Position, s.Rotation, s.Size, color);
                    break;
                case DebugShapeKind.Sphere:
                    sink.Sphere(s.Position, s.Size.X / 2f, color);
                    break;
                case DebugShapeKind.Capsule:
                    var radius = s.Size.X / 2f;
                    // Size.X is the diameter and Size.Y the full height, caps included. With X = 1
                    // and Y = 3 the cap centres lie 1 either side of the middle; a height below
                    // the diameter clamps to 0, leaving a sphere.
                    var half = Vector3.Transform(Vector3.UnitY, s.Rotation) * MathF.Max(0f, s.Size.Y / 2f - radius);
                    sink.Capsule(s.Position - half, s.Position + half, radius, color);
                    break;
            }
        }
    }
}
