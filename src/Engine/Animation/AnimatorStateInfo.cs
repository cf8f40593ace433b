namespace Nightstep.Engine.Animation;

/// <summary>Which time an animator runs on.</summary>
public enum AnimatorUpdateMode : byte
{
    /// <summary>Scaled game time: slow motion slows it, a time scale of 0 stops it.</summary>
    Scaled,

    /// <summary>Real time, whatever the time scale (menus shown while the game is paused).</summary>
    Unscaled,
}

/// <summary>What an animator is playing: the state, and how far into it.</summary>
public readonly record struct AnimatorStateInfo(int NameHash, string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    /// <summary>Whether the state is the one named <paramref name="name"/>.</summary>
    public bool IsName(string name) => Animator.StringToHash(name) == NameHash;
}
