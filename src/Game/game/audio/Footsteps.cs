using System.Numerics;
using Nightstep.Engine;
using Nightstep.Game.Player;
using StandardAssets;

namespace Nightstep.Game.Audio;

/// <summary>Plays a footstep each <see cref="stride"/> units the ninja runs along a floor during a level.</summary>
public sealed class Footsteps : Behaviour
{
    public float stride = 1.7f;

    PlayerScript? player;
    Vector3 last;
    float travelled;

    protected override void OnStart()
    {
        player = GetComponent<PlayerScript>();
        last = Transform.Position;
    }

    protected override void OnFrame()
    {
        var p = Transform.Position;
        var moved = MathF.Abs(p.X - last.X);
        last = p;
        if (!SA.IsGame || player is not { groundedPlayer: true, sliding: false }) return;
        // A teleport or a respawn is not a run.
        if (moved > 2f) return;
        travelled += moved;
        if (travelled < stride) return;
        travelled -= stride;
        GameAudio.Play(SoundCue.Footstep, p);
    }
}
