using Nightstep.Engine;
using Nightstep.Engine.Platform;

namespace Nightstep.Desktop.Platform;

/// <summary>A desktop has nothing to vibrate: a haptic request is only noted in the log at debug level.</summary>
sealed class LoggingHaptics : IHaptics
{
    static readonly string[] Messages = Array.ConvertAll(Enum.GetNames<HapticKind>(), n => "haptic " + n);

    public void Play(HapticKind kind)
    {
        var i = (int)kind;
        Log.Debug((uint)i < Messages.Length ? Messages[i] : "haptic " + kind);
    }
}
