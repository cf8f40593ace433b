using Nightstep.Engine;
using Nightstep.Engine.Platform;

namespace StandardAssets;

/// <summary>
/// The start-up component. In the loading scene (scene 0) the first one becomes the persistent start-up
/// object: settings and progress are loaded and the framework's services are attached to it
/// (<see cref="SA.Hide.Initialize"/>). A second one (scene 0 loaded again, or a copy in another scene)
/// removes itself; one created in any other scene while start-up has not run loads scene 0, so the program
/// always starts there. Every one of them asks the social and analytics SDKs to initialise; the SDK hooks
/// take a repeated request in their stride.
/// </summary>
public sealed class Initialize : Behaviour
{
    protected override void OnCreated()
    {
        if (SA.Init is { IsDestroyed: false } live && !ReferenceEquals(live, this))
        {
            Enabled = false;
            SceneObject.SetActive(false);
            SceneObject.Destroy(SceneObject);
        }
        else if (Runtime.Scenes.ActiveSceneIndex != 0)
        {
            SA.LoadScene(0);
        }
        else
        {
            SA.Init = this;
            SceneObject.KeepAcrossLoads();
            SA.Hide.Initialize();
        }
        PlatformServices.Sdk.InitializeSocial();
        PlatformServices.Sdk.InitializeAnalytics();
    }
}
