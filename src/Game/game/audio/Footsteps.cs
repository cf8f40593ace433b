using Nightstep.Engine;
using StandardAssets;

namespace Nightstep.Game.Audio;

/// <summary>What a walking character tells its <see cref="Footsteps"/>: whether its feet are on a floor now.</summary>
public interface IFooting
{
    bool OnFloor { get; }
}

/// <summary>
/// Plays <see cref="cue"/> each <see cref="stride"/> units its character moves along a floor during a level;
/// the character's <see cref="IFooting"/> (on the same object) says when its feet touch one.
/// </summary>
public sealed class Footsteps : Behaviour
{
    public float stride = 1.7f;
    public SoundCue cue = SoundCue.Footstep;

    IFooting? footing;
    float lastX;
    float travelled;

    protected override void OnStart()
    {
        footing = GetComponent<IFooting>();
        lastX = Transform.Position.X;
    }

    protected override void OnFrame()
    {
        var p = Transform.Position;
        var moved = MathF.Abs(p.X - lastX);
        lastX = p.X;
        if (!SA.IsGame || footing is not { OnFloor: true }) return;
        // A teleport or a respawn is not a run.
        if (moved > 2f) return;
        travelled += moved;
        if (travelled < stride) return;
        travelled -= stride;
        GameAudio.Play(cue, p);
    }
}
