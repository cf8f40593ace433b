using System.Numerics;
using Nightstep.Engine.Physics;
using Nightstep.Engine.Rendering;
using Nightstep.Engine.UI;
using Nightstep.Engine;
using Nightstep.Game.Combat;
using StandardAssets;

namespace Nightstep.Game.Player;

/// <summary>
/// The ninja's controller, on its root object. The level is a vertical plane: the ninja runs along world X
/// at the joystick's horizontal deflection, falls under a quarter of the world's gravity (scaled by
/// <see cref="moveSpeed"/>), asks its <see cref="StairsHandler"/> for a floor change on a strong vertical push,
/// faces left or right by turning <see cref="model"/>, and is put back on z = 0 after every frame (its capsule mover
/// is held at that depth too, so it is pushed out of guards and slides along walls within the level's plane).
/// It also carries the flags that guards, weapons, damage and the abilities read, and the small operations
/// through which the abilities change the ninja's look (<c>PlayerScript.Looks.cs</c>).
/// <para>Per frame: input, then (while a game runs and <see cref="canPlayerMove"/>) turning, gravity, the
/// stairs request and the displacement, then the z snap. The ground probe runs in the physics step.</para>
/// </summary>
public sealed partial class PlayerScript : Behaviour
{
    /// <summary>Physics layer of the ninja while it can be seen.</summary>
    public const int VisibleLayer = 7;

    /// <summary>Physics layer of the ninja while stealth or the whirlwind conceals it.</summary>
    public const int ConcealedLayer = 13;

    /// <summary>Vertical joystick deflection beyond which the stairs are asked for.</summary>
    const float StairsDeflection = 0.6f;

    /// <summary>Deflection beyond which the walking animation is switched on.</summary>
    const float WalkDeflection = 0.1f;

    const float ProbeRadius = 0.5f;
    const float ProbeLength = 0.7f;

    public bool canPlayerMove = true;
    public float moveSpeed = 5f;
    public float rotateSpeed = 5f;
    public CharacterMover? characterController;
    public Transform? model;
    Vector3 dir;
    Vector3 dir2 = Vector3.UnitX;
    public bool groundedPlayer;
    public Joystick? joystick;
    public bool canRotate = true;
    public SceneObject? hpCavnas;
    public SceneObject? dustVFX;
    public LayerMask layerMask;
    public static PlayerScript? Instance;
    internal AnimationController? animController;
    public float gravityValue;
    public bool sliding;
    public static Action? OnHide;
    public static Action? OnHideEnd;
    public ParticleEffect? hideVFX;
    public SceneObject? fireballObject;
    public SceneObject? playerModel;
    public SceneObject? whirlwind;
    public bool OnSkill;
    public bool isHiding;
    public List<MeshRenderer> renderers = [];
    public StairsHandler? stairsHandler;
    public bool fireShield;
    public Sword? sword;

    /// <summary>Whether the pointer or the joystick's keys/stick were held last frame (to see the release).</summary>
    bool wasHeld;
    readonly Action gameStart;

    public PlayerScript() => gameStart = GameStart;

    /// <summary>The joystick direction (x, y, 0) while held; zero after a release.</summary>
    public Vector3 InputDirection => dir;

    /// <summary>The facing direction: (1, 0, 0) or (-1, 0, 0).</summary>
    public Vector3 Facing => dir2;

    /// <summary>The animation driver the controller talks to.</summary>
    public AnimationController? AnimController => animController;

    protected override void OnCreated() => Instance = this;

    protected override void OnStart()
    {
        SA.onStart += gameStart;
        dir2 = Vector3.UnitX;
        // Pushed out of a guard along the depth, the ninja would only be put back inside it by the snap to z = 0.
        if (characterController is not null) characterController.HeldDepth = 0f;
        if (JoystickFinder.Instance is { IsDestroyed: false } finder)
            joystick = finder.GetComponent<Joystick>() ?? finder.SceneObject.GetComponentInChildren<Joystick>(includeInactive: true);
        if (joystick is null) Log.Warning("PlayerScript: no movement joystick found (a JoystickFinder with a Joystick); the ninja cannot be steered.", SceneObject);
        if (Follow.instance is { IsDestroyed: false } follow) follow.Target = Transform;
    }

    protected override void OnDisabled() => SA.onStart -= gameStart;

    /// <summary>The game begins: the capsule mover comes alive.</summary>
    public void GameStart()
    {
        if (characterController is not null) characterController.Enabled = true;
    }

    protected override void OnPhysicsStep()
    {
        groundedPlayer = CharacterMover.ProbeGround(Transform.Position, ProbeRadius, -Transform.Up, ProbeLength, layerMask);
    }

    protected override void OnFrame()
    {
        ReadInput();
        if (SA.IsGame && canPlayerMove) MoveStep(Clock.DeltaTime);
        var p = Transform.Position;
        if (p.Z != 0f) Transform.Position = new Vector3(p.X, p.Y, 0f);
    }

    void ReadInput()
    {
        // On a phone the first touch drives the joystick; on a desktop its keys and stick count as holding it too.
        var held = Input.PointerHeld || joystick is { IsHeld: true };
        if (held)
        {
            var d = joystick?.Direction ?? Vector2.Zero;
            dir = new Vector3(d.X, d.Y, 0f);
            if (dir.Length() > WalkDeflection) animController?.Move();
        }
        else if (wasHeld)
        {
            dir = Vector3.Zero;
            animController?.MoveStop();
        }
        wasHeld = held;
    }

    void MoveStep(float dt)
    {
        if (canRotate) Turn(dt);

        if (groundedPlayer)
        {
            gravityValue = 0f;
            dustVFX?.SetActive(true);
            animController?.Teleport(false);
        }
        else
        {
            gravityValue += dt * (Physics.Gravity.Y * 0.25f);
        }

        if ((groundedPlayer || OnSkill || isHiding) && stairsHandler is not null)
        {
            if (dir.Y > StairsDeflection) stairsHandler.CheckAscending();
            else if (dir.Y < -StairsDeflection && stairsHandler._descending && !sliding) stairsHandler.CheckDescending();
        }

        characterController?.Move(new Vector3(dir.X * moveSpeed * dt, gravityValue * moveSpeed * dt, 0f));
    }

    void Turn(float dt)
    {
        if (dir.X < 0f) dir2 = -Vector3.UnitX;
        else if (dir.X > 0f) dir2 = Vector3.UnitX;
        if (model is null) return;
        var wanted = Rotation.LookRotation(dir2, Vector3.UnitY);
        var t = Math.Clamp(dt * rotateSpeed, 0f, 1f);
        model.LocalRotation = Quaternion.Lerp(model.LocalRotation, wanted, t);
    }

    // ---- operations for UI controls and animation events ----

    public void StopPlayerMovement() => canPlayerMove = false;

    public void StartPlayerMovement() => canPlayerMove = true;

    public void StopMove() => animController?.MoveStop();

    /// <summary>After a teleport: the teleport pose until the first grounded frame of a running game.</summary>
    public void Teleported() => animController?.Teleport(true);

    /// <summary>The throw animation of the shuriken.</summary>
    public void Shuriken() => animController?.Throw();
}
