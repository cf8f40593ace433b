using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;
using Nightstep.Game.Combat;
using Nightstep.Game.Player;

namespace Nightstep.Game.Content.Combat;

/// <summary>
/// The parts that show what a guard is thinking: a big "!" / "?" over its head on a small world-space canvas
/// that faces the camera, and a faint flat strip for its perception's reach on the floor. Both start hidden;
/// <see cref="GuardAwareness"/> drives them.
/// </summary>
public static class AwarenessMarkBuilder
{
    public static readonly Vector2 MarkSize = new(80f, 100f);

    public static GuardAwareness Build(SceneObject guard, float markHeight)
    {
        var root = new SceneObject("Awareness mark", guard.Transform);
        root.Transform.LocalPosition = new Vector3(0f, markHeight, 0f);
        root.Transform.LocalScale = new Vector3(GuardAwareness.MarkScale, GuardAwareness.MarkScale, GuardAwareness.MarkScale);
        var canvas = root.AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        canvas.RectTransform.SetSize(MarkSize);
        root.AddComponent<LookAtCamera>();
        var text = HealthBarBuilder.OutlinedText(root.Transform, "Text", GuardAwareness.AlertText, 84, GuardAwareness.AlertColor, new Color(0.08f, 0.05f, 0.1f, 0.95f), 4f);
        root.SetActive(false);

        var strip = new SceneObject("Notice radius", guard.Transform);
        var renderer = strip.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.Box;
            r.SharedMaterial = new Material("Notice radius", Color.FromHex("#FF5A4A") with { A = 0f }) { Unlit = true };
        });

        return guard.AddComponent<GuardAwareness>(a =>
        {
            a.mark = root;
            a.markText = text;
            a.radiusStrip = renderer;
        });
    }
}
