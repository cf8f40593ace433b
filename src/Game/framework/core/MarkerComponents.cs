using Nightstep.Engine;

namespace StandardAssets;

// Components without data or behaviour that start-up attaches to the persistent object, so that other
// code (and a developer looking at the scene) can find what the framework set up.

/// <summary>Marks the persistent start-up object of a development session.</summary>
public sealed class Development : Behaviour;

/// <summary>Marks the persistent start-up object (distinct from the settings group of the same name).</summary>
public sealed class OtherSettings : Behaviour;

/// <summary>Marks where the SDK hooks live.</summary>
public sealed class SDKScript : Behaviour;

/// <summary>Deactivates its object in a release build: developer panels and test buttons.</summary>
public sealed class DisableOnRelease : Behaviour
{
    protected override void OnCreated()
    {
        if ((SA.Settings ?? new SettingsData()).releaseSettings.buildType == BuildType.release) SceneObject.SetActive(false);
    }
}
