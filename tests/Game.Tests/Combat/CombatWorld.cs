using System.Numerics;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using Nightstep.Game.Content.Characters;
using Nightstep.Game.Level;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Tests.Combat;

/// <summary>
/// A small fighting ground: the framework object, a game manager with a praise text, a particle manager with a
/// splash, dust and explosion pools, recording panels, floors (solid boxes tagged "Ground" whose tops are at the given heights), the
/// ninja armed for combat, and guards placed by the tests.
/// </summary>
public abstract class CombatWorld : FrameworkFixture
{
    public const float UpperFloor = 4.6f;

    protected GameManager Manager { get; private set; } = null!;
    protected RecordingPanels Panels { get; private set; } = null!;
    protected ParticleManager Particles { get; private set; } = null!;
    protected PlayerScript Ninja { get; private set; } = null!;
    protected DamageHandler NinjaHealth { get; private set; } = null!;

    protected CombatWorld()
    {
        MakeServiceObject();
        (Manager, Panels, Particles) = Host.Build(() =>
        {
            var panels = new SceneObject("Panels").AddComponent<RecordingPanels>();
            var splash = new Template("Splash", root => root.AddComponent<ParticleEffect>());
            var particles = new SceneObject("Particles").AddComponent<ParticleManager>(p => p.particleClasses =
            [
                new ParticleManager.ParticleClass { particleType = ParticleManager.ParticleType.splash, particleTemplate = splash, poolCount = 2 },
                new ParticleManager.ParticleClass { particleType = ParticleManager.ParticleType.dust, particleTemplate = splash, poolCount = 2 },
                new ParticleManager.ParticleClass { particleType = ParticleManager.ParticleType.explosion, particleTemplate = splash, poolCount = 2 },
            ]);
            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0f, 3f, -18f);
            camera.AddComponent<Camera>();
            var manager = new SceneObject("GameManager").AddComponent<GameManager>(g => g.feedbackTexts = ["NICE!"]);
            return (manager, panels, particles);
        });
    }

    public override void Dispose()
    {
        base.Dispose();
        GameManager.OnPlayerDied = null;
    }

    /// <summary>A floor whose top face is at <paramref name="top"/>, centred at <paramref name="x"/>.</summary>
    protected SceneObject Floor(float top, float x = 0f, float width = 60f) => Host.Build(() =>
    {
        var floor = new SceneObject("Floor") { Tag = "Ground" };
        floor.Transform.Position = new Vector3(x, top, 0f);
        floor.AddComponent<BoxCollider>(c => { c.Size = new Vector3(width, 0.5f, 4f); c.Center = new Vector3(0f, -0.25f, 0f); });
        return floor;
    });

    /// <summary>A solid wall standing on the floor at <paramref name="top"/>, <paramref name="x"/> across.</summary>
    protected SceneObject Wall(float x, float top = 0f) => Host.Build(() =>
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = new Vector3(x, top, 0f);
        wall.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.4f, 3f, 4f); c.Center = new Vector3(0f, 1.5f, 0f); });
        return wall;
    });

    /// <summary>The ninja, armed, with its feet at <paramref name="feet"/>; it does not walk on its own.</summary>
    protected void SpawnNinja(Vector3 feet)
    {
        (Ninja, NinjaHealth) = Host.Build(() =>
        {
            var player = NinjaTemplate.Spawn(feet);
            return (player, NinjaCombat.Arm(player.SceneObject));
        });
    }

    /// <summary>A guard with its feet at <paramref name="feet"/>, facing <paramref name="facingX"/> (±1) along x.</summary>
    protected AIController SpawnGuard(WeaponTypes weapon, Vector3 feet, float facingX = -1f, IReadOnlyList<Vector3>? route = null, GuardTuning? tuning = null) =>
        Host.Build(() =>
        {
            var root = new SceneObject("Guard " + weapon);
            root.Transform.SetPositionAndRotation(feet, Rotation.Euler(0f, facingX > 0f ? 90f : -90f, 0f));
            return GuardTemplates.Build(root, weapon, route ?? [], tuning);
        });

    /// <summary>Starts the level, as the menu's start does.</summary>
    protected void StartGame()
    {
        SA.StartGame(false);
        Host.Step();
    }

    /// <summary>Places the ninja's feet at <paramref name="feet"/> and keeps it there (no gravity, no input).</summary>
    protected void HoldNinjaAt(Vector3 feet)
    {
        Ninja.canPlayerMove = false;
        Ninja.Transform.Position = NinjaTemplate.RootPosition(feet);
    }

    protected Vector3 NinjaFeet => Ninja.Transform.Position - new Vector3(0f, NinjaTemplate.StandHeight, 0f);

    protected static DamageHandler Health(AIController guard) => guard.GetComponent<DamageHandler>()!;

    protected static AttackSystem Weapon(Component fighter) => fighter.GetComponent<AttackSystem>()!;

    protected static CharacterRig RigOf(Component character) => CharacterRig.Find(character.SceneObject)!;

    protected static bool Walking(Component character) => RigOf(character).Animator.GetBool("walk");
}
