using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Level;

/// <summary>
/// Holds a level's sky and ground and applies them when it starts: the snow or summer backdrop, the mountain
/// backdrop of the sky, and the sky itself with the light it gives. <see cref="EnvChanger"/> and <see cref="Snow"/>
/// components read <see cref="ground"/> from the one created last, so they may live in the same level template.
/// </summary>
public sealed class SkyboxChanger : Behaviour
{
    public Skyboxes skybox = Skyboxes.day;
    public Ground ground = Ground.summer;

    /// <summary>The skies, indexed by <see cref="Skyboxes"/>.</summary>
    public List<SkyMaterial> materials = [];

    /// <summary>The mountain backdrops, indexed by <see cref="Skyboxes"/>; all start hidden.</summary>
    public List<SceneObject?> bgMountains = [];

    public static SkyboxChanger? instance;

    /// <summary>The snow backdrop, hidden at first.</summary>
    public SceneObject? snowBG;

    /// <summary>The summer backdrop, shown at first.</summary>
    public SceneObject? summerBG;

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnStart()
    {
        if (ground == Ground.snow)
        {
            snowBG?.SetActive(true);
            summerBG?.SetActive(false);
        }
        var index = (int)skybox;
        if (index < bgMountains.Count) bgMountains[index]?.SetActive(true);
        else Log.Warning($"SkyboxChanger has no mountain backdrop for the {skybox} sky.", SceneObject);
        if (index >= materials.Count)
        {
            Log.Warning($"SkyboxChanger has no sky material for the {skybox} sky; the sky stays as it was.", SceneObject);
            return;
        }
        var sky = materials[index];
        var settings = RenderWorld.Current.Settings;
        settings.Skybox = sky;
        settings.UpdateAmbientFromSky();
        // The sunlight takes the sky's tint too, so a sunset lights the level warm.
        if (RenderWorld.Current.Sun is { } sun)
        {
            sun.Color = sky.SunColor;
            sun.Intensity = sky.SunIntensity;
        }
    }

    /// <summary>The ground of the level being played: summer when the scene has no <see cref="SkyboxChanger"/> (which it should).</summary>
    internal static Ground CurrentGround(Component asking)
    {
        if (instance is { IsDestroyed: false } changer) return changer.ground;
        Log.Warning($"'{asking.SceneObject.HierarchyPath}' looks for the level's ground, but the scene has no SkyboxChanger; taking summer.", asking.SceneObject);
        return Ground.summer;
    }
}
