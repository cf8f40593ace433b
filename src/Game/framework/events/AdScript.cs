using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// The framework's advertising hooks. No advertising provider is connected, so nothing here has an effect:
/// <see cref="adsActive"/> stays false and reloads happen at once.
/// </summary>
public sealed class AdScript : Behaviour
{
    public static bool adsActive;
    public static bool isRewardReady;
    public static Action<bool>? afterInter;
    public static Action<bool>? onReward;

    public static void StartInterstitial(string placement) { }
    public static void StartReward(string placement) { }
    public static void StartBanner() { }
    public static void StopBanner() { }
}
