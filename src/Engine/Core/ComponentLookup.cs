namespace Nightstep.Engine;

/// <summary>
/// One object's first live component of a type, kept between calls and looked up again only after the
/// object's components changed: for walks that ask every object of a tree the same question each frame.
/// </summary>
internal struct ComponentLookup<T> where T : class
{
    int seenChanges; // the object's change count plus one when last looked up; 0 before the first look
    T? found;

    public T? Get(SceneObject obj)
    {
        var changes = obj.ComponentChanges + 1;
        if (seenChanges != changes)
        {
            found = obj.GetComponent<T>();
            seenChanges = changes;
        }
        return found;
    }
}
