using System.Collections;
using Nightstep.Engine;
using Nightstep.Engine.Scheduling;
using Nightstep.Engine.UI;
using Nightstep.Game.Combat;
using StandardAssets;

namespace Nightstep.Game.Abilities;

/// <summary>
/// The pattern the ninja's three timed abilities share: a button with a ready and a cooling-down object, a
/// cooldown dial (<see cref="fillImage"/>) with a whole-second countdown, and a power-up timer with its own
/// "{0}s" countdown while the effect lasts. A use starts two routines that run on their own, once per frame
/// in scaled time: the cooldown (dial 0 to 1 over <see cref="cooldown"/>, then ready again) and the effect
/// (switched on at once, off after the ability's duration).
/// <para>Where a level comes after the ability's tutorial, the button starts cooling down for a full
/// <see cref="cooldown"/> when the handler starts; in the ability's own tutorial level it is usable at once.
/// The handler refuses nothing: the control that calls the use (<see cref="AbilityButton"/>) swaps the button
/// to cooling down and accepts no use until it is ready again.</para>
/// <para>Both routines are pooled objects rather than iterator methods, so a use makes no garbage.</para>
/// </summary>
public abstract class TimedAbilityHandler : Behaviour
{
    public const float DefaultCooldown = 10f;
    public const float DefaultDuration = 4f;

    public SceneObject? enabledObject;
    public SceneObject? disabledObject;
    public Image? fillImage;
    public float cooldown = DefaultCooldown;

    // The duration field sits here in each ability, under its own name.

    public Text? cdText;
    public Text? puTime;
    public SceneObject? puObject;

    readonly List<CooldownRoutine> cooldowns = [];
    readonly List<EffectRoutine> effects = [];

    /// <summary>How long the effect lasts, in scaled seconds (the ability's own duration field).</summary>
    public abstract float Duration { get; }

    /// <summary>The save record's flag of this ability's tutorial step: 1 once the step is done.</summary>
    protected abstract int TutorialFlag { get; }

    /// <summary>Tells the tutorial the ability was used (it ignores the call once its step is done).</summary>
    protected abstract void TutorialHook();

    /// <summary>Switches the effect on the ninja on.</summary>
    protected abstract void EffectStart();

    /// <summary>Switches the effect on the ninja off.</summary>
    protected abstract void EffectEnd();

    /// <summary>Whether the effect routine is running now.</summary>
    public bool EffectActive
    {
        get
        {
            foreach (var e in effects) if (e.Handle.IsRunning) return true;
            return false;
        }
    }

    /// <summary>Whether the button shows its ready state (the cooldown is over or never began).</summary>
    public bool Ready => enabledObject is not { } ready || ready.ActiveSelf;

    readonly Action<bool> gameEnd;

    protected TimedAbilityHandler() => gameEnd = GameEnd;

    /// <summary>
    /// The level ended (and the bar with its routines is hidden): an effect still on is switched off, so that
    /// the ninja of the win or lose screen is not left spinning, hidden or burning.
    /// </summary>
    void GameEnd(bool win)
    {
        foreach (var e in effects) e.EndEarly();
    }

    protected override void OnDestroyed() => SA.onEnd -= gameEnd;

    protected override void OnStart()
    {
        SA.onEnd += gameEnd;
        if (fillImage is not null) fillImage.FillAmount = 0f;
        if (TutorialFlag == 1) StartWithDisabled();
    }

    /// <summary>The tutorial hook, then the cooldown, then the effect.</summary>
    protected void Use()
    {
        TutorialHook();
        StartCooldown();
        StartEffect();
    }

    /// <summary>The button shows cooling down and the cooldown runs.</summary>
    public void StartWithDisabled()
    {
        disabledObject?.SetActive(true);
        enabledObject?.SetActive(false);
        StartCooldown();
    }

    /// <summary>The cooldown routine: the dial fills over <see cref="cooldown"/>, then the button is ready.</summary>
    public void StartCooldown()
    {
        var routine = Free(cooldowns) ?? Add(cooldowns, new CooldownRoutine(this));
        routine.Handle = StartRoutine(routine.Begin());
    }

    /// <summary>The effect routine: on now, off after <see cref="Duration"/>, with the power-up timer counting down.</summary>
    protected void StartEffect()
    {
        var routine = Free(effects) ?? Add(effects, new EffectRoutine(this));
        routine.Handle = StartRoutine(routine.Begin());
    }

    static T? Free<T>(List<T> pool) where T : PooledRoutine
    {
        foreach (var r in pool) if (!r.Handle.IsRunning) return r;
        return null;
    }

    static T Add<T>(List<T> pool, T routine)
    {
        pool.Add(routine);
        return routine;
    }

    static float FrameTime => Runtime.Current.Clock.DeltaTime;

    static void Restack() => ListPosition.Instance?.UpdateList();

    /// <summary>A routine object used again once it has finished or was stopped.</summary>
    abstract class PooledRoutine : IEnumerator
    {
        protected readonly TimedAbilityHandler handler;
        protected float elapsed;
        protected bool started;
        public RoutineHandle Handle;

        protected PooledRoutine(TimedAbilityHandler handler) => this.handler = handler;

        public PooledRoutine Begin()
        {
            started = false;
            elapsed = 0f;
            return this;
        }

        public object? Current => null;

        public abstract bool MoveNext();

        public void Reset() => Begin();
    }

    /// <summary>Adds the frame time before it writes its text, so the timer reads "4s" to "0s" and the effect ends the frame after "0s".</summary>
    sealed class EffectRoutine(TimedAbilityHandler handler) : PooledRoutine(handler)
    {
        /// <summary>Between the effect's start and its end.</summary>
        bool on;

        public override bool MoveNext()
        {
            var h = handler;
            if (!started)
            {
                started = true;
                on = true;
                elapsed = 0f;
                h.puObject?.SetActive(true);
                Restack();
                h.EffectStart();
            }
            var duration = h.Duration;
            if (elapsed >= duration)
            {
                End();
                return false;
            }
            elapsed += FrameTime;
            if (h.puTime is not null) h.puTime.Value = SecondsText.Of((int)duration - (int)elapsed);
            return true;
        }

        /// <summary>The routine is being stopped with its handler: the effect ends now if it is still on.</summary>
        public void EndEarly()
        {
            if (on) End();
        }

        void End()
        {
            on = false;
            handler.EffectEnd();
            handler.puObject?.SetActive(false);
            Restack();
        }
    }

    /// <summary>Writes its dial and text before it adds the frame time: "10" at the use, "0" in the frame the dial is full, ready the frame after.</summary>
    sealed class CooldownRoutine(TimedAbilityHandler handler) : PooledRoutine(handler)
    {
        /// <summary>The dial's value, kept here too for a button drawn without a dial.</summary>
        float fill;

        public override bool MoveNext()
        {
            var h = handler;
            if (!started)
            {
                started = true;
                elapsed = 0f;
                fill = 0f;
                if (h.fillImage is not null) h.fillImage.FillAmount = 0f;
            }
            if ((h.fillImage?.FillAmount ?? fill) >= 1f)
            {
                h.enabledObject?.SetActive(true);
                h.disabledObject?.SetActive(false);
                return false;
            }
            fill = h.cooldown > 0f ? Math.Clamp(elapsed / h.cooldown, 0f, 1f) : 1f;
            if (h.fillImage is not null) h.fillImage.FillAmount = fill;
            if (h.cdText is not null) h.cdText.Value = NumberText.Of(Math.Max(0, (int)h.cooldown - (int)elapsed));
            elapsed += FrameTime;
            return true;
        }
    }
}
