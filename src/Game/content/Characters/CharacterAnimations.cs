using Nightstep.Engine.Animation;
using Nightstep.Game.Player;

namespace Nightstep.Game.Content.Characters;

/// <summary>
/// The humanoid state machine shared by the ninja and every guard. It declares exactly the parameters the
/// animation driver writes and the states it enters by name, and decides the rest from them:
/// <list type="bullet">
/// <item>"Idle" ⇄ "Walk" on "walk".</item>
/// <item>"Attack" true starts the weapon's attack: "pistolShoot" with "pistol", "Punch" with "unarmed", otherwise
/// the sword variant numbered by "random" ("Attack", "Attack 1" … "Attack 5"). A variant loops while "Attack"
/// holds; at the end of a swing it moves to the variant "random" now names (the ninja's clips pick a new one
/// with their <c>Random</c> event). "Attack" false returns to "Idle" at once.</item>
/// <item>From any state: "dead" → "Death" (held); "Hit" → "Hit"; "ascending" / "descending" → the stair climb
/// while set; "Teleport" → the teleport pose while set; "throw" → "Throw". None of these leave "Death".</item>
/// <item>"Slide" and "Jump" are entered by name only and return to "Idle" at their end.</item>
/// </list>
/// "speed" multiplies the walk, attack, punch and shot states (1 for guards; the ninja's driver writes 1.5).
/// </summary>
public static class CharacterAnimations
{
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string AttackState = "Attack";
    public const string PistolShootState = "pistolShoot";
    public const string PunchState = "Punch";
    public const string HitState = "Hit";
    public const string DeathState = "Death";
    public const string AscendingState = "Ascending";
    public const string DescendingState = "Descending";
    public const string SlideState = "Slide";
    public const string JumpState = "Jump";
    public const string TeleportState = "Teleport";
    public const string ThrowState = "Throw";

    /// <summary>Sword attack variants; a hiding ninja uses only the first <see cref="StealthVariants"/>.</summary>
    public const int SwordVariants = 6;
    public const int StealthVariants = 3;

    /// <summary>Blend time of the transitions the machine takes by itself (entering by name never blends).</summary>
    const float Blend = 0.08f;

    /// <summary>Name of sword variant <paramref name="index"/>: "Attack" for 0, then "Attack 1" to "Attack 5".</summary>
    public static string VariantState(int index) => index == 0 ? AttackState : "Attack " + index;

    /// <summary>The shared state machine (built once).</summary>
    public static AnimatorController Controller { get; } = Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("Humanoid");
        c.AddBool(AnimationController.WalkParam)
            .AddFloat(AnimationController.SpeedParam, 1f)
            .AddBool(AnimationController.PistolParam)
            .AddBool(AnimationController.UnarmedParam)
            .AddBool(AnimationController.TeleportParam)
            .AddBool(AnimationController.AscendingParam)
            .AddBool(AnimationController.DescendingParam)
            .AddBool(AnimationController.AttackParam)
            .AddBool(AnimationController.ShootParam)
            .AddBool(AnimationController.PunchParam)
            .AddBool(AnimationController.DeadParam)
            .AddInt(AnimationController.RandomParam)
            .AddTrigger(AnimationController.ThrowParam)
            .AddTrigger(AnimationController.HitParam);

        var idle = c.AddState(IdleState, CharacterClips.Idle);
        var walk = Sped(c.AddState(WalkState, CharacterClips.Walk));
        var variants = new AnimatorState[SwordVariants];
        for (var i = 0; i < SwordVariants; i++) variants[i] = Sped(c.AddState(VariantState(i), CharacterClips.SwordAttacks[i]));
        var shoot = Sped(c.AddState(PistolShootState, CharacterClips.PistolShoot));
        var punch = Sped(c.AddState(PunchState, CharacterClips.Punch));
        var hit = c.AddState(HitState, CharacterClips.Hit);
        var death = c.AddState(DeathState, CharacterClips.Death);
        var ascending = c.AddState(AscendingState, CharacterClips.Ascending);
        var descending = c.AddState(DescendingState, CharacterClips.Descending);
        var slide = c.AddState(SlideState, CharacterClips.Slide);
        var jump = c.AddState(JumpState, CharacterClips.Jump);
        var teleport = c.AddState(TeleportState, CharacterClips.Teleport);
        var thrown = c.AddState(ThrowState, CharacterClips.Throw);
        c.DefaultState = idle;

        // From any state, most urgent first; nothing leaves the death pose.
        c.AddAnyStateTransition(death).When(AnimationController.DeadParam, true);
        Alive(c.AddAnyStateTransition(hit).WhenTrigger(AnimationController.HitParam)).WithDuration(0.04f);
        Alive(c.AddAnyStateTransition(ascending).When(AnimationController.AscendingParam, true)).WithDuration(Blend);
        Alive(c.AddAnyStateTransition(descending).When(AnimationController.DescendingParam, true)).WithDuration(Blend);
        Alive(c.AddAnyStateTransition(teleport).When(AnimationController.TeleportParam, true));
        Alive(c.AddAnyStateTransition(thrown).WhenTrigger(AnimationController.ThrowParam)).WithDuration(0.04f);

        foreach (var calm in (ReadOnlySpan<AnimatorState>)[idle, walk]) StartAttacks(calm, variants, shoot, punch);
        idle.AddTransition(walk).When(AnimationController.WalkParam, true).WithDuration(Blend);
        walk.AddTransition(idle).When(AnimationController.WalkParam, false).WithDuration(Blend);

        for (var i = 0; i < SwordVariants; i++)
        {
            variants[i].AddTransition(idle).When(AnimationController.AttackParam, false).WithDuration(Blend);
            for (var j = 0; j < SwordVariants; j++)
            {
                if (j == i) continue;
                variants[i].AddTransition(variants[j]).When(AnimationController.AttackParam, true)
                    .WhenEquals(AnimationController.RandomParam, j).AfterExitTime(1f).WithDuration(0.05f);
            }
        }
        shoot.AddTransition(idle).When(AnimationController.AttackParam, false).WithDuration(Blend);
        punch.AddTransition(idle).When(AnimationController.AttackParam, false).WithDuration(Blend);

        hit.AddTransition(idle).AfterExitTime(1f).WithDuration(Blend);
        ascending.AddTransition(idle).When(AnimationController.AscendingParam, false).WithDuration(Blend);
        descending.AddTransition(idle).When(AnimationController.DescendingParam, false).WithDuration(Blend);
        teleport.AddTransition(idle).When(AnimationController.TeleportParam, false).WithDuration(Blend);
        thrown.AddTransition(idle).AfterExitTime(1f).WithDuration(Blend);
        slide.AddTransition(idle).AfterExitTime(1f).WithDuration(Blend);
        jump.AddTransition(idle).AfterExitTime(1f).WithDuration(Blend);
        return c;
    }

    /// <summary>From a calm state into the attack of the character's weapon.</summary>
    static void StartAttacks(AnimatorState from, AnimatorState[] variants, AnimatorState shoot, AnimatorState punch)
    {
        from.AddTransition(shoot).When(AnimationController.AttackParam, true).When(AnimationController.PistolParam, true).WithDuration(Blend);
        from.AddTransition(punch).When(AnimationController.AttackParam, true).When(AnimationController.UnarmedParam, true).WithDuration(Blend);
        for (var i = 0; i < variants.Length; i++)
        {
            from.AddTransition(variants[i]).When(AnimationController.AttackParam, true)
                .When(AnimationController.PistolParam, false).When(AnimationController.UnarmedParam, false)
                .WhenEquals(AnimationController.RandomParam, i).WithDuration(0.05f);
        }
    }

    static AnimatorTransition Alive(AnimatorTransition t) => t.When(AnimationController.DeadParam, false);

    static AnimatorState Sped(AnimatorState state)
    {
        state.SpeedParameter = AnimationController.SpeedParam;
        return state;
    }
}
