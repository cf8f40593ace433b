using Nightstep.Engine;
using Nightstep.Engine.Animation;

namespace Nightstep.Game.Player;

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

    static readonly int WalkHash = Animator.StringToHash(WalkParam);
    static readonly int SpeedHash = Animator.StringToHash(SpeedParam);
    static readonly int PistolHash = Animator.StringToHash(PistolParam);
    static readonly int UnarmedHash = Animator.StringToHash(UnarmedParam);
    static readonly int TeleportHash = Animator.StringToHash(TeleportParam);
    static readonly int AscendingHash = Animator.StringToHash(AscendingParam);
    static readonly int DescendingHash = Animator.StringToHash(DescendingParam);
    static readonly int AttackHash = Animator.StringToHash(AttackParam);
    static readonly int ShootHash = Animator.StringToHash(ShootParam);
    static readonly int PunchHash = Animator.StringToHash(PunchParam);
    static readonly int DeadHash = Animator.StringToHash(DeadParam);
    static readonly int RandomHash = Animator.StringToHash(RandomParam);
    static readonly int ThrowHash = Animator.StringToHash(ThrowParam);
    static readonly int HitHash = Animator.StringToHash(HitParam);

    // States entered by name.
    public const string PunchState = "Punch";
    public const string SlideState = "Slide";
    public const string JumpState = "Jump";

    /// <summary>Speed multiplier written once on the ninja's state machine.</summary>
    const float NinjaSpeed = 1.5f;

    /// <summary>Attack variants: the first three while hiding, all six otherwise (upper bounds exclusive).</summary>
    const int StealthVariants = 3;
    const int AllVariants = 6;

    public Animator? animator;
    readonly string anim_Melee = "Attack";
    readonly string anim_Shoot = "pistolShoot";
    public PlayerScript? playerScript;
    readonly Random random = Runtime.Current.NewRandom();

    protected override void OnStart()
    {
        if (animator is null) Log.Warning("AnimationController: no animator is set; the character will not animate.", SceneObject);
        if (playerScript is not null) SetFloat(SpeedHash, NinjaSpeed);
    }

    public void Move() => SetBool(WalkHash, true);
    public void MoveStop() => SetBool(WalkHash, false);
    public void SwitchGun() => SetBool(PistolHash, true);
    public void SwitchUnarmed() => SetBool(UnarmedHash, true);
    public void Teleport(bool enable) => SetBool(TeleportHash, enable);
    public void Ascending(bool enable) => SetBool(AscendingHash, enable);
    public void Descending(bool enable) => SetBool(DescendingHash, enable);
    public void MeleeAnimStart() => SetBool(AttackHash, true);
    public void MeleeAnimStop() => SetBool(AttackHash, false);

    /// <summary>Picks the ninja's next attack variant (ninja only: it reads <see cref="playerScript"/>).</summary>
    public void RandomAttack()
    {
        var hiding = playerScript!.isHiding;
        SetInteger(RandomHash, random.Next(0, hiding ? StealthVariants : AllVariants));
    }

    public void Throw() => SetTrigger(ThrowHash);

    /// <summary>The hit reaction; a sliding ninja shows none. True when the reaction was asked for.</summary>
    public bool GetHit()
    {
        if (playerScript is not null && playerScript.sliding) return false;
        SetTrigger(HitHash);
        return true;
    }

    /// <summary>Stops shooting, attacking and walking before the death pose, so a character dying mid-attack stops attacking.</summary>
    public void Died()
    {
        SetBool(ShootHash, false);
        SetBool(AttackHash, false);
        SetBool(WalkHash, false);
        SetBool(DeadHash, true);
    }

    public void MeleeAnim() => Play(anim_Melee);
    public void PunchAnim() => Play(PunchState);
    public void PunchAnimStop() => SetBool(PunchHash, false);
    public void ShootAnim() => Play(anim_Shoot);
    public void Slide() => Play(SlideState);
    public void Jump() => Play(JumpState);

    /// <summary>Back to the default pose and state: rebind to the character and evaluate once with no time passed.</summary>
    public void ResetAnim()
    {
        if (animator is null) return;
        animator.Rebind();
        animator.Evaluate(0f);
    }

    public void ShootAnimStop() { }
    public void AttackAnimStop() { }
    public void Idle() { }

    // ---- writes to the state machine: parameters by name hash, so the frequent writes hash nothing ----

    void SetBool(int hash, bool value) => animator?.SetBool(hash, value);
    void SetFloat(int hash, float value) => animator?.SetFloat(hash, value);
    void SetInteger(int hash, int value) => animator?.SetInteger(hash, value);
    void SetTrigger(int hash) => animator?.SetTrigger(hash);
    void Play(string state) => animator?.Play(state);
}
