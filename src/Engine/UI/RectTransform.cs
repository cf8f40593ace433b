using System.Numerics;

namespace Nightstep.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. All UI coordinates have x to the right and
/// y downward: anchor (0, 0) is the parent's top left corner, (1, 1) its bottom right; pivot (0, 0) is this
/// rectangle's top left. The rectangle's anchors are points (or a stretched area) of the parent; its pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor point, and its size is the anchored area plus
/// <see cref="SizeDelta"/>.
/// <para>
/// The object's <see cref="Transform"/> is kept in step: its local position is the pivot's place relative to
/// the parent's pivot. Moving the transform directly (a tween) moves the anchored position with it; a parent
/// that changes size (a screen resize) moves the children with their anchors. Under a screen-space canvas,
/// <see cref="Transform.Position"/> is in screen pixels from the top left.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100f, 100f);
    Vector2 anchoredPosition;
    int syncedVersion = int.MinValue;
    Vector2 syncedReference;
    Transform? cachedParent;
    RectTransform? cachedParentRect;
    int syncedLayout = -1;

    /// <summary>
    /// Counts changes that can move some rectangle's anchor reference: a rectangle's anchors, pivot or size, a
    /// rectangle added or destroyed, a rectangle given another parent. While it stands still and a rectangle's
    /// transform has not changed, bringing that rectangle into step has nothing to do.
    /// </summary>
    static int layoutChanges;

    internal static void LayoutChanged() => Interlocked.Increment(ref layoutChanges);

    /// <summary>The count of <see cref="LayoutChanged"/> so far, for a layout pass to see whether any happened since its last.</summary>
    internal static int LayoutChangeCount => Volatile.Read(ref layoutChanges);

    ComponentLookup<CanvasGroup> groupLookup;
    ComponentLookup<Graphic> graphicLookup;

    /// <summary>This object's canvas group and graphic, for the hit test's walk of every UI object each frame.</summary>
    internal CanvasGroup? Group => groupLookup.Get(SceneObject);
    internal Graphic? Graphic => graphicLookup.Get(SceneObject);

    /// <summary>Makes a UI object with a rectangle under <paramref name="parent"/> (a canvas or another UI object).</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Sync(); if (anchorMin != value) LayoutChanged(); anchorMin = value; Apply(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Sync(); if (anchorMax != value) LayoutChanged(); anchorMax = value; Apply(); }
    }

    /// <summary>The point of this rectangle that sits at the anchored position, (0, 0) top left to (1, 1) bottom right.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { Sync(); if (pivot != value) LayoutChanged(); pivot = value; Apply(); }
    }

    /// <summary>The size beyond the anchored area (the whole size when both anchors are one point).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { Sync(); if (sizeDelta != value) LayoutChanged(); sizeDelta = value; Apply(); }
    }

    /// <summary>Where the pivot sits relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return anchoredPosition; }
        set { Sync(); anchoredPosition = value; Apply(); }
    }

    /// <summary>The parent's rectangle, or null at a canvas root (or under a non-UI parent).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var parent = Transform.Parent;
            // A parent's rectangle may be added after this one (a canvas adds its own when it is created), so a miss is asked again.
            if (!ReferenceEquals(parent, cachedParent) || (cachedParentRect is null && parent is not null) || cachedParentRect is { IsDestroyed: true })
            {
                cachedParent = parent;
                cachedParentRect = parent?.SceneObject.GetComponent<RectTransform>();
            }
            return cachedParentRect;
        }
    }

    /// <summary>Width and height in the parent's units (before this object's own scale).</summary>
    public Vector2 Size
    {
        get
        {
            // A size follows from anchors and size deltas up the chain of rectangles, and every edit of those (or
            // of the chain) is a layout change: until the next one, the size found last stands. The count is read
            // before the size is worked out, so an edit made meanwhile is never taken for part of it.
            var changes = Volatile.Read(ref layoutChanges);
            if (sizeFoundAt == changes && ReferenceEquals(Transform.Parent, cachedParent)) return foundSize;
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            foundSize = (anchorMax - anchorMin) * parentSize + sizeDelta;
            sizeFoundAt = changes;
            return foundSize;
        }
    }

    Vector2 foundSize;
    int sizeFoundAt = -1;

    /// <summary>The rectangle in this object's local units, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets width and height, keeping the anchors (for point anchors this is the size delta).</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - (anchorMax - anchorMin) * parentSize;
    }

    /// <summary>Anchors both corners to the parent's corners with the given insets (left, top, right, bottom).</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        Sync();
        LayoutChanged();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        Apply();
    }

    /// <summary>Anchors to one point of the parent (and uses it as pivot), at an offset, with a size.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        Sync();
        LayoutChanged();
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        Apply();
    }

    /// <summary>The four corners in world space (under a screen-space canvas: screen pixels), clockwise from the top left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Sync();
        var r = Rect;
        var t = Transform;
        corners[0] = t.TransformPoint(new Vector3(r.X, r.Y, 0f));
        corners[1] = t.TransformPoint(new Vector3(r.X + r.Width, r.Y, 0f));
        corners[2] = t.TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0f));
        corners[3] = t.TransformPoint(new Vector3(r.X, r.Y + r.Height, 0f));
    }

    /// <summary>The rectangle in world space when it is not rotated (screen pixels under a screen-space canvas).</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
            var max = Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The anchor reference point in the parent's local units (relative to the parent's pivot).</summary>
    Vector2 AnchorReference()
    {
        if (ParentRect is not { } parent) return Vector2.Zero;
        var pr = parent.Rect;
        var min = pr.Min + pr.Size * anchorMin;
        var max = pr.Min + pr.Size * anchorMax;
        return min + (max - min) * pivot;
    }

    /// <summary>
    /// Brings the anchored position and the transform into step: takes a direct move of the transform into
    /// the anchored position, then puts the transform where the anchors say (they move when the parent resizes).
    /// </summary>
    public void Sync()
    {
        var t = Transform;
        if (t.Version == syncedVersion && syncedLayout == layoutChanges && ReferenceEquals(t.Parent, cachedParent)) return;
        if (t.Version != syncedVersion)
        {
            // After a change of parent the transform's place counts, measured from the new parent's anchors.
            var reference = ReferenceEquals(t.Parent, cachedParent) ? syncedReference : AnchorReference();
            var lp = t.LocalPosition;
            anchoredPosition = new Vector2(lp.X, lp.Y) - reference;
        }
        Apply();
    }

    void Apply()
    {
        var t = Transform;
        // The anchor reference moves only with a layout change or a new parent: a rectangle the game moves every
        // frame (a floating text) is brought into step without measuring its parent again.
        var reference = syncedLayout == Volatile.Read(ref layoutChanges) && syncedVersion != int.MinValue && ReferenceEquals(t.Parent, cachedParent)
            ? syncedReference
            : AnchorReference();
        var wanted = reference + anchoredPosition;
        var lp = t.LocalPosition;
        if (lp.X != wanted.X || lp.Y != wanted.Y) t.LocalPosition = new Vector3(wanted.X, wanted.Y, lp.Z);
        syncedReference = reference;
        syncedVersion = t.Version;
        syncedLayout = layoutChanges;
    }

    protected override void OnCreated()
    {
        // A rectangle made with a transform that was already placed keeps that place.
        if (syncedVersion == int.MinValue) Sync();
    }
}
