using System.Numerics;

namespace Nightstep.Engine.UI;

/// <summary>
/// The primary pointer as the UI sees it. One instance is reused for every event; read it inside the
/// handler, do not keep it. Positions are screen pixels from the top left, y downward.
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event of this press.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>
    /// The topmost pointer-catching object under the pointer now. A frame that presses or releases finds it while
    /// it delivers the events; any other frame only when something asks (most frames nothing does).
    /// </summary>
    public SceneObject? Target
    {
        get
        {
            if (!targetKnown && Ui is not null)
            {
                target = Ui.HitTest(Position);
                targetKnown = true;
            }
            return target;
        }
        internal set
        {
            target = value;
            targetKnown = true;
        }
    }

    SceneObject? target;
    bool targetKnown;

    /// <summary>The UI that finds <see cref="Target"/> when it is asked for.</summary>
    internal UiSystem? Ui { get; init; }

    /// <summary>The pointer or the UI may have moved: <see cref="Target"/> is found again when next read.</summary>
    internal void ForgetTarget()
    {
        target = null;
        targetKnown = false;
    }

    /// <summary>The object that received the pointer-down of this press.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object that receives drag events of this press.</summary>
    public SceneObject? DragTarget { get; internal set; }

    public bool Dragging { get; internal set; }
}

/// <summary>Told when the pointer is pressed on its object (or a child that passes the event up).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData e);
}

/// <summary>Told when the press that went down on its object is released, wherever.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData e);
}

/// <summary>Told when a press is released over the same object it went down on.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData e);
}

/// <summary>Told at every move of a press that started on its object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData e);
}
