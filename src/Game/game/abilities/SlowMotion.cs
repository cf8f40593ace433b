using Nightstep.Engine;

namespace Nightstep.Game.Abilities;

/// <summary>
/// The scene's time-scale switch: slow motion scales game time and the physics step together, so bodies
/// keep their paths and only slow down. Every scene starts at normal speed. The pause (<c>GamePause</c>)
/// holds the clock at 0 on top of whatever this sets, and gives back the speed set last when it closes.
/// </summary>
public sealed class SlowMotion : Behaviour
{
    /// <summary>The normal physics step, in seconds.</summary>
    public const float NormalFixedStep = 0.01666667f;

    /// <summary>The first switch of the scene; later ones do not replace it while it lives.</summary>
    public static SlowMotion? instance;

    /// <summary>Time scale while slow motion is on.</summary>
    public float _slowMotionTimeScale = 0.25f;

    float _startTimeScale;
    float _startFixedDeltaTime;

    /// <summary>Whether slow motion is on now.</summary>
    public bool IsSlow => Clock.TimeScale == _slowMotionTimeScale && Clock.FixedStep == SlowStep;

    float SlowStep => _startFixedDeltaTime * _slowMotionTimeScale;

    protected override void OnCreated()
    {
        if (instance is null || instance.IsDestroyed) instance = this;
        _startTimeScale = 1f;
        _startFixedDeltaTime = NormalFixedStep;
        if (!(_slowMotionTimeScale > 0f && _slowMotionTimeScale <= 1f))
        {
            // A zero scale would stop time with no way back but the pause; a scale above 1 is no slow motion.
            Log.Error($"SlowMotion: the slow-motion time scale must be above 0 and at most 1, not {_slowMotionTimeScale}; using 0.25.", SceneObject);
            _slowMotionTimeScale = 0.25f;
        }
    }

    protected override void OnEnabled() => FinishSlowMotion();

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void StartSlowMotion()
    {
        Clock.TimeScale = _slowMotionTimeScale;
        Clock.FixedStep = SlowStep;
    }

    public void FinishSlowMotion()
    {
        Clock.TimeScale = _startTimeScale;
        Clock.FixedStep = _startFixedDeltaTime;
    }
}
