namespace Nightstep.Engine.Platform;

/// <summary>Haptic feedback kinds a device may play.</summary>
public enum HapticKind
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}

/// <summary>The log line of each haptic kind, made once: haptics fire on every swing, so a line made per request would be garbage each time.</summary>
public static class HapticLogLines
{
    static readonly string[] Lines = Array.ConvertAll(Enum.GetNames<HapticKind>(), n => "haptic " + n);

    public static string For(HapticKind kind) => (uint)kind < (uint)Lines.Length ? Lines[(int)kind] : "haptic " + kind;
}

public interface IHaptics
{
    void Play(HapticKind kind);
}

/// <summary>A modal alert with a message, a positive and an optional neutral button, and a dismiss callback.</summary>
public interface IAlertDialog
{
    void Show(string title, string message, string positiveLabel, Action? onPositive, string? neutralLabel, Action? onNeutral, Action? onDismiss);
}

/// <summary>Opens an address in the user's browser. Implementations accept only http and https addresses.</summary>
public interface IBrowser
{
    /// <summary>Returns false (and opens nothing) when the address is not an absolute http or https address.</summary>
    bool Open(string address);
}

public enum Reachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalArea,
}

public interface IReachability
{
    Reachability Current { get; }
}

/// <summary>
/// The services the platform gives the game. Each has a headless implementation that records what was asked,
/// so tests can look; the window replaces them with real ones at start-up.
/// </summary>
public static class PlatformServices
{
    public static IHaptics Haptics { get; set; } = new RecordingHaptics();
    public static IAlertDialog AlertDialog { get; set; } = new RecordingAlertDialog();
    public static IBrowser Browser { get; set; } = new RecordingBrowser();
    public static IReachability Reachability { get; set; } = new FixedReachability(Platform.Reachability.ViaLocalArea);
    public static ISdkHooks Sdk { get; set; } = new LoggingSdkHooks();
    public static IApplicationLifetime Application { get; set; } = new ApplicationLifetime();

    /// <summary>The sound mixer; headless it plays into a <see cref="RecordingAudioDevice"/>.</summary>
    public static AudioService Audio { get; set; } = new(new RecordingAudioDevice());

    /// <summary>Puts back the headless implementations (a fresh test).</summary>
    public static void ResetToHeadless()
    {
        Haptics = new RecordingHaptics();
        AlertDialog = new RecordingAlertDialog();
        Browser = new RecordingBrowser();
        Reachability = new FixedReachability(Platform.Reachability.ViaLocalArea);
        Sdk = new LoggingSdkHooks();
        Application = new ApplicationLifetime();
        Audio = new AudioService(new RecordingAudioDevice());
        DataDirectory.Override = null;
    }

    /// <summary>Whether <paramref name="address"/> is an absolute http or https address, the only kind a browser is asked to open.</summary>
    public static bool IsWebAddress(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }
}

public sealed class RecordingHaptics : IHaptics
{
    public List<HapticKind> Played { get; } = [];

    public void Play(HapticKind kind)
    {
        Played.Add(kind);
        Log.Debug(HapticLogLines.For(kind));
    }
}

public sealed class RecordingAlertDialog : IAlertDialog
{
    public sealed record Shown(string Title, string Message, string PositiveLabel, Action? OnPositive, string? NeutralLabel, Action? OnNeutral, Action? OnDismiss);

    public List<Shown> Dialogs { get; } = [];

    public void Show(string title, string message, string positiveLabel, Action? onPositive, string? neutralLabel, Action? onNeutral, Action? onDismiss) =>
        Dialogs.Add(new Shown(title, message, positiveLabel, onPositive, neutralLabel, onNeutral, onDismiss));
}

public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = [];

    public bool Open(string address)
    {
        if (!PlatformServices.IsWebAddress(address, out var uri)) return false;
        Opened.Add(uri!.AbsoluteUri);
        return true;
    }
}

public sealed class FixedReachability(Reachability value) : IReachability
{
    public Reachability Current { get; set; } = value;
}
