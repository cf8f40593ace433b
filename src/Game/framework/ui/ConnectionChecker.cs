using Nightstep.Engine;
using Nightstep.Engine.Platform;

namespace StandardAssets;

/// <summary>
/// Watches internet reachability every frame: while connected it runs <see cref="onConnection"/> each frame;
/// after <see cref="showInSeconds"/> of continuous loss (game time, so a paused game never counts) it runs
/// <see cref="onNoConnection"/>, and again every <see cref="showInSeconds"/> after that.
/// </summary>
public sealed class ConnectionChecker : Behaviour
{
    public static ConnectionChecker? instance;

    bool connection;
    public int showInSeconds = 30;
    public Action? onConnection;
    public Action? onNoConnection;
    public float t;

    public bool Connected => connection;

    protected override void OnCreated() => instance = this;

    protected override void OnFrame()
    {
        CheckConnection();
        if (connection)
        {
            t = 0f;
            onConnection?.Invoke();
            return;
        }
        t += Clock.DeltaTime;
        if (t >= showInSeconds)
        {
            t = 0f;
            onNoConnection?.Invoke();
        }
    }

    /// <summary>Reads reachability now: any carrier or local network counts.</summary>
    public void CheckConnection() => connection = PlatformServices.Reachability.Current != Reachability.NotReachable;
}
