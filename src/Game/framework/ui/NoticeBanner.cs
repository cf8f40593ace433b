using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// Shows the player's notices (<see cref="Notices"/>) on a small banner: each posted message for
/// <see cref="showSeconds"/> of real time, in turn, and a level problem for as long as it lasts. The banner
/// object is hidden while there is nothing to say.
/// </summary>
public sealed class NoticeBanner : Behaviour
{
    public SceneObject? banner;
    public Text? text;
    public float showSeconds = 6f;

    float remaining;
    string? showing;

    protected override void OnStart() => banner?.SetActive(false);

    protected override void OnFrame()
    {
        if (Notices.LevelProblem is { } problem)
        {
            Show(problem);
            return;
        }
        if (remaining > 0f)
        {
            remaining -= Clock.UnscaledDeltaTime;
            if (remaining > 0f) return;
        }
        if (Notices.TryTake(out var next))
        {
            Show(next);
            remaining = showSeconds;
            return;
        }
        if (showing is not null)
        {
            showing = null;
            banner?.SetActive(false);
        }
    }

    void Show(string message)
    {
        if (ReferenceEquals(showing, message)) return;
        showing = message;
        if (text is not null) text.Value = message;
        banner?.SetActive(true);
    }
}
