namespace Nightstep.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> at its object's pose with a material, while enabled and active. Reading
/// <see cref="Material"/> gives this renderer its own copy of the shared material on first use (so greying
/// one body does not grey every guard); <see cref="SharedMaterial"/> is the material as assigned.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    Material? shared;
    Material? instance;

    public Mesh Mesh { get; set; } = Mesh.Box;

    public Material SharedMaterial
    {
        get => shared ?? Material.Default;
        set
        {
            shared = value;
            instance = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one, made on first access.</summary>
    public Material Material
    {
        get
        {
            if (instance is null)
            {
                instance = SharedMaterial.Clone();
                shared = instance;
            }
            return instance;
        }
        set
        {
            shared = value;
            instance = value;
        }
    }

    /// <summary>Whether this renderer has made its own copy of the material.</summary>
    public bool HasOwnMaterial => instance is not null;

    /// <summary>The material drawn (its own copy if it has one).</summary>
    public Material DrawnMaterial => shared ?? Material.Default;

    protected override void OnEnabled() => RenderWorld.Current.Add(this);
    protected override void OnDisabled() => RenderWorld.Current.Remove(this);
}
