namespace Nightstep.Engine.Physics;

/// <summary>The phases of one physics step, in order.</summary>
public sealed partial class PhysicsWorld
{
    readonly List<PhysicsBody> writeBackOrder = [];
    static readonly Comparison<PhysicsBody> ParentsFirst = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial);
    bool writeBackOrderDirty;
    int seenMatrixVersion;

    internal void MarkWriteBackOrderDirty() => writeBackOrderDirty = true;

    /// <summary>
    /// One fixed step:
    /// <list type="number">
    /// <item>Drop contacts between layers that no longer touch.</item>
    /// <item>Bodies follow their transforms (static and kinematic; dynamic ones that game code moved); forces and drag.</item>
    /// <item>The Jitter step (contacts that begin are recorded, not delivered).</item>
    /// <item>Dynamic bodies write their poses to their transforms, parents before children.</item>
    /// <item>Trigger overlaps are compared with the last step's.</item>
    /// <item>Events are delivered: exits of colliders that left the world, trigger enter/stay/exit, collision enter.</item>
    /// </list>
    /// </summary>
    public void Step(float fixedStep)
    {
        if (!(fixedStep > 0f) || float.IsInfinity(fixedStep)) throw new ArgumentOutOfRangeException(nameof(fixedStep), fixedStep, "The step must be a positive finite time.");
        if (IsStepping) throw new InvalidOperationException("A physics step cannot start inside another.");

        DropContactsOfChangedLayers();
        SyncBodiesFromTransforms(fixedStep);

        IsStepping = true;
        try
        {
            Contacts.BeginStep();
            Jitter.Step(fixedStep, multiThread: false);
            SyncTransformsFromBodies();
            Triggers.Update();
        }
        finally
        {
            IsStepping = false;
        }
        StepCount++;
        Events.Deliver();
    }

    /// <summary>Places static and kinematic bodies at their transforms now, without stepping (queries right after moving things).</summary>
    public void SyncTransforms()
    {
        ThrowIfStepping();
        foreach (var body in bodies)
        {
            if (body.Type != BodyType.Dynamic) body.PlaceAtTransform();
        }
    }

    void DropContactsOfChangedLayers()
    {
        var matrixChanged = Layers.Version != seenMatrixVersion;
        seenMatrixVersion = Layers.Version;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var changed = matrixChanged;
            var colliders = body.Colliders;
            for (var j = 0; j < colliders.Count; j++)
            {
                var c = colliders[j];
                var layer = c.Layer;
                if (layer == c.SeenLayer) continue;
                c.SeenLayer = layer;
                changed = true;
            }
            // Jitter keeps a pair's contacts until they separate; a pair that may no longer touch starts over.
            if (changed && body.Jitter.Contacts.Count > 0) body.Jitter.ClearContactCache();
        }
    }

    void SyncBodiesFromTransforms(float dt)
    {
        for (var i = 0; i < bodies.Count; i++) bodies[i].SyncFromTransform(dt);
    }

    void SyncTransformsFromBodies()
    {
        if (writeBackOrderDirty)
        {
            writeBackOrder.Clear();
            foreach (var body in bodies)
            {
                if (body.IsDynamic) writeBackOrder.Add(body);
            }
            writeBackOrder.Sort(ParentsFirst);
            writeBackOrderDirty = false;
        }
        for (var i = 0; i < writeBackOrder.Count; i++) writeBackOrder[i].SyncToTransform();
    }
}
