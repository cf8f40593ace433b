using Nightstep.Engine.Platform;

namespace Nightstep.Game.Audio;

/// <summary>How one cue is played: its bus, loudness, how much its pitch varies per play, and whether it is heard from a place in the level.</summary>
public readonly record struct CueInfo(SoundCue Cue, AudioBus Bus, float Volume, float PitchVariation, bool Positional, bool Loop);

/// <summary>
/// The table of the game's sounds: for each cue, how it is played and the recipe that synthesises it. The
/// sounds are made once per run, the first time they are asked for (<see cref="Sounds"/>), and shared by
/// every audio service after that.
/// </summary>
public static class SoundBank
{
    static readonly (CueInfo Info, Func<float[]> Make)[] table =
    [
        (Info(SoundCue.Footstep, AudioBus.Effects, 0.35f, 0.12f), SoundRecipes.Footstep),
        (Info(SoundCue.NinjaSwing, AudioBus.Effects, 0.55f, 0.08f), SoundRecipes.Swing),
        (Info(SoundCue.NinjaSwordHit, AudioBus.Effects, 0.8f, 0.07f), SoundRecipes.SwordHit),
        (Info(SoundCue.GuardSwordHit, AudioBus.Effects, 0.75f, 0.07f), SoundRecipes.GuardSwordHit),
        (Info(SoundCue.Punch, AudioBus.Effects, 0.75f, 0.1f), SoundRecipes.Punch),
        (Info(SoundCue.PistolShot, AudioBus.Effects, 0.8f, 0.05f), SoundRecipes.PistolShot),
        (Info(SoundCue.BulletImpact, AudioBus.Effects, 0.6f, 0.1f), SoundRecipes.BulletImpact),
        (Info(SoundCue.GuardAlert, AudioBus.Effects, 0.7f, 0.04f), SoundRecipes.Alert),
        (Info(SoundCue.GuardLost, AudioBus.Effects, 0.5f, 0.04f), SoundRecipes.Lost),
        (Info(SoundCue.GuardDeath, AudioBus.Effects, 0.7f, 0.08f), SoundRecipes.GuardDeath),
        (Info(SoundCue.RagdollThud, AudioBus.Effects, 0.6f, 0.12f), SoundRecipes.Thud),
        (Info(SoundCue.NinjaHurt, AudioBus.Effects, 0.75f, 0.06f, positional: false), SoundRecipes.NinjaHurt),
        (Info(SoundCue.NinjaDeath, AudioBus.Effects, 0.85f, 0f, positional: false), SoundRecipes.NinjaDeath),
        (Info(SoundCue.CoinArrive, AudioBus.Interface, 0.45f, 0.06f, positional: false), SoundRecipes.Coin),
        (Info(SoundCue.GemArrive, AudioBus.Interface, 0.5f, 0.04f, positional: false), SoundRecipes.Gem),
        (Info(SoundCue.UiClick, AudioBus.Interface, 0.5f, 0.03f, positional: false), SoundRecipes.Click),
        (Info(SoundCue.UiPopup, AudioBus.Interface, 0.35f, 0.05f, positional: false), SoundRecipes.Popup),
        (Info(SoundCue.WinSting, AudioBus.Interface, 0.7f, 0f, positional: false), SoundRecipes.Win),
        (Info(SoundCue.LoseSting, AudioBus.Interface, 0.7f, 0f, positional: false), SoundRecipes.Lose),
        (Info(SoundCue.ShurikenThrow, AudioBus.Effects, 0.6f, 0.08f), SoundRecipes.ShurikenThrow),
        (Info(SoundCue.ShurikenBounce, AudioBus.Effects, 0.55f, 0.12f), SoundRecipes.ShurikenBounce),
        (Info(SoundCue.ShurikenTeleport, AudioBus.Effects, 0.7f, 0.03f), SoundRecipes.Teleport),
        (Info(SoundCue.StealthOn, AudioBus.Effects, 0.6f, 0f, positional: false), SoundRecipes.StealthOn),
        (Info(SoundCue.StealthOff, AudioBus.Effects, 0.55f, 0f, positional: false), SoundRecipes.StealthOff),
        (Info(SoundCue.WhirlwindLoop, AudioBus.Effects, 0.55f, 0f, loop: true), SoundRecipes.Whirlwind),
        (Info(SoundCue.FireShield, AudioBus.Effects, 0.65f, 0.03f, positional: false), SoundRecipes.FireShield),
        (Info(SoundCue.StatueFireball, AudioBus.Effects, 0.55f, 0.08f), SoundRecipes.Fireball),
        (Info(SoundCue.FireballBurst, AudioBus.Effects, 0.7f, 0.1f), SoundRecipes.FireballBurst),
        (Info(SoundCue.StatueBreak, AudioBus.Effects, 0.8f, 0.05f), SoundRecipes.StatueBreak),
        (Info(SoundCue.GateOpen, AudioBus.Effects, 0.6f, 0.03f), SoundRecipes.Gate),
        (Info(SoundCue.Heal, AudioBus.Effects, 0.55f, 0.02f, positional: false), SoundRecipes.Heal),
        (Info(SoundCue.GuardFootstep, AudioBus.Effects, 0.3f, 0.1f), SoundRecipes.GuardFootstep),
        (Info(SoundCue.AmbientNight, AudioBus.Ambient, 0.5f, 0f, positional: false, loop: true), SoundRecipes.AmbientNight),
    ];

    static SoundData[]? sounds;

    static CueInfo Info(SoundCue cue, AudioBus bus, float volume, float pitchVariation, bool positional = true, bool loop = false) =>
        new(cue, bus, volume, pitchVariation, positional, loop);

    public static int Count => table.Length;

    /// <summary>How <paramref name="cue"/> is played.</summary>
    public static CueInfo InfoOf(SoundCue cue) => table[(int)cue].Info;

    /// <summary>Every cue's sound, synthesised on first use, in the order of <see cref="SoundCue"/>.</summary>
    public static IReadOnlyList<SoundData> Sounds => sounds ??= Synthesise();

    /// <summary>Makes every sound afresh (the start-up cost the benchmark measures).</summary>
    public static SoundData[] Synthesise()
    {
        var made = new SoundData[table.Length];
        for (var i = 0; i < table.Length; i++)
        {
            if ((int)table[i].Info.Cue != i) throw new InvalidOperationException($"The sound table is out of order at {table[i].Info.Cue}.");
            made[i] = new SoundData(table[i].Info.Cue.ToString(), table[i].Make(), Synth.SampleRate);
        }
        return made;
    }
}
