using Nightstep.Engine;
using Nightstep.Game.Abilities;
using Nightstep.Game.Content.Abilities;
using Nightstep.Game.Content.UI;

namespace Nightstep.Game.Content.Scenes;

/// <summary>
/// Adds the shuriken ability to the game scene: the time-scale switch, the ability with its thrown-shuriken
/// template and the aim arrow, and its on-screen control in the controls layer. Runs after the level's builder
/// (it needs the controls layer and the arrow).
/// </summary>
public static class ShurikenScene
{
    public static void Contribute(GameSceneParts parts)
    {
        var world = parts.World.Transform;
        new SceneObject("Slow Motion", world).AddComponent<SlowMotion>();
        var shuriken = new SceneObject("Shuriken", world).AddComponent<Shuriken>(s =>
        {
            s.shuriken = ShurikenTemplate.Template;
            s.arrow = parts.AimArrow.SceneObject;
            s.arrow2 = parts.AimArrow.arrow;
        });
        parts.ShurikenControl = ShurikenControl.Build(parts.Controls.Transform, shuriken);
    }
}
