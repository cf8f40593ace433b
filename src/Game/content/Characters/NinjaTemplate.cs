using System.Numerics;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Engine;
using Nightstep.Game.Player;

namespace Nightstep.Game.Content.Characters;

/// <summary>
/// The ninja: a dark hooded rig with a katana and a crimson sash, its controller, capsule mover (off until the
/// game starts), animation driver and stair handler, and the effects the controller switches (dust, stealth
/// smoke, fire shield, whirlwind). The root is <see cref="StandHeight"/> above the feet (a little under the capsule's top half),
/// and always faces +X (yaw 90, which the stair climb also sets); <c>Model</c> turns inside it to face the run,
/// and the rig under it carries a fixed -90 yaw, so its front follows the facing.
/// The combat set-up (health, the sword's hit volume, the health bar) is added by <c>NinjaCombat.Arm</c>.
/// </summary>
public static class NinjaTemplate
{
    public const string Name = "Ninja";
    public const string PlayerTag = "Player";

    /// <summary>
    /// Height of the root above the ninja's feet (the capsule's bottom). The ground probe (a 0.5 sphere swept
    /// 0.7 down from the root) reaches 1.2 below the root, so the feet stand this much lower: the probe finds
    /// the floor just before the capsule touches it, whatever the skin gap.
    /// </summary>
    public const float StandHeight = 1.16f;

    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 2f;

    /// <summary>Gap under the feet at spawn, so the capsule does not start touching the floor.</summary>
    const float SpawnClearance = 0.03f;

    /// <summary>Layers whose colliders the ground probe counts as ground: the level's floors.</summary>
    public static readonly LayerMask GroundLayers = LayerMask.Of(0);

    /// <summary>The template, for <see cref="Template.Instantiate(Vector3, Quaternion, Transform?)"/> at <see cref="RootPosition"/>.</summary>
    public static Template Template { get; } = new(Name, root => Build(root));

    /// <summary>Where the root goes for a ninja standing with its feet at <paramref name="feet"/>.</summary>
    public static Vector3 RootPosition(Vector3 feet) => new(feet.X, feet.Y + StandHeight + SpawnClearance, 0f);

    /// <summary>Makes a ninja standing at <paramref name="feet"/> (z is forced to 0).</summary>
    public static PlayerScript Spawn(Vector3 feet, Transform? parent = null) =>
        Template.Instantiate(RootPosition(feet), Rotation.Euler(0f, 90f, 0f), parent).GetComponent<PlayerScript>()!;

    /// <summary>
    /// Builds the ninja on <paramref name="root"/> placed where the ninja's feet stand (a level entry's position):
    /// lifts it to its root height and onto z = 0 first.
    /// </summary>
    public static PlayerScript BuildAtFeet(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Transform.Position = RootPosition(root.Transform.Position);
        return Build(root);
    }

    /// <summary>Builds the ninja on <paramref name="root"/> (placed at <see cref="RootPosition"/>); returns its controller.</summary>
    public static PlayerScript Build(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Name == "Object") root.Name = Name;
        root.Tag = PlayerTag;
        root.Layer = PlayerScript.VisibleLayer;
        root.Transform.WorldRotation = Rotation.Euler(0f, 90f, 0f);

        var mover = root.AddComponent<CharacterMover>(m =>
        {
            m.Radius = CapsuleRadius;
            m.Height = CapsuleHeight;
            m.Center = new Vector3(0f, CapsuleHeight / 2f - StandHeight, 0f);
            m.Enabled = false;
        });

        var model = new SceneObject("Model", root.Transform);
        model.Transform.LocalPosition = new Vector3(0f, -StandHeight, 0f);
        model.Transform.LocalRotation = Rotation.LookRotation(Vector3.UnitX);
        var rig = CharacterRig.Build(model.Transform, CharacterLook.Ninja);
        rig.Root.Transform.LocalRotation = Rotation.Euler(0f, -90f, 0f);
        CharacterProps.AddKatana(rig, accent: CharacterLook.Ninja.Accent);
        // Origin of the ninja's reach ray: chest height, turning with the model.
        CharacterRig.AddAnchor(rig.Root.Transform, "Raycaster", new Vector3(0f, StandHeight, 0.1f));

        var dust = NinjaEffects.Dust(root.Transform, new Vector3(0f, -StandHeight + 0.05f, 0f));
        var hide = NinjaEffects.StealthSmoke(root.Transform);
        var shield = NinjaEffects.FireShield(root.Transform);
        var wind = NinjaEffects.Whirlwind(root.Transform);

        var driver = root.AddComponent<AnimationController>(a => a.animator = rig.Animator);
        var stairs = root.AddComponent<StairsHandler>();
        var player = root.AddComponent<PlayerScript>(p =>
        {
            p.characterController = mover;
            p.model = model.Transform;
            p.layerMask = GroundLayers;
            p.animController = driver;
            p.dustVFX = dust;
            p.hideVFX = hide;
            p.fireballObject = shield;
            p.whirlwind = wind;
            p.playerModel = model;
            p.stairsHandler = stairs;
            p.renderers.AddRange(rig.Renderers);
        });
        driver.playerScript = player;
        root.AddComponent<Nightstep.Game.Audio.Footsteps>();
        rig.Root.AddComponent<SlidingEnder>(s => s.playerScript = player);
        root.AddComponent<SlideControl>(s => s.playerScript = player);
        return player;
    }
}
