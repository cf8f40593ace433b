using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Abilities;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;

namespace Nightstep.Game.Content.Abilities;

/// <summary>
/// The thrown shuriken: a four-bladed steel star spinning in the play plane, on a small solid ball that
/// bounces off floors and walls (it falls under gravity and never turns, so its ground probe always points
/// down). The blades' box is a trigger in flight and turns solid after the shuriken strikes a guard, so the
/// spent star comes to rest flat. It passes through the ninja and other missiles. It carries no pass-through
/// volume: a hit hurts a guard (20) rather than killing it outright.
/// </summary>
public static class ShurikenTemplate
{
    public const string Name = "Shuriken";
    public const string ShurikenTag = "Missile";

    /// <summary>Radius of the solid ball that bounces.</summary>
    public const float CoreRadius = 0.15f;

    /// <summary>Mass of the body: a full throw (impulse 15) leaves at 15 units per second.</summary>
    public const float Mass = 1f;

    /// <summary>Span of the blades, tip to tip.</summary>
    public const float Span = 0.8f;

    /// <summary>Turns per second of the blades while the shuriken is fast.</summary>
    const float SpinDegreesPerSecond = -1080f;

    static readonly Material Steel = new("Shuriken steel", Color.FromHex("#D6DEEA")) { Emission = new Color(0.45f, 0.5f, 0.58f) };
    static readonly Material Hub = new("Shuriken hub", Color.FromHex("#3A3F4C"));

    public static Template Template { get; } = new(Name, Build);

    static void Build(SceneObject root)
    {
        CombatLayers.Configure();
        root.Tag = ShurikenTag;
        root.Layer = CombatLayers.Shuriken;
        root.AddComponent<SphereCollider>(c => c.Radius = CoreRadius);
        var body = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = Mass;
            b.UseGravity = true;
            b.Drag = 0f;
            b.AngularDrag = 0f;
            b.Friction = 0.6f;
            b.ContinuousCollision = true;
            b.Constraints = BodyConstraints.FreezeRotation;
        });

        var box = new SceneObject("Blades Box", root.Transform) { Layer = CombatLayers.Shuriken };
        var boxCollider = box.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(Span, Span, 0.1f);
            c.IsTrigger = true;
        });

        // The mount turns the spin's axis (local up) toward the camera, so the blades turn in the play plane.
        var mount = new SceneObject("Blades Mount", root.Transform);
        mount.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var blades = new SceneObject("Blades", mount.Transform);
        var spin = blades.AddComponent<EffectSpin>(s => s.degreesPerSecond = SpinDegreesPerSecond);
        for (var i = 0; i < 4; i++)
        {
            var blade = new SceneObject("Blade " + (i + 1), blades.Transform);
            blade.Transform.LocalRotation = Rotation.Euler(0f, i * 90f, 0f);
            // A square turned 45 degrees inside a stretched frame: a slim rhombus from the hub to the tip.
            var frame = new SceneObject("Frame", blade.Transform);
            frame.Transform.LocalPosition = new Vector3(0f, 0f, Span * 0.25f);
            frame.Transform.LocalScale = new Vector3(0.16f, 0.03f, Span * 0.36f);
            var edge = new SceneObject("Edge", frame.Transform);
            edge.Transform.LocalRotation = Rotation.Euler(0f, 45f, 0f);
            edge.Transform.LocalScale = new Vector3(1f, 1f, 1f);
            edge.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.SharedMaterial = Steel; });
        }
        var hub = new SceneObject("Hub", blades.Transform);
        hub.Transform.LocalScale = new Vector3(0.16f, 0.05f, 0.16f);
        hub.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.SharedMaterial = Hub; });

        root.AddComponent<ShurikenObject>(s =>
        {
            s.rb = body;
            s.animator = spin;
            s.boxCollider = boxCollider;
            // Reaches the floor from a star resting on its ball or, once solid, on its blades' box.
            s.raycastDistance = Span / 2f + 0.25f;
            s.layerMask = NinjaTemplate.GroundLayers;
        });
    }
}
