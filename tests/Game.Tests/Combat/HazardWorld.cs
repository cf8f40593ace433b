using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Hazards;

namespace Nightstep.Game.Tests.Combat;

/// <summary>The fighting ground with the level's hazards, built by their templates where the tests place them.</summary>
public abstract class HazardWorld : CombatWorld
{
    /// <summary>A statue standing at <paramref name="feet"/>, spitting toward <paramref name="facingX"/> (±1) along x.</summary>
    protected Statue SpawnStatue(Vector3 feet, float facingX = -1f, int health = 150) => Host.Build(() =>
    {
        var root = new SceneObject("Statue");
        root.Transform.SetPositionAndRotation(feet, Rotation.Euler(0f, facingX > 0f ? 90f : -90f, 0f));
        return StatueTemplate.Build(root, health);
    });

    /// <summary>A closed gate standing at <paramref name="x"/> on the floor at 0, and its button at <paramref name="buttonX"/>.</summary>
    protected (Gate Gate, GateButton Button) SpawnGate(float x, float buttonX) => Host.Build(() =>
    {
        var root = new SceneObject("Gate");
        root.Transform.Position = new Vector3(x, 0f, 0f);
        var gate = GateTemplate.Build(root, 0.6f, 3.2f);
        var button = new SceneObject("Gate button");
        button.Transform.Position = new Vector3(buttonX, 0f, 0f);
        return (gate, GateTemplate.BuildButton(button, gate));
    });

    protected HealthPower SpawnPickup(Vector3 feet, int amount) => Host.Build(() =>
    {
        var root = new SceneObject("Pickup");
        root.Transform.Position = feet;
        return PickupTemplate.Build(root, amount);
    });

    /// <summary>The statue's pool entries in flight.</summary>
    protected static int InFlight(Statue statue) => statue.fireballs.Count(f => f.ActiveSelf);

    /// <summary>Moves the ninja by its capsule mover (as the controller does) at <paramref name="speed"/> along x for a while, or until <paramref name="until"/> holds.</summary>
    protected void Walk(float speed, float seconds, Func<bool>? until = null)
    {
        for (var t = 0f; t < seconds && until?.Invoke() != true; t += Host.FrameTime)
        {
            Ninja.characterController!.Move(new Vector3(speed * Host.FrameTime, 0f, 0f));
            Host.Step();
        }
    }
}
