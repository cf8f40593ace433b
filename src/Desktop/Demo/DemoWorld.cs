/*
 * Fills the scene with its 3D content in one pass: Build sets the current render world's sky,
 * ambient light and fog, then creates the camera rig, sun, stage objects, particle burst and
 * label, and last the requested extra primitives. Primitive makes a mesh object with its own
 * material, and Spin gives such an object a Spinner, which then moves it frame by frame. Nothing
 * created is kept in a field, so each call adds another full set.
 */
using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;

namespace Nightstep.Desktop.Demo;

/// <summary>The 3D part of the demonstration: camera rig, sun, sky, stage, primitives, glass and sparks.</summary>
static class DemoWorld
{
    static readonly Color Coral = Color.FromHex("#FF6B6B");
    static readonly Color Teal = Color.FromHex("#2EC4B6");
    static readonly Color Sun = Color.FromHex("#FFD166");
    static readonly Color Violet = Color.FromHex("#8E7DFF");
    static readonly Color Navy = Color.FromHex("#3D5A80");
    /// <summary>
    /// Has to stay below the five colours it lists: static fields are initialised in textual order,
    /// so higher up it would copy their default values.
    /// </summary>
    static readonly Color[] Palette = [Coral, Teal, Sun, Violet, Navy, Color.FromHex("#F4F1DE")];

    public static void Build(int extraPrimitives)
    {
        var settings = RenderWorld.Current.Settings;
        settings.SkyTop = Color.FromHex("#3A6FE0");
        settings.SkyBottom = Color.FromHex("#D6E6FF");
        settings.AmbientSky = new Color(0.40f, 0.44f, 0.54f);
        settings.AmbientGround = new Color(0.24f, 0.22f, 0.21f);
        settings.Fog = true;
        // Same colour as the lower sky, so that distant geometry fades into the horizon instead of
        // ending in a visible edge.
        settings.FogColor = Color.FromHex("#D6E6FF");
        settings.FogStart = 24f;
        settings.FogEnd = 95f;

        var focus = new SceneObject("Camera Focus");
        focus.Transform.Position = new Vector3(0f, -0.8f, 0f);
        var camera = new SceneObject(DemoScene.Names.Camera) { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>(c => c.FieldOfView = 60f);
        var rig = new SceneObject("Camera Rig");
        rig.AddComponent<VirtualCameraFollow>(f => { f.FollowOffset = new Vector3(0f, 4.4f, -13f); f.Damping = Vector3.Zero; });
        // The rig follows and looks at one focus object that nothing here moves, which keeps the
        // view still; focus plus offset puts it near (0, 3.6, -13).
        rig.AddComponent<VirtualCamera>(v => { v.Follow = focus.Transform; v.LookAt = focus.Transform; });

        var sun = new SceneObject("Sun");
        sun.Transform.WorldRotation = Rotation.LookRotation(new Vector3(-0.45f, -1f, 0.55f));
        sun.AddComponent<Light>(l => { l.Color = new Color(1f, 0.95f, 0.86f); l.Intensity = 0.75f; });

        Primitive("Stage", Mesh.Box, new Vector3(0f, -0.3f, 1.5f), new Vector3(14f, 0.6f, 7f), Color.FromHex("#E8DCC4"));
        Primitive("Stage Edge", Mesh.Box, new Vector3(0f, -0.72f, -1.95f), new Vector3(14.2f, 0.25f, 0.25f), Color.FromHex("#B9A88A"));
        Primitive("Ground", Mesh.Plane, new Vector3(0f, -0.85f, 20f), new Vector3(10f, 1f, 8f), Color.FromHex("#86B98F"));

        Spin(Primitive("Teal Box", Mesh.Box, new Vector3(-3.1f, 0.75f, 0.6f), new Vector3(1.4f, 1.4f, 1.4f), Teal), 25f, Vector3.UnitY);
        Primitive(DemoScene.Names.LitSphere, Mesh.Sphere, new Vector3(-1.2f, 0.8f, -0.2f), new Vector3(1.6f), Coral);
        Primitive("Sun Capsule", Mesh.Capsule, new Vector3(1.0f, 1.0f, 0.7f), new Vector3(0.9f, 1f, 0.9f), Sun);
        Spin(Primitive("Violet Cylinder", Mesh.Cylinder, new Vector3(3.0f, 0.9f, 0.4f), new Vector3(1.2f, 0.9f, 1.2f), Violet), -20f, Vector3.UnitY);
        // A composed mesh: a post, a glowing globe and a cap, each part tinting one light material.
        var post = new Color(0.33f, 0.42f, 0.58f);
        var lantern = new Mesh("Lantern",
            new MeshPart(PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0f), Quaternion.Identity, new Vector3(0.35f, 0.6f, 0.35f), post),
            new MeshPart(PrimitiveShape.Sphere, new Vector3(0f, 0.95f, 0f), Quaternion.Identity, new Vector3(0.75f), new Color(1f, 0.86f, 0.55f)),
            new MeshPart(PrimitiveShape.Box, new Vector3(0f, 1.42f, 0f), Rotation.Euler(0f, 45f, 0f), new Vector3(0.55f, 0.16f, 0.55f), post));
        var lamp = Primitive("Lantern", lantern, new Vector3(-4.6f, 0.6f, 2.6f), Vector3.One, Color.White);
        // Primitive gave the lantern a material of its own, so this glow reaches no other object,
        // though it covers all three parts of the mesh.
        lamp.GetComponent<MeshRenderer>()!.SharedMaterial.Emission = new Color(0.22f, 0.16f, 0.06f);

        var glass = Primitive(DemoScene.Names.Glass, Mesh.Sphere, new Vector3(0.1f, 2.6f, -1.2f), new Vector3(1.3f), new Color(0.30f, 0.79f, 0.94f, 0.42f));
        // Zero speed replaces the Spinner's default of 30, so the sphere only bobs, between y 2.45
        // and 2.75. The Spinner rewrites the position each frame from the one it had at start, so
        // moving the sphere later does not last.
        glass.AddComponent<Spinner>(s => { s.DegreesPerSecond = 0f; s.BobHeight = 0.15f; });

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(1.0f, 2.4f, 0.7f);
        sparks.AddComponent<ParticleEffect>(p =>
        {
            p.Looping = true;
            p.Duration = 1.4f;
            // The 40 sparks of a loop live at most 1.2 s, less than the 1.4 s loop, so one burst
            // is gone before the next and stays under the limit of 80.
            p.Bursts = [new ParticleBurst(0f, 40)];
            p.MaxParticles = 80;
            p.SpeedMin = 1.5f;
            p.SpeedMax = 3.5f;
            p.LifetimeMin = 0.7f;
            p.LifetimeMax = 1.2f;
            p.SizeMin = 0.16f;
            p.SizeMax = 0.34f;
            p.Gravity = 0.35f;
            p.Drag = 0.8f;
            p.ColorMin = Color.FromHex("#FFE08A");
            p.ColorMax = Color.FromHex("#FF8E3C");
            p.Seed = 7;
            p.PlayOnEnable = true;
        });

        FloatingLabel(new Vector3(1.0f, 3.3f, 0.7f), "+100");

        // Twenty to a row, each row 1.2 further back, heights cycling over three levels; a count
        // of zero or less adds none. For i = 47: row 2, column 7, position (-2.5, 2.2, 8.4),
        // palette entry 5, and 40 degrees per second about X because 47 is odd.
        for (var i = 0; i < extraPrimitives; i++)
        {
            var row = i / 20;
            var column = i % 20;
            var shape = (PrimitiveShape)(i % 4);
            var position = new Vector3(-9.5f + column, 0.4f + (row % 3) * 0.9f, 6f + row * 1.2f);
            var obj = Primitive("Extra " + i, Mesh.For(shape), position, new Vector3(0.6f), Palette[i % Palette.Length]);
            Spin(obj, 15f + i % 7 * 5f, i % 2 == 0 ? Vector3.UnitY : Vector3.UnitX);
        }
    }

    /// <summary>A world-space canvas: a small label that floats in the scene (as damage numbers do).</summary>
    static void FloatingLabel(Vector3 position, string value)
    {
        var root = new SceneObject("Floating Label");
        root.Transform.Position = position;
        // Shrinks interface units to world size: the 200 by 80 canvas set below becomes 2 by 0.8
        // world units, and the font size of 64 about 0.64.
        root.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        root.AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        root.GetComponent<Canvas>()!.RectTransform.SizeDelta = new Vector2(200, 80);
        var label = RectTransform.Create("Text", root.Transform);
        label.Stretch();
        label.SceneObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = 64;
            t.Color = Color.FromHex("#FFD166");
            t.Alignment = TextAlignment.MiddleCenter;
            t.RaycastTarget = false;
        });
        label.SceneObject.AddComponent<Outline>(o => { o.EffectColor = Color.FromHex("#1D2433"); o.EffectDistance = new Vector2(3, 3); });
    }

    static SceneObject Primitive(string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(name, color); });
        return obj;
    }

    /// <summary>
    /// Leaves BobHeight at 0, so the Spinner only turns the object and never writes its position; a
    /// negative speed turns it the other way.
    /// </summary>
    static SceneObject Spin(SceneObject obj, float degreesPerSecond, Vector3 axis)
    {
        obj.AddComponent<Spinner>(s => { s.DegreesPerSecond = degreesPerSecond; s.Axis = axis; });
        return obj;
    }
}
