using Nightstep.Engine;
using Nightstep.Engine.UI;
using StandardAssets;

namespace Nightstep.Game.Content.UI;

/// <summary>The full-screen fade over everything else of a scene; every scene has one.</summary>
public static class FadeLayer
{
    /// <summary>Draws above every other canvas of the game (the platform's alert dialog is still above it).</summary>
    public const int SortOrder = 5000;

    public static FadeScript Build()
    {
        var root = new SceneObject("Fade Canvas");
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        var r = UiKit.Stretch("Fade", root.Transform);
        UiKit.Fill(r, Color.Black);
        return r.SceneObject.AddComponent<FadeScript>();
    }
}
