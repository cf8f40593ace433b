using Nightstep.Engine;

namespace Nightstep.Game.Level;

/// <summary>Shows its first child, a snow decoration hidden in the scene, when the level's ground is snow.</summary>
public sealed class Snow : Behaviour
{
    protected override void OnStart()
    {
        if (SkyboxChanger.CurrentGround(this) != Ground.snow) return;
        if (Transform.ChildCount == 0)
        {
            Log.Warning($"Snow on '{SceneObject.HierarchyPath}' has no decoration to show.", SceneObject);
            return;
        }
        Transform.GetChild(0).SceneObject.SetActive(true);
    }
}
