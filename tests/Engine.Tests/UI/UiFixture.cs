/*
 * Builds a GameHost of the given pixel size and a root canvas object, with the scaler configured
 * before the Canvas is added. Box hangs Image rectangles under that canvas or under another
 * parent, Layout runs the current UiSystem's layout pass, and PointerProbe tallies the pointer
 * calls that reach the object it is added to.
 */
using System.Numerics;
using Nightstep.Engine.Hosting;
using Nightstep.Engine.UI;

namespace Nightstep.Engine.Tests.UI;

/// <summary>A headless host with one overlay canvas scaled from 720 × 1280, and small builders of UI objects.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly GameHost Host;
    protected readonly Canvas Canvas;

    /// <summary>
    /// The default screen is 0.75 of the reference on both axes (540 / 720 and 960 / 1280), so
    /// width and height give the scaler the same factor.
    /// </summary>
    protected UiFixture(int width = 540, int height = 960)
    {
        Host = new GameHost(width, height);
        var root = new SceneObject("Canvas");
        root.AddComponent<CanvasScaler>(s => { s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize; s.ReferenceResolution = new Vector2(720, 1280); });
        Canvas = root.AddComponent<Canvas>();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// A null parent means the canvas; with catches false the Image is still added but is no
    /// raycast target.
    /// </summary>
    protected RectTransform Box(string name, Vector2 anchor, Vector2 position, Vector2 size, Transform? parent = null, bool catches = true)
    {
        var r = RectTransform.Create(name, parent ?? Canvas.Transform);
        r.Place(anchor, position, size);
        r.SceneObject.AddComponent<Image>(i => i.RaycastTarget = catches);
        return r;
    }

    protected void Layout() => UiSystem.Current.UpdateLayout();
}

/// <summary>Counts the pointer events it gets.</summary>
public sealed class PointerProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public int Downs, Ups, Clicks;
    public void OnPointerDown(PointerEventData e) => Downs++;
    public void OnPointerUp(PointerEventData e) => Ups++;
    public void OnPointerClick(PointerEventData e) => Clicks++;
}
