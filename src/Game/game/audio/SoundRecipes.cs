/*
 * Builds each sound effect as an array of mono samples, which SoundBank's table refers to by
 * method and turns into SoundData. A recipe creates its own Synth with a length and a noise seed,
 * adds layers into that one buffer, and ends with Finish, or with FinishLoop for the two looping
 * cues. Finish soft-clips the sum and scales its loudest sample to the given peak, so layer
 * amplitudes set the balance and the amount of clipping, not the final level. A layer has to end
 * within the Synth's length, because one running past it is cut off before its closing fade.
 */
namespace Nightstep.Game.Audio;

/// <summary>
/// The recipes of the game's sounds, each a few layers of tones and filtered noise. Hits are a sharp noise
/// transient over a falling body tone; voices and stings are short melodic figures; the night ambience is
/// a low wind with sparse crickets.
/// </summary>
static class SoundRecipes
{
    /// <summary>
    /// Decay is a time constant: after the 2 ms attack the noise falls to about 37 % every 25 ms,
    /// so it is nearly gone well before the 0.12 s buffer ends.
    /// </summary>
    public static float[] Footstep() => new Synth(0.12f, 11)
        .Noise(0f, 0.12f, 1800f, 400f, 0.9f, attack: 0.002f, decay: 0.025f, highPassHz: 120f)
        .Tone(0f, 0.08f, 140f, 70f, Wave.Sine, 0.5f, decay: 0.02f)
        .Finish(0.8f);

    /// <summary>A guard's boot: lower and duller than the ninja's soft step, so a guard is heard before it is seen.</summary>
    public static float[] GuardFootstep() => new Synth(0.16f, 41)
        .Noise(0f, 0.1f, 900f, 250f, 0.8f, attack: 0.002f, decay: 0.03f, highPassHz: 80f)
        .Tone(0f, 0.12f, 95f, 50f, Wave.Sine, 0.7f, decay: 0.035f)
        .Finish(0.8f);

    /// <summary>
    /// The long attack makes this a swish instead of a hit: loudness peaks at 0.09 s, when the
    /// gliding cut-off has risen from 900 to about 1650 Hz, and the noise goes on brightening as it
    /// fades.
    /// </summary>
    public static float[] Swing() => new Synth(0.26f, 12)
        .Noise(0f, 0.26f, 900f, 5200f, 1f, attack: 0.09f, decay: 0.06f, highPassHz: 600f)
        .Finish(0.8f);

    /// <summary>
    /// The two high sines are about 1.58 apart in frequency, not a whole multiple, which gives a
    /// metallic ring. The upper one decays faster, and the 180 to 70 Hz tone adds the weight of the
    /// blow.
    /// </summary>
    public static float[] SwordHit() => new Synth(0.4f, 13)
        .Noise(0f, 0.05f, 7000f, 2500f, 1f, decay: 0.012f)
        .Tone(0f, 0.4f, 2350f, 2300f, Wave.Sine, 0.35f, decay: 0.09f)
        .Tone(0f, 0.4f, 3710f, 3650f, Wave.Sine, 0.2f, decay: 0.06f)
        .Tone(0f, 0.18f, 180f, 70f, Wave.Sine, 0.7f, decay: 0.05f)
        .Finish(0.9f);

    /// <summary>
    /// Keeps the ninja's hit structure but with darker noise and a single ring at 1650 Hz, so the
    /// two hits can be told apart by ear.
    /// </summary>
    public static float[] GuardSwordHit() => new Synth(0.35f, 14)
        .Noise(0f, 0.05f, 5000f, 1800f, 1f, decay: 0.014f)
        .Tone(0f, 0.35f, 1650f, 1600f, Wave.Triangle, 0.3f, decay: 0.08f)
        .Tone(0f, 0.2f, 150f, 60f, Wave.Sine, 0.8f, decay: 0.05f)
        .Finish(0.9f);

    /// <summary>
    /// Has no ringing layer: the noise cut-off drops from 1500 to 200 Hz over a low body tone,
    /// leaving a dull blow.
    /// </summary>
    public static float[] Punch() => new Synth(0.2f, 15)
        .Noise(0f, 0.2f, 1500f, 200f, 1f, decay: 0.03f, highPassHz: 60f)
        .Tone(0f, 0.16f, 120f, 50f, Wave.Sine, 1f, decay: 0.05f)
        .Finish(0.9f);

    /// <summary>
    /// Three layers start together and sum well above 1, so the soft clip in Finish flattens the
    /// opening crack and thickens it. Both noise layers draw from the same generator in call order,
    /// so changing the length of the first also changes the samples of the second.
    /// </summary>
    public static float[] PistolShot() => new Synth(0.55f, 16)
        .Noise(0f, 0.03f, 9000f, 5000f, 1.4f, decay: 0.006f)
        .Noise(0f, 0.55f, 3000f, 250f, 1.1f, decay: 0.12f, highPassHz: 80f)
        .Tone(0f, 0.2f, 160f, 45f, Wave.Sine, 1f, decay: 0.06f)
        .Finish(0.95f);

    /// <summary>
    /// A fast triangle drop from 900 to 300 Hz gives the noise a short knock of pitch.
    /// </summary>
    public static float[] BulletImpact() => new Synth(0.18f, 17)
        .Noise(0f, 0.18f, 4000f, 800f, 1f, decay: 0.03f, highPassHz: 200f)
        .Tone(0f, 0.1f, 900f, 300f, Wave.Triangle, 0.4f, decay: 0.03f)
        .Finish(0.85f);

    // Two rising notes: the guard has seen something.
    public static float[] Alert() => new Synth(0.36f, 18)
        .Tone(0f, 0.12f, 740f, 760f, Wave.Square, 0.35f, decay: 0.08f)
        .Tone(0.11f, 0.25f, 1100f, 1180f, Wave.Square, 0.4f, decay: 0.12f)
        .Tone(0.11f, 0.25f, 2200f, 2360f, Wave.Sine, 0.15f, decay: 0.08f)
        .Finish(0.85f);

    // A falling, wavering note: it is gone.
    public static float[] Lost() => new Synth(0.5f, 19)
        .Tone(0f, 0.5f, 620f, 390f, Wave.Triangle, 0.5f, attack: 0.02f, decay: 0.25f, vibratoHz: 7f, vibratoDepth: 0.03f)
        .Finish(0.75f);

    /// <summary>
    /// The vibrato sways the falling saw by 4 % either way, nine times a second, which makes it
    /// waver like a voice.
    /// </summary>
    public static float[] GuardDeath() => new Synth(0.6f, 20)
        .Tone(0f, 0.6f, 260f, 110f, Wave.Saw, 0.35f, attack: 0.01f, decay: 0.22f, vibratoHz: 9f, vibratoDepth: 0.04f)
        .Noise(0f, 0.3f, 1200f, 300f, 0.5f, attack: 0.01f, decay: 0.1f, highPassHz: 100f)
        .Finish(0.8f);

    /// <summary>
    /// Sine first and loudest, with noise only in the first 0.12 s, so the low body outlasts the
    /// contact.
    /// </summary>
    public static float[] Thud() => new Synth(0.3f, 21)
        .Tone(0f, 0.3f, 95f, 40f, Wave.Sine, 1f, decay: 0.08f)
        .Noise(0f, 0.12f, 700f, 150f, 0.8f, decay: 0.03f)
        .Finish(0.9f);

    /// <summary>
    /// The saw supplies the cry, while the low sine and the brief noise supply the blow that caused
    /// it.
    /// </summary>
    public static float[] NinjaHurt() => new Synth(0.3f, 22)
        .Tone(0f, 0.3f, 420f, 240f, Wave.Saw, 0.3f, attack: 0.005f, decay: 0.1f)
        .Tone(0f, 0.15f, 130f, 60f, Wave.Sine, 0.9f, decay: 0.04f)
        .Noise(0f, 0.08f, 2500f, 600f, 0.6f, decay: 0.02f)
        .Finish(0.9f);

    /// <summary>
    /// Both tones fall by the same ratio (82/330 equals 41/165), so they stay an octave apart for
    /// the whole glide. Change the end pitches together to keep that.
    /// </summary>
    public static float[] NinjaDeath() => new Synth(1.3f, 23)
        .Tone(0f, 1.3f, 330f, 82f, Wave.Saw, 0.3f, attack: 0.01f, decay: 0.6f)
        .Tone(0f, 1.3f, 165f, 41f, Wave.Triangle, 0.4f, attack: 0.01f, decay: 0.7f)
        .Noise(0f, 0.4f, 1500f, 200f, 0.5f, decay: 0.12f)
        .Finish(0.85f);

    /// <summary>
    /// The second note starts at 0.06 s, 10 ms before the first ends, so no gap opens between them.
    /// It is a fifth higher and lasts to the end of the buffer.
    /// </summary>
    public static float[] Coin() => new Synth(0.3f, 24)
        .Tone(0f, 0.07f, 1319f, 1319f, Wave.Square, 0.25f, decay: 0.05f)
        .Tone(0.06f, 0.24f, 1976f, 1976f, Wave.Square, 0.25f, decay: 0.1f)
        .Finish(0.7f);

    /// <summary>
    /// The three notes enter 50 ms apart but all end at 0.55 s, so they build into a chord; higher
    /// ones are quieter and decay sooner.
    /// </summary>
    public static float[] Gem() => new Synth(0.55f, 25)
        .Tone(0f, 0.55f, 1568f, 1568f, Wave.Sine, 0.4f, decay: 0.2f)
        .Tone(0.05f, 0.5f, 2349f, 2349f, Wave.Sine, 0.3f, decay: 0.18f)
        .Tone(0.1f, 0.45f, 3136f, 3136f, Wave.Sine, 0.25f, decay: 0.15f)
        .Finish(0.75f);

    /// <summary>
    /// At a 12 ms decay the tone has all but died by the end of its 60 ms.
    /// </summary>
    public static float[] Click() => new Synth(0.06f, 26)
        .Tone(0f, 0.06f, 1400f, 900f, Wave.Sine, 0.6f, decay: 0.012f)
        .Noise(0f, 0.015f, 6000f, 4000f, 0.3f, decay: 0.004f)
        .Finish(0.7f);

    /// <summary>
    /// The upward glide, more than an octave in 0.14 s, makes it read as something appearing.
    /// </summary>
    public static float[] Popup() => new Synth(0.14f, 27)
        .Tone(0f, 0.14f, 500f, 1200f, Wave.Sine, 0.6f, attack: 0.01f, decay: 0.05f)
        .Finish(0.6f);

    // An arpeggio up, C E G C.
    public static float[] Win()
    {
        // Kept in a variable because the notes are added in a loop; Tone changes this Synth in
        // place, so its return value can be ignored there.
        var s = new Synth(1.2f, 28);
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var i = 0; i < notes.Length; i++)
        {
            // Notes start at 0, 0.12, 0.24 and 0.36 s.
            var start = i * 0.12f;
            // The last note takes what is left of the 1.2 s buffer, here 0.84 s. The others last
            // 0.3 s and ring over the next ones. The 1.2 repeats the Synth's length and has to
            // change with it.
            var length = i == notes.Length - 1 ? 1.2f - start : 0.3f;
            s.Tone(start, length, notes[i], notes[i], Wave.Square, 0.22f, decay: i == notes.Length - 1 ? 0.35f : 0.12f);
            // A quiet sine an octave up brightens each note's start.
            s.Tone(start, length, notes[i] * 2f, notes[i] * 2f, Wave.Sine, 0.1f, decay: 0.1f);
        }
        return s.Finish(0.8f);
    }

    // Three falling notes, the last one sagging.
    public static float[] Lose() => new Synth(1.3f, 29)
        .Tone(0f, 0.3f, 392f, 392f, Wave.Triangle, 0.45f, decay: 0.15f)
        .Tone(0.28f, 0.3f, 349.23f, 349.23f, Wave.Triangle, 0.45f, decay: 0.15f)
        .Tone(0.56f, 0.74f, 311.13f, 277.18f, Wave.Triangle, 0.5f, decay: 0.35f, vibratoHz: 5f, vibratoDepth: 0.015f)
        .Finish(0.8f);

    /// <summary>
    /// The cut-off rises to 8000 Hz while the high-pass removes everything low, leaving a thin hiss
    /// with a faint rising whistle.
    /// </summary>
    public static float[] ShurikenThrow() => new Synth(0.3f, 30)
        .Noise(0f, 0.3f, 3000f, 8000f, 0.9f, attack: 0.03f, decay: 0.07f, highPassHz: 1500f)
        .Tone(0f, 0.25f, 1800f, 2600f, Wave.Sine, 0.15f, attack: 0.02f, decay: 0.06f)
        .Finish(0.75f);

    /// <summary>
    /// The rings at 3300 and 4950 Hz barely glide, so the steel sounds hard; the noise is only the
    /// 30 ms of contact.
    /// </summary>
    public static float[] ShurikenBounce() => new Synth(0.22f, 31)
        .Noise(0f, 0.03f, 8000f, 4000f, 0.8f, decay: 0.006f)
        .Tone(0f, 0.22f, 3300f, 3200f, Wave.Sine, 0.35f, decay: 0.05f)
        .Tone(0f, 0.22f, 4950f, 4900f, Wave.Sine, 0.2f, decay: 0.035f)
        .Finish(0.8f);

    /// <summary>
    /// Tone and noise move in opposite directions: the pitch climbs three octaves while the noise
    /// darkens. The 30 Hz vibrato is fast enough to be heard as a flutter.
    /// </summary>
    public static float[] Teleport() => new Synth(0.45f, 32)
        .Tone(0f, 0.45f, 300f, 2400f, Wave.Sine, 0.5f, attack: 0.01f, decay: 0.2f, vibratoHz: 30f, vibratoDepth: 0.05f)
        .Noise(0f, 0.3f, 6000f, 1500f, 0.4f, attack: 0.02f, decay: 0.08f, highPassHz: 800f)
        .Finish(0.8f);

    /// <summary>
    /// Falls two octaves as the ninja fades from view; StealthOff rises instead, so the direction
    /// tells the two apart.
    /// </summary>
    public static float[] StealthOn() => new Synth(0.6f, 33)
        .Tone(0f, 0.6f, 880f, 220f, Wave.Sine, 0.5f, attack: 0.02f, decay: 0.25f)
        .Noise(0f, 0.6f, 3000f, 400f, 0.35f, attack: 0.05f, decay: 0.2f, highPassHz: 200f)
        .Finish(0.7f);

    public static float[] StealthOff() => new Synth(0.45f, 34)
        .Tone(0f, 0.45f, 220f, 660f, Wave.Sine, 0.5f, attack: 0.02f, decay: 0.18f)
        .Finish(0.65f);

    /// <summary>
    /// No layer has a decay, so the level stays steady, as a loop needs. FinishLoop blends the last
    /// 0.15 s into the start and drops it, leaving about 1.85 s. The 1 ms attacks are hidden
    /// because the blend begins entirely on the tail.
    /// </summary>
    public static float[] Whirlwind() => new Synth(2f, 35)
        .Noise(0f, 2f, 500f, 500f, 0.7f, attack: 0.001f, highPassHz: 150f)
        .Noise(0f, 2f, 2500f, 2500f, 0.25f, attack: 0.001f, highPassHz: 1200f)
        .Tone(0f, 2f, 110f, 110f, Wave.Triangle, 0.2f, attack: 0.001f, vibratoHz: 6f, vibratoDepth: 0.2f)
        .FinishLoop(0.15f, 0.7f);

    /// <summary>
    /// The slow attack and rising cut-off make the flames flare up instead of striking.
    /// </summary>
    public static float[] FireShield() => new Synth(0.8f, 36)
        .Noise(0f, 0.8f, 400f, 2500f, 1f, attack: 0.08f, decay: 0.3f, highPassHz: 100f)
        .Tone(0f, 0.6f, 90f, 180f, Wave.Saw, 0.25f, attack: 0.05f, decay: 0.2f)
        .Finish(0.8f);

    /// <summary>
    /// The falling cut-off lets the flame start bright and recede over a low thump.
    /// </summary>
    public static float[] Fireball() => new Synth(0.5f, 37)
        .Noise(0f, 0.5f, 2500f, 300f, 1f, attack: 0.01f, decay: 0.15f, highPassHz: 60f)
        .Tone(0f, 0.4f, 200f, 60f, Wave.Sine, 0.6f, decay: 0.1f)
        .Finish(0.85f);

    /// <summary>
    /// Sharper and longer than the launch: a 3 ms attack, and noise driven at 1.2 into the soft
    /// clip.
    /// </summary>
    public static float[] FireballBurst() => new Synth(0.6f, 41)
        .Noise(0f, 0.6f, 3500f, 200f, 1.2f, attack: 0.003f, decay: 0.14f, highPassHz: 50f)
        .Tone(0f, 0.35f, 120f, 40f, Wave.Sine, 1f, decay: 0.09f)
        .Finish(0.9f);

    // Stone cracking and falling: a sharp crack, then a few heavy knocks.
    public static float[] StatueBreak()
    {
        var s = new Synth(1f, 42)
            .Noise(0f, 0.08f, 6000f, 1500f, 1.2f, decay: 0.02f)
            .Noise(0f, 1f, 1200f, 150f, 0.7f, attack: 0.01f, decay: 0.3f, highPassHz: 80f);
        // The last knock ends at 0.95 s, inside the 1 s buffer, so it keeps its closing fade.
        float[] knocks = [0.12f, 0.3f, 0.45f, 0.7f];
        // Each knock is lower and softer than the one before: starting pitches run 140, 125, 110,
        // 95 Hz and amplitudes 0.8, 0.68, 0.56, 0.44.
        for (var i = 0; i < knocks.Length; i++) s.Tone(knocks[i], 0.25f, 140f - i * 15f, 50f, Wave.Sine, 0.8f - i * 0.12f, decay: 0.05f);
        return s.Finish(0.9f);
    }

    /// <summary>
    /// The vibrato shakes the low saw by 8 % to make it grind. The last noise layer begins at 1 s
    /// and fills the final 0.1 s, as the knock of the gate stopping.
    /// </summary>
    public static float[] Gate() => new Synth(1.1f, 38)
        .Tone(0f, 1.1f, 55f, 62f, Wave.Saw, 0.35f, attack: 0.05f, decay: 0.6f, vibratoHz: 14f, vibratoDepth: 0.08f)
        .Noise(0f, 1.1f, 600f, 900f, 0.5f, attack: 0.05f, decay: 0.5f, highPassHz: 80f)
        .Noise(1f, 0.1f, 900f, 200f, 0.8f, decay: 0.03f)
        .Finish(0.8f);

    /// <summary>
    /// C, E and G enter 0.1 s apart and overlap; only the last, held to the end, has a vibrato.
    /// </summary>
    public static float[] Heal() => new Synth(0.7f, 39)
        .Tone(0f, 0.35f, 523.25f, 523.25f, Wave.Sine, 0.4f, attack: 0.02f, decay: 0.15f)
        .Tone(0.1f, 0.35f, 659.25f, 659.25f, Wave.Sine, 0.4f, attack: 0.02f, decay: 0.15f)
        .Tone(0.2f, 0.5f, 783.99f, 783.99f, Wave.Sine, 0.4f, attack: 0.02f, decay: 0.2f, vibratoHz: 6f, vibratoDepth: 0.01f)
        .Finish(0.7f);

    // Eight seconds of soft wind with a few cricket chirps; it loops without a seam.
    public static float[] AmbientNight()
    {
        // Includes the 0.4 s that FinishLoop folds into the start, so about 8 s remain.
        const float length = 8.4f;
        var s = new Synth(length, 40);
        s.Noise(0f, length, 350f, 350f, 0.5f, attack: 0.001f, highPassHz: 60f);
        // Start times in seconds, in uneven groups. All chirps lie after the first 0.4 s and end
        // before 8 s, so none is faded or doubled by the loop's blend.
        float[] chirps = [0.6f, 0.75f, 0.9f, 3.1f, 3.25f, 5.4f, 5.55f, 5.7f, 7.2f];
        for (var i = 0; i < chirps.Length; i++)
            s.Tone(chirps[i], 0.08f, 4400f, 4300f, Wave.Sine, 0.05f, attack: 0.01f, decay: 0.03f, vibratoHz: 60f, vibratoDepth: 0.02f);
        // The low peak keeps the ambience behind the effects, before the cue's own volume lowers
        // it further.
        return s.FinishLoop(0.4f, 0.35f);
    }
}
