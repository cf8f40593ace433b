using System.Numerics;
using Nightstep.Engine.Rendering;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Level;

namespace Nightstep.Game.Content.Weapons;

/// <summary>
/// The pistol bullet: a glowing slug with a short tracer, on a light trigger body without gravity or drag, so
/// the push of <see cref="Bullet"/> alone speeds it along its aim (from rest it covers a pistol's 7-unit reach
/// in about half a second). Tagged "Bullet" for the bullet marks.
/// </summary>
public static class BulletTemplate
{
    public const string Name = "Bullet";
    public const string BulletTag = "Bullet";

    /// <summary>Mass of the body: with the push of 5 per second it gains about 40 units per second each second.</summary>
    public const float Mass = 0.002f;

    public const float Radius = 0.09f;

    static readonly Material Slug = new("Bullet", Color.FromHex("#FFE9A8")) { Emission = new Color(1f, 0.75f, 0.3f), Unlit = true };
    static readonly Material Tracer = new("Tracer", new Color(1f, 0.78f, 0.35f, 0.45f)) { Unlit = true };

    public static Template Template { get; } = new(Name, Build);

    static void Build(SceneObject root)
    {
        var body = ProjectileBody.Add(root, BulletTag, Radius, Mass, drag: 0f);
        root.AddComponent<Bullet>(b => b.rb = body);
        LevelPalette.AddVisual(root, "Slug", Mesh.Sphere, Slug, Vector3.Zero, new Vector3(0.14f, 0.14f, 0.2f));
        LevelPalette.AddVisual(root, "Tracer", Mesh.Box, Tracer, new Vector3(0f, 0f, -0.3f), new Vector3(0.05f, 0.05f, 0.5f));
    }
}
