using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Animation;
using Nightstep.Engine.Navigation;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Level;

namespace Nightstep.Game.Content.Hazards;

/// <summary>
/// A portcullis in a stone frame, facing the camera, with a signal lamp on its lintel (red while closed, green
/// once open), and the floor button that opens it: a stone plate with a red cap that sinks and turns green when
/// the ninja steps on it. The gate's body spans the play strip and is a navigation obstacle, so while closed
/// it stops the ninja, cuts the guards' floor and catches shots; opening retracts the bars into the lintel.
/// </summary>
public static class GateTemplate
{
    public const float OpenSeconds = 1.2f;

    /// <summary>Width of the bars' face, wider than the blocking body so the gate reads as one at a glance.</summary>
    const float FaceWidth = 1.5f;

    /// <summary>How far the bars stand in front of the play plane (toward the camera).</summary>
    const float FaceDepth = -0.6f;

    /// <summary>The opening: the bars (their pivot at the lintel) fold up into it. Shared by every gate.</summary>
    static readonly AnimatorController Opening = MakeOpening();

    static AnimatorController MakeOpening()
    {
        var clip = new AnimationClip("Gate open", OpenSeconds);
        clip.Track("Bars").ScaleKey(0f, Vector3.One).ScaleKey(OpenSeconds, new Vector3(1f, 0.06f, 1f));
        var controller = new AnimatorController("Gate");
        controller.AddState("Open", clip);
        return controller;
    }

    /// <summary>Makes <paramref name="root"/> (its foot on a floor) a closed gate <paramref name="width"/> thick and <paramref name="height"/> tall.</summary>
    public static Gate Build(SceneObject root, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(root);
        var depth = StructurePlaceables.Depth;
        var box = root.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(width, height, depth);
            c.Center = new Vector3(0f, height / 2f, 0f);
        });
        root.AddComponent<NavObstacle>();

        var faceWidth = MathF.Max(FaceWidth, width);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            LevelPalette.AddVisual(root, "Post", Mesh.Box, HazardPalette.GateStone,
                new Vector3(side * (faceWidth / 2f + 0.2f), (height + 0.4f) / 2f, 0f), new Vector3(0.4f, height + 0.4f, depth - 0.4f));
        }
        LevelPalette.AddVisual(root, "Lintel", Mesh.Box, HazardPalette.GateStone, new Vector3(0f, height + 0.25f, 0f), new Vector3(faceWidth + 0.9f, 0.5f, depth - 0.2f));
        LevelPalette.AddVisual(root, "Lintel band", Mesh.Box, HazardPalette.IronBand, new Vector3(0f, height + 0.02f, FaceDepth - 0.05f), new Vector3(faceWidth + 0.4f, 0.08f, 0.1f));

        var bars = new SceneObject("Bars", root.Transform);
        bars.Transform.LocalPosition = new Vector3(0f, height, 0f);
        const int uprights = 6;
        for (var i = 0; i < uprights; i++)
        {
            var x = -faceWidth / 2f + faceWidth * (i + 0.5f) / uprights;
            LevelPalette.AddVisual(bars, "Bar", Mesh.Box, HazardPalette.Iron, new Vector3(x, -height / 2f, FaceDepth), new Vector3(0.1f, height, 0.1f));
            LevelPalette.AddVisual(bars, "Spike", Mesh.Box, HazardPalette.Iron, new Vector3(x, -height + 0.02f, FaceDepth), new Vector3(0.16f, 0.16f, 0.16f))
                .Transform.LocalRotation = Rotation.Euler(0f, 0f, 45f);
        }
        foreach (var y in (ReadOnlySpan<float>)[0.33f, 0.66f])
        {
            LevelPalette.AddVisual(bars, "Band", Mesh.Box, HazardPalette.IronBand, new Vector3(0f, -height * y, FaceDepth - 0.04f), new Vector3(faceWidth, 0.09f, 0.06f));
        }
        // Behind the face, the bars seen edge-on across the strip, so the body reads solid from any angle.
        LevelPalette.AddVisual(bars, "Grille", Mesh.Box, HazardPalette.Iron, new Vector3(0f, -height / 2f, 0.2f), new Vector3(0.12f, height, depth - 1.4f));

        var red = Lamp(root, "Red light", HazardPalette.RedLamp, height);
        var green = Lamp(root, "Green light", HazardPalette.GreenLamp, height);
        green.SetActive(false);

        var animator = root.AddComponent<Animator>(a =>
        {
            a.Controller = Opening;
            a.Enabled = false;
        });
        return root.AddComponent<Gate>(g =>
        {
            g.boxCollider = box;
            g.animator = animator;
            g.redLight = red;
            g.greenLight = green;
        });
    }

    static SceneObject Lamp(SceneObject root, string name, Material material, float height)
    {
        var lamp = new SceneObject(name, root.Transform);
        // In front of the lintel's face, where the camera sees it.
        lamp.Transform.LocalPosition = new Vector3(0f, height + 0.25f, -StructurePlaceables.Depth / 2f - 0.15f);
        LevelPalette.AddVisual(lamp, "Glass", Mesh.Sphere, material, Vector3.Zero, new Vector3(0.34f));
        LevelPalette.AddVisual(lamp, "Mount", Mesh.Box, HazardPalette.IronBand, new Vector3(0f, 0f, 0.12f), new Vector3(0.46f, 0.46f, 0.08f));
        return lamp;
    }

    /// <summary>The floor button that opens <paramref name="gate"/>: built on <paramref name="root"/>, standing on a floor.</summary>
    public static GateButton BuildButton(SceneObject root, Gate gate)
    {
        ArgumentNullException.ThrowIfNull(root);
        var volume = new SceneObject("Press volume", root.Transform);
        volume.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        volume.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(1.1f, 1.2f, 2f);
        });
        LevelPalette.AddVisual(root, "Plate", Mesh.Box, HazardPalette.ButtonBase, new Vector3(0f, 0.05f, -0.4f), new Vector3(1.3f, 0.1f, 1.4f));
        LevelPalette.AddVisual(root, "Rim", Mesh.Box, HazardPalette.IronBand, new Vector3(0f, 0.11f, -0.4f), new Vector3(1.0f, 0.04f, 1.1f));
        var red = LevelPalette.AddVisual(root, "Red cap", Mesh.Cylinder, HazardPalette.RedLamp, new Vector3(0f, 0.22f, -0.4f), new Vector3(0.7f, 0.12f, 0.7f)).SceneObject;
        var green = LevelPalette.AddVisual(root, "Green cap", Mesh.Cylinder, HazardPalette.GreenLamp, new Vector3(0f, 0.15f, -0.4f), new Vector3(0.7f, 0.04f, 0.7f)).SceneObject;
        green.SetActive(false);
        // The trigger's events go to the behaviours of the object that owns the volume.
        return volume.AddComponent<GateButton>(b =>
        {
            b.redButton = red;
            b.greenButton = green;
            b.gate = gate;
        });
    }
}
