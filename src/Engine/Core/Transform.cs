using System.Numerics;

namespace Nightstep.Engine;

/// <summary>Keeps a copy of a transform's world pose (a physics body) and is told when that pose goes stale.</summary>
internal interface IWorldPoseWatcher
{
    /// <summary>The world pose may have changed. Told once; the next change is told only after the pose was read again.</summary>
    void WorldPoseChanged();
}

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy itself.
/// World values are computed from the parent chain when first read and kept until this transform or an
/// ancestor changes (a change marks the subtree below it stale), so a change anywhere in the chain is seen
/// at once while unchanged chains cost nothing to read again.
/// </summary>
public sealed class Transform
{
    // The children in order, dense from 0: held here rather than in a list, so a walk down the tree (marking a moved
    // character's rig stale every frame) goes from a transform straight to its children's array.
    Transform[] children = [];
    int childCount;
    readonly ChildrenView childrenView;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // World pose as of the last read; valid only while no local pose up the chain has changed. A stale
    // transform has only stale descendants, so marking stops at the first one already stale.
    Vector3 worldPosition;
    Quaternion worldRotation;
    Vector3 worldScale;
    bool worldValid;
    int worldVersion;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        // Made with the transform: made on first ask, it would be garbage in the frame of a kill that first walks a rig.
        childrenView = new ChildrenView(this);
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => childrenView;

    /// <summary>The children as they stand, for the engine's per-frame walks (no interface calls).</summary>
    internal ReadOnlySpan<Transform> ChildSpan => new(children, 0, childCount);

    /// <summary>This object's rectangle, if it is a UI object (looked up again only when its components change).</summary>
    internal UI.RectTransform? RectTransform => rectLookup.Get(SceneObject);

    ComponentLookup<UI.RectTransform> rectLookup;
    public int ChildCount => childCount;

    public Transform GetChild(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)childCount, nameof(index));
        return children[index];
    }
    public Transform Root => Parent is null ? this : Parent.Root;

    /// <summary>Incremented whenever the local pose changes, so followers (physics bodies) can see edits.</summary>
    public int Version { get; private set; }

    /// <summary>Told when the world pose goes stale (a change here or up the chain); null when nothing follows this transform.</summary>
    internal IWorldPoseWatcher? PoseWatcher { get; set; }

    /// <summary>
    /// Changes whenever the world pose may have changed: this transform's local pose, its parent or an
    /// ancestor's pose. Followers (physics bodies) compare it with the value they saw last instead of
    /// reading and comparing the pose. Reading it brings the world pose up to date, so a change made after the
    /// read is always counted.
    /// </summary>
    public int WorldVersion
    {
        get
        {
            if (!worldValid) UpdateWorld();
            return worldVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            var changed = !BitwiseEquality.Same(value, localPosition);
            localPosition = value;
            Edited(changed);
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            var changed = !BitwiseEquality.Same(normalized, localRotation);
            localRotation = normalized;
            Edited(changed);
        }
    }

    /// <summary>Sets the local rotation to one already normalised, as <see cref="LocalRotation"/> would keep it (the animator normalises to compare before it writes).</summary>
    internal void SetNormalizedLocalRotation(Quaternion normalized)
    {
        var changed = !BitwiseEquality.Same(normalized, localRotation);
        localRotation = normalized;
        Edited(changed);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            var changed = !BitwiseEquality.Same(value, localScale);
            localScale = value;
            Edited(changed);
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(localRotation);
        set => LocalRotation = Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (!worldValid) UpdateWorld();
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion WorldRotation
    {
        get
        {
            if (!worldValid) UpdateWorld();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.WorldRotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.ToEuler(WorldRotation);
        set => WorldRotation = Rotation.Euler(value);
    }

    /// <summary>The product of the scales of this transform and its ancestors (ignores skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (!worldValid) UpdateWorld();
            return worldScale;
        }
    }

    /// <summary>
    /// Composes the world poses of this transform and of its stale ancestors, top down, with the same arithmetic in
    /// the same order as composing each from its parent. A hand read first after its character moved and animated
    /// has a stale chain up to the root: the chain is gathered once, and each pose is worked out from the one above
    /// while that is still at hand, instead of a call per ancestor that stores its pose for the next to load again.
    /// </summary>
    void UpdateWorld()
    {
        var chain = new StaleChain();
        var count = 0;
        var top = this;
        while (true)
        {
            chain[count++] = top;
            var parent = top.Parent;
            if (parent is null || parent.worldValid) break;
            if (count == StaleChain.Capacity)
            {
                parent.UpdateWorld(); // a chain deeper than the buffer: the part above is composed first
                break;
            }
            top = parent;
        }

        Vector3 position, scale;
        Quaternion rotation;
        if (top.Parent is { } above)
        {
            position = above.worldPosition + Vector3.Transform(top.localPosition * above.worldScale, above.worldRotation);
            rotation = above.worldRotation * top.localRotation;
            scale = above.worldScale * top.localScale;
        }
        else
        {
            position = top.localPosition;
            rotation = top.localRotation;
            scale = top.localScale;
        }
        top.SetWorld(position, rotation, scale);
        for (var i = count - 2; i >= 0; i--)
        {
            var t = chain[i];
            position += Vector3.Transform(t.localPosition * scale, rotation);
            rotation *= t.localRotation;
            scale *= t.localScale;
            t.SetWorld(position, rotation, scale);
        }
    }

    void SetWorld(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        worldPosition = position;
        worldRotation = rotation;
        worldScale = scale;
        worldValid = true;
    }

    /// <summary>A transform and its stale ancestors, nearest first; deeper than any rig (a hand with a prop is nine deep).</summary>
    [System.Runtime.CompilerServices.InlineArray(Capacity)]
    struct StaleChain
    {
        public const int Capacity = 16;
        Transform element;
    }

    /// <summary>
    /// Set when this transform's rectangle, or one below it, may need bringing into step by the interface's layout
    /// pass (its transform was edited, or it was shown again); the pass walks only into marked subtrees and clears
    /// them. A marked transform's ancestors are all marked, so marking stops at the first one already marked.
    /// </summary>
    internal bool LayoutDirty;

    internal void MarkLayoutDirty()
    {
        for (var t = this; t is not null && !t.LayoutDirty; t = t.Parent) t.LayoutDirty = true;
    }

    /// <summary>
    /// Marks this transform and its chain up to the first marked ancestor, even when it is marked already: a
    /// subtree skipped while hidden keeps its marks, and one moved under another parent brings them along, so
    /// their ancestors (cleared or new) are marked again.
    /// </summary>
    internal void RemarkLayoutChain()
    {
        LayoutDirty = false;
        MarkLayoutDirty();
    }

    /// <summary>
    /// After a write of the local pose. A write counts as an edit (<see cref="Version"/>) even when it changes
    /// nothing; the world pose below goes stale only when it does change, so rewriting the same pose every frame
    /// costs the subtree nothing.
    /// </summary>
    void Edited(bool changed)
    {
        Version++;
        NoteEditForLayout();
        if (changed) MarkWorldStale();
    }

    /// <summary>An edit of a rectangle's transform is one the layout pass must see; other transforms are not its business.</summary>
    void NoteEditForLayout()
    {
        if (!LayoutDirty && mayHaveRect && RectTransform is not null) MarkLayoutDirty();
    }

    // Set once a rectangle was ever added to this object: an edit of any other transform (a bone, every frame)
    // then need not reach into the object to find it has none.
    bool mayHaveRect;

    /// <summary>The object was given a rectangle; its edits are now the layout pass's business.</summary>
    internal void NoteRectAdded() => mayHaveRect = true;

    void MarkWorldStale()
    {
        if (!worldValid) return;
        worldValid = false;
        worldVersion++;
        PoseWatcher?.WorldPoseChanged();
        // A moved character marks every transform under it, every frame.
        foreach (var child in ChildSpan)
        {
            if (child.worldValid) child.MarkWorldStale();
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, WorldRotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, WorldRotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, WorldRotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        WorldRotation = rotation;
    }

    /// <summary>Local space to world space, for a point.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, WorldRotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var v = Vector3.Transform(world - Position, Quaternion.Inverse(WorldRotation));
        return new Vector3(SafeDivide(v.X, scale.X), SafeDivide(v.Y, scale.Y), SafeDivide(v.Z, scale.Z));
    }

    /// <summary>Local space to world space, for a direction (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, WorldRotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(WorldRotation));

    /// <summary>The local-to-world matrix (row vectors, as System.Numerics uses).</summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(WorldRotation) * Matrix4x4.CreateTranslation(Position);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/> given in world space.</summary>
    public void Rotate(Vector3 axis, float degrees) => WorldRotation = Rotation.AngleAxis(degrees, axis) * WorldRotation;

    /// <summary>Rotates about <paramref name="axis"/> through <paramref name="point"/>, both in world space; moves and turns.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        WorldRotation = q * WorldRotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() > 1e-12f) WorldRotation = Rotation.LookRotation(direction, worldUp);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the root when null). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were;
    /// without it the local values stay and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");
        }

        var wasActive = SceneObject.ActiveInHierarchy;
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPose) (worldPos, worldRot, worldScale) = (Position, WorldRotation, LossyScale);

        if (Parent is null) SceneObject.Registry?.RemoveRoot(SceneObject);
        else Parent.RemoveChild(this);

        Parent = parent;
        MarkWorldStale();
        if (parent is null) SceneObject.Registry?.AddRoot(SceneObject);
        else parent.InsertChild(parent.childCount, this);

        if (keepWorldPose)
        {
            Position = worldPos;
            WorldRotation = worldRot;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        Version++;
        RemarkLayoutChain();
        UI.UiSystem.CanvasOrderMayHaveChanged(); // a canvas moved under (or out from under) another is (or is no longer) a root
        // A rectangle under another parent measures from other anchors, and so do the rectangles below it.
        if (RectTransform is not null) UI.RectTransform.LayoutChanged();
        SceneObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    public int SiblingIndex => Parent is null ? SceneObject.Registry?.RootIndex(SceneObject) ?? 0 : Parent.IndexOfChild(this);

    /// <summary>Moves this transform to <paramref name="index"/> among its parent's children (drawing and search order).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.RemoveChild(this);
        Parent.InsertChild(Math.Clamp(index, 0, Parent.childCount), this);
    }

    int IndexOfChild(Transform child) => Array.IndexOf(children, child, 0, childCount);

    void InsertChild(int index, Transform child)
    {
        if (childCount == children.Length) Array.Resize(ref children, Math.Max(4, 2 * childCount));
        Array.Copy(children, index, children, index + 1, childCount - index);
        children[index] = child;
        childCount++;
    }

    void RemoveChild(Transform child)
    {
        var index = IndexOfChild(child);
        if (index < 0) return;
        childCount--;
        Array.Copy(children, index + 1, children, index, childCount - index);
        children[childCount] = null!; // let a destroyed child go
    }

    /// <summary>The children as a read-only list that follows later changes.</summary>
    sealed class ChildrenView(Transform owner) : IReadOnlyList<Transform>
    {
        public int Count => owner.childCount;
        public Transform this[int index] => owner.GetChild(index);

        public IEnumerator<Transform> GetEnumerator()
        {
            // Like a list's enumerator, a change to the children while they are walked is an error, not a skipped child.
            var array = owner.children;
            var count = owner.childCount;
            for (var i = 0; i < count; i++)
            {
                if (!ReferenceEquals(array, owner.children) || count != owner.childCount || !ReferenceEquals(array[i], owner.children[i]))
                    throw new InvalidOperationException("The children changed while they were enumerated.");
                yield return array[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Finds a descendant by a "/"-separated path of names, relative to this transform.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var name in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.ChildSpan)
            {
                if (child.SceneObject.Name == name) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, other)) return true;
        }
        return false;
    }

    static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
