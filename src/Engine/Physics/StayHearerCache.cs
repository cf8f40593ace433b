namespace Nightstep.Engine.Physics;

/// <summary>
/// Whether a collider's object, or its body's object, has a behaviour that overrides the trigger stay hook,
/// kept until a component joins or leaves either object. A stay is sent every step for every pair inside a
/// trigger, and walking both sides' components to find no listener cost more than the rest of its delivery.
/// </summary>
internal struct StayHearerCache
{
    SceneObject? own, body;
    int ownChanges, bodyChanges;
    bool ownHears, bodyHears;

    /// <summary>Whether a behaviour of <paramref name="ownObject"/> or of <paramref name="bodyObject"/> (where set) may take a stay.</summary>
    public bool Any(SceneObject ownObject, SceneObject? bodyObject)
    {
        if (Hears(ownObject, ref own, ref ownChanges, ref ownHears)) return true;
        return bodyObject is not null && Hears(bodyObject, ref body, ref bodyChanges, ref bodyHears);
    }

    static bool Hears(SceneObject obj, ref SceneObject? seen, ref int seenChanges, ref bool hears)
    {
        if (ReferenceEquals(obj, seen) && obj.ComponentChanges == seenChanges) return hears;
        seen = obj;
        seenChanges = obj.ComponentChanges;
        hears = false;
        // Whether it runs is asked at delivery: switching a behaviour on or off changes no component list.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { ReceivesTriggerStay: true }) hears = true;
        }
        return hears;
    }
}
