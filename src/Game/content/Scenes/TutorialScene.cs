using Nightstep.Engine;
using Nightstep.Game.Content.UI;
using Nightstep.Game.Level;

namespace Nightstep.Game.Content.Scenes;

/// <summary>
/// Adds the tutorial to the game scene: its manager, wired to the ability buttons and the shuriken's control,
/// and its caption, hands and hints. Runs after the builders of those controls. The ability bar, which holds
/// the hints, is moved to the top of the controls layer so that the hands are drawn over every control.
/// </summary>
public static class TutorialScene
{
    public static void Contribute(GameSceneParts parts)
    {
        var tutorial = new SceneObject("Tutorial", parts.World.Transform).AddComponent<TutorialManager>();
        TutorialHints.Build(tutorial, parts.Abilities);
        tutorial.shurikenObj = parts.ShurikenControl;
        parts.Abilities.Root.Transform.SetSiblingIndex(parts.Controls.Transform.ChildCount - 1);
    }
}
