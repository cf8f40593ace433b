using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Level;

/// <summary>
/// Gives a mesh its snow materials when the level's ground is snow: entry i of <see cref="snow"/> replaces the
/// mesh's material slot i; slots beyond the list keep theirs. On summer ground nothing changes.
/// </summary>
public sealed class EnvChanger : Behaviour
{
    public List<Material> snow = [];
    public MeshRenderer? meshRenderer;

    /// <summary>Material slots of a mesh: a renderer draws its mesh with one material.</summary>
    public const int SlotCount = 1;

    protected override void OnStart()
    {
        if (SkyboxChanger.CurrentGround(this) != Ground.snow || snow.Count == 0) return;
        if (meshRenderer is null)
        {
            Log.Warning($"EnvChanger on '{SceneObject.HierarchyPath}' has no mesh to change.", SceneObject);
            return;
        }
        if (snow.Count > SlotCount)
            Log.Warning($"EnvChanger on '{SceneObject.HierarchyPath}' has {snow.Count} snow materials for {SlotCount} material slot; the rest are left out.", SceneObject);
        meshRenderer.SharedMaterial = snow[0];
    }
}
