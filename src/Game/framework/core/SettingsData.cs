using Nightstep.Engine;

namespace StandardAssets;

public enum BuildType
{
    release = 0,
    development = 1,
}

public enum LoadingType
{
    /// <summary>The game scene is loaded at once at the end of loading.</summary>
    directly = 0,
    /// <summary>The game scene is loaded in the background while the loading scene shows.</summary>
    async = 1,
}

public enum LoadingStyle
{
    /// <summary>A plain coloured screen.</summary>
    black = 0,
    /// <summary>A loading screen with a progress bar.</summary>
    loadingScreen = 1,
}

/// <summary>The framework's configuration, shipped as the "SettingsData" resource; the defaults are those of a build without it.</summary>
public sealed class SettingsData
{
    public ReleaseSettings releaseSettings = new();
    public LoadSettings loadSettings = new();
    public OtherSettings otherSettings = new();
    public UISettings uiSettings = new();

    public sealed class ReleaseSettings
    {
        public BuildType buildType = BuildType.development;
        public string? privacyPolicyTitle;
        public string? privacyPolicyURL;
        public string? privacyPolicyDescription;
    }

    public sealed class LoadSettings
    {
        /// <summary>Persistence on or off for the whole run.</summary>
        public bool loadSaveData = true;
        public LoadingType loadingType = LoadingType.directly;
        public LoadingStyle loadingStyle = LoadingStyle.black;
        public Color loadingColor = new(0, 0, 0, 1);
    }

    public sealed class OtherSettings
    {
        /// <summary>Carried but not consulted: haptic feedback does not read it.</summary>
        public bool haptics = true;
        /// <summary>Seconds of every full-screen fade.</summary>
        public float fadeTime = 0.375f;
        /// <summary>Carried but read by nothing.</summary>
        public float timeDistance = 0.5f;
        /// <summary>Seconds of an image fade-in.</summary>
        public float imageFadeInTime = 0.25f;
    }

    public sealed class UISettings
    {
        /// <summary>The text-style table; in the settings file, the resource name of a text-style file.</summary>
        public TextSettingsData? textStyles;
        public string levelText = "LEVEL";
        /// <summary>Carried but read by nothing.</summary>
        public bool includeCurrentLevel;
        public string levelCompletedText = "COMPLETED!";
        public string levelFailedText = "FAILED!";
    }
}

/// <summary>The five shared text styles; <c>b1</c> sets font and size only.</summary>
public sealed class TextSettingsData
{
    public TextSettings t1 = new();
    public TextSettings t2 = new();
    public TextSettings t3 = new();
    public TextSettings t4 = new();
    public TextSettings b1 = new();
}

/// <summary>One text style: a font with a size factor, an outline and a drop shadow (offsets authored for 36-point text).</summary>
public sealed class TextSettings
{
    public FontSettings? fontSettings;
    public bool outline;
    public System.Numerics.Vector2 outlineEffectDistance = new(2, 2);
    public Color outlineEffectColor = new(0, 0, 0, 1);
    public bool shadow;
    public System.Numerics.Vector2 shadowEffectDistance = new(0, -5);
    public Color shadowEffectColor = new(0, 0, 0, 1);
}

/// <summary>A font (by the name the window resolves) and a size factor.</summary>
public sealed class FontSettings
{
    public string? font;
    public float fontScaleSize = 1f;
}

/// <summary>An empty configuration asset type for SDK settings.</summary>
public sealed class SDKData;
