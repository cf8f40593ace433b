using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;

namespace Nightstep.Game.Combat;

/// <summary>
/// Draws the off-screen indicators on a screen-space canvas: for every enabled <see cref="TargetIndicator"/>
/// whose point is outside the view (or behind the camera), an arrow sits at the screen's edge, inside the
/// safe area, pointing toward it. Arrows are made once (<see cref="arrows"/>, children of the canvas anchored at
/// its top left) and only moved, turned and switched.
/// </summary>
public sealed class OffScreenIndicatorView : Behaviour
{
    /// <summary>Distance of the arrows from the screen's edge, in screen pixels.</summary>
    public float margin = 36f;

    /// <summary>The arrows, pointing up in their own rectangle; more targets than arrows get none.</summary>
    public List<Image> arrows = [];

    /// <summary>Pulses a second of an urgent arrow, and how much bigger it grows at the top of a pulse.</summary>
    public const float PulseRate = 3f;
    public const float PulseGrowth = 0.45f;

    Canvas? canvas;

    /// <summary>Targets pointed at in the last frame.</summary>
    public int Shown { get; private set; }

    protected override void OnStart() => canvas = GetComponentInParent<Canvas>();

    protected override void OnLateFrame()
    {
        var cam = Camera.Main;
        var shown = 0;
        if (cam is not null && canvas is not null)
        {
            var targets = TargetIndicator.Active;
            for (var i = 0; i < targets.Count && shown < arrows.Count; i++)
            {
                if (Place(cam, targets[i], arrows[shown])) shown++;
            }
        }
        for (var i = 0; i < arrows.Count; i++)
        {
            var on = i < shown;
            if (arrows[i].SceneObject.ActiveSelf != on) arrows[i].SceneObject.SetActive(on);
        }
        Shown = shown;
    }

    /// <summary>Puts an arrow on the edge toward an off-screen target; false when the target is in view.</summary>
    bool Place(Camera cam, TargetIndicator target, Image arrow)
    {
        var screen = Runtime.Current.Screen;
        var safe = screen.SafeArea;
        var p = cam.WorldToScreenPoint(target.TargetPoint);
        var behind = p.Z <= 0f;
        var inView = !behind && p.X >= safe.X && p.X <= safe.Right && p.Y >= safe.Y && p.Y <= safe.Bottom;
        if (inView) return false;

        var centre = new Vector2(safe.X + safe.Width / 2f, safe.Y + safe.Height / 2f);
        var dir = new Vector2(p.X, p.Y) - centre;
        if (behind) dir = -dir;
        if (dir.LengthSquared() < 1e-6f) dir = new Vector2(0f, 1f);
        var half = new Vector2(safe.Width / 2f - margin, safe.Height / 2f - margin);
        var scale = MathF.Min(half.X / MathF.Max(MathF.Abs(dir.X), 1e-6f), half.Y / MathF.Max(MathF.Abs(dir.Y), 1e-6f));
        var edge = centre + dir * scale;

        var local = canvas!.ScreenToCanvas(edge);
        arrow.RectTransform.AnchoredPosition = local;
        // The arrow's shape points up (screen -y); turn it to point along dir (y down on screen).
        var degrees = MathF.Atan2(dir.X, -dir.Y) * Rotation.Rad2Deg;
        arrow.Transform.LocalRotation = Rotation.Euler(0f, 0f, degrees);
        if (target.urgent)
        {
            // Pulses on real time, so a slow-motion aim still reads as a warning.
            var pulse = 0.5f + 0.5f * MathF.Sin((float)Runtime.Current.Clock.RealTime * PulseRate * MathF.Tau);
            arrow.Color = Color.Lerp(target.color, TargetIndicator.UrgentColor, pulse);
            var s = 1f + PulseGrowth * pulse;
            arrow.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        else
        {
            arrow.Color = target.color;
            arrow.Transform.LocalScale = Vector3.One;
        }
        return true;
    }
}
