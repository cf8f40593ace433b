namespace Nightstep.Engine.Platform;

/// <summary>Progress tracking of one level, as the publisher's SDK offers it.</summary>
public interface ILevelProgression
{
    int Level { get; }
    void Start();
    void Complete();
    void Fail();
}

/// <summary>
/// The outside SDKs the game talks to: social and analytics (initialised at start-up) and the publisher's
/// level progression. No SDK ships with the desktop game, so the default hooks only log what they are told.
/// </summary>
public interface ISdkHooks
{
    void InitializeSocial();
    void InitializeAnalytics();
    ILevelProgression LevelProgression(int level);
}

/// <summary>Hooks that write what they receive to the log (information level) and remember it for tests.</summary>
public sealed class LoggingSdkHooks : ISdkHooks
{
    public int SocialInitializations { get; private set; }
    public int AnalyticsInitializations { get; private set; }
    public List<string> Progressions { get; } = [];

    public void InitializeSocial()
    {
        SocialInitializations++;
        Log.Debug("sdk: social initialised");
    }

    public void InitializeAnalytics()
    {
        AnalyticsInitializations++;
        Log.Debug("sdk: analytics initialised");
    }

    public ILevelProgression LevelProgression(int level) => new Progression(this, level);

    sealed class Progression(LoggingSdkHooks owner, int level) : ILevelProgression
    {
        public int Level => level;
        public void Start() => Note("start");
        public void Complete() => Note("complete");
        public void Fail() => Note("fail");

        void Note(string what)
        {
            owner.Progressions.Add($"{what} {level}");
            Log.Debug($"sdk: level {level} progression {what}");
        }
    }
}
