using Nightstep.Engine;
using Nightstep.Engine.Platform;

namespace Nightstep.Desktop.Platform;

/// <summary>A desktop has nothing to vibrate: a haptic request is only noted in the log at debug level.</summary>
sealed class LoggingHaptics : IHaptics
{
    public void Play(HapticKind kind) => Log.Debug(HapticLogLines.For(kind));
}
