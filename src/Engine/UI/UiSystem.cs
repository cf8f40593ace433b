using System.Numerics;

namespace Nightstep.Engine.UI;

/// <summary>
/// The UI of one runtime: its canvases, the layout pass, hit testing and the pointer events. Right after
/// input is polled each frame it lays the canvases out and delivers pointer events to the receivers
/// (<see cref="IPointerDownHandler"/> and the others) of the topmost pointer-catching graphic, passing each
/// event up the hierarchy to the first object that handles it. Then the joysticks read the keys and sticks.
/// </summary>
public sealed partial class UiSystem : IInputSystem
{
    readonly List<Canvas> canvases = [];
    readonly List<Canvas> ordered = [];
    // The screen-space roots among them, in the same order: the only ones fitted to the screen (a crowd's world-space
    // health bars and marks are not visited for it).
    readonly List<Canvas> screenRoots = [];
    readonly List<Joystick> joysticks = [];
    readonly PointerEventData pointer;
    readonly Runtime runtime;
    bool wasHeld;
    Vector2 lastPosition;
    static readonly Comparison<Canvas> ByDrawOrder = CompareDrawOrder;

    public static UiSystem Current => Runtime.Current.GetService(static r => new UiSystem(r));

    UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        pointer = new PointerEventData { Ui = this };
        runtime.AddInputSystem(this);
    }

    /// <summary>Measures text for layout; the window sets the real font's measurer.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Enabled root canvases in drawing order (world space, then screen-space camera, then overlay; by sort order).</summary>
    public IReadOnlyList<Canvas> Canvases => ordered;

    /// <summary>The text field being typed into, if any.</summary>
    public InputField? FocusedField { get; internal set; }

    /// <summary>Whether the primary pointer is over a pointer-catching graphic now.</summary>
    public bool IsPointerOverUi => pointer.Target is not null;

    /// <summary>Whether the current press (held pointer) went down on a pointer-catching graphic: the world should ignore it.</summary>
    public bool PressStartedOnUi { get; private set; }

    public PointerEventData Pointer => pointer;

    internal void Add(Canvas c)
    {
        canvases.Add(c);
        canvasesChanged = true;
        Reorder();
    }

    internal void Remove(Canvas c)
    {
        // A canvas switched off takes only its own rectangles out of the layout: the others stay where they are.
        canvases.Remove(c);
        Reorder();
    }

    internal void Add(Joystick j) => joysticks.Add(j);
    internal void Remove(Joystick j) => joysticks.Remove(j);

    void Reorder()
    {
        ordered.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsRoot) ordered.Add(canvases[i]);
        }
        // A stable insertion sort: canvases of equal order keep the order they were enabled in.
        for (var i = 1; i < ordered.Count; i++)
        {
            var c = ordered[i];
            var j = i - 1;
            while (j >= 0 && ByDrawOrder(ordered[j], c) > 0)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = c;
        }
        screenRoots.Clear();
        for (var i = 0; i < ordered.Count; i++)
        {
            if (ordered[i].IsScreenSpace) screenRoots.Add(ordered[i]);
        }
    }

    static int CompareDrawOrder(Canvas a, Canvas b)
    {
        var ka = ModeRank(a.RenderMode);
        var kb = ModeRank(b.RenderMode);
        return ka != kb ? ka.CompareTo(kb) : a.SortOrder.CompareTo(b.SortOrder);

        static int ModeRank(CanvasRenderMode m) => m switch
        {
            CanvasRenderMode.WorldSpace => 0,
            CanvasRenderMode.ScreenSpaceCamera => 1,
            _ => 2,
        };
    }

    // ---- layout ----

    /// <summary>
    /// Fits every canvas to the screen and brings every rectangle under it into step (parents first). Most frames
    /// change few rectangles: unless something moved anchors anywhere (or the canvases changed), only the subtrees
    /// holding an edited or newly shown rectangle are walked.
    /// </summary>
    public void UpdateLayout()
    {
        var orderChanges = Volatile.Read(ref canvasOrderChanges);
        if (orderChanges != orderSeen)
        {
            Reorder();
            orderSeen = orderChanges;
        }
        var screen = runtime.Screen;
        for (var i = 0; i < screenRoots.Count; i++) screenRoots[i].FitToScreen(screen);
        var changes = RectTransform.LayoutChangeCount;
        var everything = changes != layoutSeen || canvasesChanged;
        for (var i = 0; i < ordered.Count; i++)
        {
            var root = ordered[i].Transform;
            if (!everything && !root.LayoutDirty) continue;
            SyncTree(root, everything);
            root.LayoutDirty = false;
        }
        layoutSeen = changes;
        canvasesChanged = false;
    }

    int layoutSeen = -1;
    bool canvasesChanged = true;

    // Counts what can change which canvases are roots or their drawing order: a canvas added or destroyed, a sort
    // order or render mode edited, a transform given another parent. Shared by every runtime, as the objects are
    // not told which runtime's system to tell; a change anywhere only costs one more sort.
    static int canvasOrderChanges;
    int orderSeen = -1;

    internal static void CanvasOrderMayHaveChanged() => Interlocked.Increment(ref canvasOrderChanges);

    static void SyncTree(Transform t, bool everything)
    {
        var children = t.ChildSpan;
        for (var i = 0; i < children.Length; i++)
        {
            var child = children[i];
            // The mark first: it sits on the transform already at hand, while asking whether the object is shown
            // reads another object for every child of a marked one (a pool of floating texts, most of them clean).
            if ((!everything && !child.LayoutDirty) || !child.SceneObject.ActiveInHierarchy) continue;
            child.RectTransform?.Sync();
            SyncTree(child, everything);
            // Cleared after its subtree: a rectangle that moves itself into step marks no further up than here.
            child.LayoutDirty = false;
        }
    }

    // ---- pointer events ----

    public void ProcessInput(Input.InputState input)
    {
        UpdateLayout();
        // Presses and releases between two frames first, in order: a tap shorter than a frame still clicks.
        var transitions = input.PointerTransitions;
        for (var i = 0; i < transitions.Length; i++)
        {
            var (down, at) = transitions[i];
            if (down == wasHeld) continue;
            pointer.Position = at;
            var hit = HitTest(at);
            pointer.Target = hit;
            if (down) PressBegan(at, hit);
            else Released(at, hit);
            wasHeld = down;
            lastPosition = at;
        }

        var position = input.PointerPosition;
        var held = input.PointerHeld;
        pointer.Position = position;
        // Only a press or a release needs what is under the pointer; on other frames it is found if asked for.
        if (held != wasHeld) pointer.Target = HitTest(position);
        else pointer.ForgetTarget();

        if (held && !wasHeld) PressBegan(position, pointer.Target);
        else if (held && wasHeld && position != lastPosition) Moved(position);
        else if (!held && wasHeld) Released(position, pointer.Target);

        wasHeld = held;
        lastPosition = position;

        for (var i = 0; i < joysticks.Count; i++) joysticks[i].ReadDevices(input);
    }

    void PressBegan(Vector2 position, SceneObject? target)
    {
        pointer.PressPosition = position;
        pointer.Delta = Vector2.Zero;
        pointer.Dragging = false;
        PressStartedOnUi = target is not null;
        if (FocusedField is { } field && (target is null || target.GetComponentInParent<InputField>() != field)) field.EndEdit();

        pointer.PressTarget = null;
        pointer.DragTarget = null;
        if (target is null) return;
        pointer.PressTarget = Send<IPointerDownHandler>(target, static (h, e) => h.OnPointerDown(e))
            ?? FindHandler<IPointerClickHandler>(target)?.SceneObject;
        pointer.DragTarget = FindHandler<IDragHandler>(target)?.SceneObject;
    }

    void Moved(Vector2 position)
    {
        pointer.Delta = position - lastPosition;
        if (pointer.DragTarget is not { } drag || !IsUsable(drag)) return;
        if (!pointer.Dragging)
        {
            pointer.Dragging = true;
            Send<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
        }
        Send<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    void Released(Vector2 position, SceneObject? target)
    {
        pointer.Delta = position - lastPosition;
        if (pointer.PressTarget is { } press && IsUsable(press))
        {
            Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            if (target is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(target)?.SceneObject, press))
                Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (pointer.Dragging && pointer.DragTarget is { } drag && IsUsable(drag)) Send<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        pointer.Dragging = false;
        pointer.PressTarget = null;
        pointer.DragTarget = null;
        PressStartedOnUi = false;
    }

    static bool IsUsable(SceneObject obj) => !obj.IsDestroyed && obj.ActiveInHierarchy;

    /// <summary>The first running behaviour implementing <typeparamref name="T"/> on the object or its nearest ancestor that has one, unless a non-interactable group is on the way.</summary>
    static Behaviour? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (obj.GetComponent<CanvasGroup>() is { Interactable: false }) return null;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour { IsActiveAndEnabled: true } b && b is T) return b;
            }
            if (obj.GetComponent<Canvas>() is not null) return null;
        }
        return null;
    }

    /// <summary>Delivers an event to every running receiver of the first object (from <paramref name="start"/> up) that has one; returns that object.</summary>
    SceneObject? Send<T>(SceneObject start, Action<T, PointerEventData> deliver) where T : class
    {
        if (FindHandler<T>(start) is not { } first) return null;
        var obj = first.SceneObject;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { IsActiveAndEnabled: true } b && b is T handler)
            {
                try { deliver(handler, pointer); }
                catch (Exception ex) { Log.Error($"{b.GetType().Name} on '{obj.HierarchyPath}' threw {ex.GetType().Name} handling the pointer: {ex.Message}", obj); }
            }
        }
        return obj;
    }
}
