using Nightstep.Engine;

namespace StandardAssets;

/// <summary>
/// The full-screen fade of a scene. Until a scene provides one, a fade completes at once, so scene changes
/// still happen (and headless tests need no fade image).
/// </summary>
public class FadeScript : Behaviour
{
    public static FadeScript? instance;

    /// <summary>Fades to black (<paramref name="toBlack"/>) or from black, then runs <paramref name="completed"/> once.</summary>
    public static void StartFade(bool toBlack, Action? completed)
    {
        if (instance is { IsDestroyed: false, IsActiveAndEnabled: true } fade) fade.Fade(toBlack, completed);
        else completed?.Invoke();
    }

    protected override void OnCreated() => instance = this;

    protected virtual void Fade(bool toBlack, Action? completed) => completed?.Invoke();
}
