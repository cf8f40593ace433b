namespace Nightstep.Game.Tests.Audio;

/// <summary>What the recording audio device heard, compared with what a test expects.</summary>
public static class Heard
{
    /// <summary>Whether <paramref name="wanted"/> were all started, in that order (other sounds may come between).</summary>
    public static bool InOrder(IEnumerable<string> heard, string[] wanted)
    {
        var next = 0;
        foreach (var name in heard)
        {
            if (next < wanted.Length && name == wanted[next]) next++;
        }
        return next == wanted.Length;
    }
}
