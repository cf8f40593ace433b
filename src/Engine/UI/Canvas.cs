using System.Numerics;
using Nightstep.Engine.Rendering;

namespace Nightstep.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,
    /// <summary>Laid out in screen pixels like an overlay, drawn after its <see cref="Canvas.WorldCamera"/>'s scene (under overlays).</summary>
    ScreenSpaceCamera,
    /// <summary>
    /// A rectangle placed in the 3D world by its transform, seen through the main camera. Its UI units (y down)
    /// show downward in the world: the canvas's local y axis is read mirrored, so its transform needs no flip.
    /// </summary>
    WorldSpace,
}

/// <summary>
/// The root of a UI: every UI object under it (with a <see cref="RectTransform"/>) is laid out in its
/// rectangle and drawn in hierarchy order (children over their parents, later siblings over earlier ones).
/// A screen-space canvas covers the screen: its rectangle is the screen size divided by its scale factor
/// (set by a <see cref="CanvasScaler"/> on the same object), and its transform maps UI units to screen
/// pixels. Canvases draw in ascending <see cref="SortOrder"/>. Nested canvases act as plain rectangles.
/// </summary>
public sealed class Canvas : Behaviour
{
    RectTransform? rect;
    ComponentLookup<CanvasScaler> scalerLookup; // the layout fits every canvas to the screen each frame

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set
        {
            if (renderMode != value) UiSystem.CanvasOrderMayHaveChanged();
            renderMode = value;
        }
    }

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder != value) UiSystem.CanvasOrderMayHaveChanged();
            sortOrder = value;
        }
    }

    CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    int sortOrder;

    /// <summary>The camera of a screen-space-camera canvas (and the one that sees a world-space canvas); the main camera when null.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance of a screen-space-camera canvas in front of its camera (kept for the scene data; drawing does not depend on it).</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>UI units to screen pixels (screen-space canvases); set by the scaler at every layout.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public bool IsScreenSpace => RenderMode != CanvasRenderMode.WorldSpace;

    /// <summary>False for a canvas inside another canvas: it is laid out and drawn as a plain rectangle of the outer one.</summary>
    public bool IsRoot => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The camera whose view a world-space canvas is projected through.</summary>
    public Camera? ViewCamera => WorldCamera is { IsDestroyed: false, IsActiveAndEnabled: true } c ? c : Camera.Main;

    protected override void OnEnabled()
    {
        _ = RectTransform;
        UiSystem.Current.Add(this);
    }

    protected override void OnDisabled() => UiSystem.Current.Remove(this);

    /// <summary>Fits a screen-space canvas to the screen: scale, size and place of its root.</summary>
    internal void FitToScreen(Screen screen)
    {
        if (!IsScreenSpace) return;
        if (scalerLookup.Get(SceneObject) is { } scaler) ScaleFactor = scaler.ComputeScale(screen.Width, screen.Height);
        if (!(ScaleFactor > 0f)) ScaleFactor = 1f;
        var r = RectTransform;
        var size = new Vector2(screen.Width / ScaleFactor, screen.Height / ScaleFactor);
        if (r.AnchorMin != new Vector2(0.5f, 0.5f) || r.AnchorMax != new Vector2(0.5f, 0.5f) || r.Pivot != new Vector2(0.5f, 0.5f) || r.SizeDelta != size)
        {
            r.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        }
        var t = Transform;
        var centre = new Vector3(screen.Width / 2f, screen.Height / 2f, 0f);
        if (t.Position != centre) t.Position = centre;
        if (t.WorldRotation != Quaternion.Identity) t.WorldRotation = Quaternion.Identity;
        var scale = new Vector3(ScaleFactor, ScaleFactor, 1f);
        if (t.LocalScale != scale) t.LocalScale = scale;
        r.Sync();
    }

    /// <summary>Screen pixels to this canvas's UI units (screen-space canvases).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;
}
