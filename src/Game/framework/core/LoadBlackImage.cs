using Nightstep.Engine;
using Nightstep.Engine.UI;

namespace StandardAssets;

/// <summary>
/// The loading scene's plain background: shown in the loading colour with the black loading style, hidden
/// with the loading-screen style (the loading art and bar show instead). It applies the settings when created,
/// before its first frame and in its first frame, then switches itself off.
/// </summary>
public sealed class LoadBlackImage : Behaviour
{
    protected override void OnCreated() => Apply();
    protected override void OnStart() => Apply();

    protected override void OnFrame()
    {
        Apply();
        Enabled = false;
    }

    void Apply()
    {
        if (SA.Settings is not { } settings || GetComponent<Image>() is not { } image) return;
        image.Enabled = settings.loadSettings.loadingStyle == LoadingStyle.black;
        image.Color = settings.loadSettings.loadingColor;
    }
}
