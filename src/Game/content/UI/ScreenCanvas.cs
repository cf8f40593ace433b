using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>A screen-space canvas fitted to the phone's screen shape (720 × 1280 design, see <see cref="CanvasModifier"/>).</summary>
public static class ScreenCanvas
{
    public static Canvas Build(string name, int sortOrder = 0)
    {
        var root = new SceneObject(name);
        root.AddComponent<CanvasScaler>();
        var canvas = root.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        root.AddComponent<CanvasModifier>();
        return canvas;
    }
}
