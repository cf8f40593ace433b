using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// The full-screen black fade of a scene, on the scene's fade image. Every scene opens with a fade from
/// black; the loading sequence and <see cref="SA.ReloadScene"/> fade to black before they change scenes.
/// Fades run in real time, so slow motion or a stopped game does not stretch them, and the image catches
/// every press while a fade runs. A fade to black leaves the black cover on screen until the scene changes.
/// A scene without a fade completes <see cref="StartFade"/> at once, so scene changes still happen.
/// </summary>
public sealed class FadeScript : Behaviour
{
    public static FadeScript? fadeScript;

    /// <summary>Runs once when the running fade completes; a fade started over it drops it.</summary>
    public Action? action;
    public Color colorFrom;
    public Color colorTo;
    public Image? image;
    public bool animate;
    public float time;

    protected override void OnCreated()
    {
        fadeScript = this;
        image = GetComponent<Image>();
        // Not yet enabled here, so not through StartFade, which would take this fade for a missing one.
        Begin(false, null);
    }

    /// <summary>
    /// Restarts the current scene's fade: to black when <paramref name="fadeToBlack"/>, else from black to
    /// clear; <paramref name="action"/> runs once when it completes. A fade still running is abandoned with its
    /// callback.
    /// </summary>
    public static void StartFade(bool fadeToBlack, Action? action)
    {
        if (fadeScript is { IsDestroyed: false, IsActiveAndEnabled: true } fade) fade.Begin(fadeToBlack, action);
        else action?.Invoke();
    }

    void Begin(bool fadeToBlack, Action? completion)
    {
        colorFrom = new Color(0f, 0f, 0f, fadeToBlack ? 0f : 1f);
        colorTo = new Color(0f, 0f, 0f, fadeToBlack ? 1f : 0f);
        if (image is not null)
        {
            image.Color = colorFrom;
            image.RaycastTarget = true;
        }
        time = 0f;
        animate = true;
        action = completion;
    }

    protected override void OnLateFrame()
    {
        if (!animate) return;
        time += Clock.UnscaledDeltaTime;
        var fadeTime = SA.Settings.otherSettings.fadeTime;
        var t = fadeTime > 0f ? Math.Clamp(time / fadeTime, 0f, 1f) : 1f;
        if (image is not null) image.Color = Color.LerpUnclamped(colorFrom, colorTo, t);
        if (time < fadeTime) return;

        time = 0f;
        animate = false;
        if (image is not null) image.RaycastTarget = false;
        // Taken first: the completion may start the next fade with a callback of its own.
        var completed = action;
        action = null;
        completed?.Invoke();
    }
}
