using System.Numerics;
using Nightstep.Engine;
using Nightstep.Engine.Physics;
using Nightstep.Engine.UI;
using Nightstep.Game.Content.Characters;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Player;

/// <summary>
/// A small level for the ninja: floors (solid boxes tagged "Ground" whose top faces are at the given heights),
/// stairs (an "Ascending" volume at the foot and a "Descending" one a floor higher), the movement joystick on a
/// canvas and the ninja itself. Call <see cref="Start"/> to show the joystick and start the game.
/// </summary>
public abstract class PlayerWorld : FrameworkFixture
{
    protected PlayerScript Ninja { get; private set; } = null!;
    protected Joystick Stick { get; private set; } = null!;

    /// <summary>A floor whose top face is at <paramref name="top"/>, centred at <paramref name="x"/>.</summary>
    protected static SceneObject Floor(float x, float top, float width = 40f)
    {
        var floor = new SceneObject("Floor") { Tag = "Ground" };
        floor.Transform.Position = new Vector3(x, top, 0f);
        floor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width, 0.5f, 4f); c.Center = new Vector3(0f, -0.25f, 0f); });
        return floor;
    }

    /// <summary>Stair volumes at <paramref name="x"/> from the floor at <paramref name="bottom"/> to the one above.</summary>
    protected static void Stairs(float x, float bottom)
    {
        Volume(StairsHandler.AscendingTag, new Vector3(x, bottom + 1.2f, 0f));
        Volume(StairsHandler.DescendingTag, new Vector3(x, bottom + StairsHandler.FloorHeight + 1.2f, 0f));
    }

    static void Volume(string tag, Vector3 at)
    {
        var volume = new SceneObject(tag) { Tag = tag };
        volume.Transform.Position = at;
        volume.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2.4f, 2.4f, 2f); });
    }

    /// <summary>Builds the level (<paramref name="level"/> adds floors and stairs), the joystick and the ninja with its feet at <paramref name="feet"/>.</summary>
    protected void Build(Vector3 feet, Action level)
    {
        (Ninja, Stick) = Host.Build(() =>
        {
            level();
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var stick = MoveJoystick.Build(canvas.Transform);
            return (NinjaTemplate.Spawn(feet), stick);
        });
        Host.Step();
    }

    /// <summary>Shows the joystick (as the game scene does for play) and starts the game.</summary>
    protected void Start()
    {
        Stick.SceneObject.SetActive(true);
        SA.StartGame(false);
        Host.Step();
    }

    protected Vector3 Position => Ninja.Transform.Position;

    /// <summary>Height of the ninja's feet.</summary>
    protected float Feet => Position.Y - NinjaTemplate.StandHeight;

    protected AnimationController Driver => Ninja.AnimController!;

    protected CharacterRig Rig => CharacterRig.Find(Ninja.SceneObject)!;
}
