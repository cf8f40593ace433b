using System.Numerics;

namespace Nightstep.Engine.Navigation;

/// <summary>
/// Joins two floors where agents may cross (a stair): from <see cref="Start"/> to <see cref="End"/>, both in
/// the object's local space. Each end must lie on or just above a floor. Agents walk the straight line between them.
/// </summary>
public sealed class NavLink : Behaviour
{
    Vector3 start;
    Vector3 end = new(1f, 1f, 0f);
    bool bidirectional = true;
    float costModifier = 1f;

    public Vector3 Start
    {
        get => start;
        set { start = value; Changed(); }
    }

    public Vector3 End
    {
        get => end;
        set { end = value; Changed(); }
    }

    /// <summary>Whether agents may also go from the end to the start.</summary>
    public bool Bidirectional
    {
        get => bidirectional;
        set { bidirectional = value; Changed(); }
    }

    /// <summary>Multiplies the link's length when paths are compared (above 1: agents prefer walking around it).</summary>
    public float CostModifier
    {
        get => costModifier;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The cost modifier must be a positive finite number.");
            costModifier = value;
            Changed();
        }
    }

    public Vector3 WorldStart => Transform.TransformPoint(start);
    public Vector3 WorldEnd => Transform.TransformPoint(end);

    protected override void OnEnabled() => NavigationWorld.For(Runtime.Current).Add(this);

    protected override void OnDisabled() => NavigationWorld.For(Runtime.Current).Remove(this);

    void Changed()
    {
        if (IsActiveAndEnabled) NavigationWorld.For(Runtime.Current).MarkDirty();
    }
}
