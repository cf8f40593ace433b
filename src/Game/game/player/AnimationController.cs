using Nightstep.Engine;

/// <summary>
/// The one place where game code talks to a character's animation state machine (the ninja's and every
/// guard's). Each operation turns a game event into parameter writes or a direct state entry; the parameter
/// and state names are the contract with the authored state machines (<c>CharacterRig</c> builds them) and
/// are spelled identically there. The driver keeps no state of its own.
/// </summary>
public sealed class AnimationController : Behaviour
{
    // Parameter names, exactly as the state machines declare them.
    public const string WalkParam = "walk";
    public const string SpeedParam = "speed";
    public const string PistolParam = "pistol";
    public const string UnarmedParam = "unarmed";
    public const string TeleportParam = "Teleport";
    public const string AscendingParam = "ascending";
    public const string DescendingParam = "descending";
    public const string AttackParam = "Attack";
    public const string ShootParam = "Shoot";
    public const string PunchParam = "punch";
    public const string DeadParam = "dead";
    public const string RandomParam = "random";
    public const string ThrowParam = "throw";
    public const string HitParam = "Hit";

    // States entered by name.
    public const string PunchState = "Punch";
    public const string SlideState = "Slide";
    public const string JumpState = "Jump";

    /// <summary>Speed multiplier written once on the ninja's state machine.</summary>
    const float NinjaSpeed = 1.5f;

    /// <summary>Attack variants: the first three while hiding, all six otherwise (upper bounds exclusive).</summary>
    const int StealthVariants = 3;
    const int AllVariants = 6;

    // TODO(anim): `public Animator? animator;` (the engine state machine) once the anim branch lands it.
    readonly string anim_Melee = "Attack";
    readonly string anim_Shoot = "pistolShoot";
    public PlayerScript? playerScript;
    readonly Random random = new();

    protected override void OnStart()
    {
        if (playerScript is not null) SetFloat(SpeedParam, NinjaSpeed);
    }

    public void Move() => SetBool(WalkParam, true);
    public void MoveStop() => SetBool(WalkParam, false);
    public void SwitchGun() => SetBool(PistolParam, true);
    public void SwitchUnarmed() => SetBool(UnarmedParam, true);
    public void Teleport(bool enable) => SetBool(TeleportParam, enable);
    public void Ascending(bool enable) => SetBool(AscendingParam, enable);
    public void Descending(bool enable) => SetBool(DescendingParam, enable);
    public void MeleeAnimStart() => SetBool(AttackParam, true);
    public void MeleeAnimStop() => SetBool(AttackParam, false);

    /// <summary>Picks the ninja's next attack variant (ninja only: it reads <see cref="playerScript"/>).</summary>
    public void RandomAttack()
    {
        var hiding = playerScript!.isHiding;
        SetInteger(RandomParam, random.Next(0, hiding ? StealthVariants : AllVariants));
    }

    public void Throw() => SetTrigger(ThrowParam);

    /// <summary>The hit reaction; a sliding ninja shows none.</summary>
    public void GetHit()
    {
        if (playerScript is not null && playerScript.sliding) return;
        SetTrigger(HitParam);
    }

    /// <summary>Stops shooting, attacking and walking before the death pose, so a character dying mid-attack stops attacking.</summary>
    public void Died()
    {
        SetBool(ShootParam, false);
        SetBool(AttackParam, false);
        SetBool(WalkParam, false);
        SetBool(DeadParam, true);
    }

    public void MeleeAnim() => Play(anim_Melee);
    public void PunchAnim() => Play(PunchState);
    public void PunchAnimStop() => SetBool(PunchParam, false);
    public void ShootAnim() => Play(anim_Shoot);
    public void Slide() => Play(SlideState);
    public void Jump() => Play(JumpState);

    /// <summary>Back to the default pose and state: rebind to the character and evaluate once with no time passed.</summary>
    public void ResetAnim()
    {
        // TODO(anim): animator.Rebind(); animator.Evaluate(0f);
    }

    public void ShootAnimStop() { }
    public void AttackAnimStop() { }
    public void Idle() { }

    // ---- writes to the state machine ----

    // TODO(anim): forward these to `animator` once the engine Animator is merged.
    void SetBool(string name, bool value) { _ = name; _ = value; }
    void SetFloat(string name, float value) { _ = name; _ = value; }
    void SetInteger(string name, int value) { _ = name; _ = value; }
    void SetTrigger(string name) => _ = name;
    void Play(string state) => _ = state;
}
