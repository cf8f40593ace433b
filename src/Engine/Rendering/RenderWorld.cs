namespace Nightstep.Engine.Rendering;

/// <summary>
/// What a runtime has to draw: the enabled cameras, mesh renderers, lights and particle effects, kept in
/// flat lists as they are enabled and disabled, so a renderer walks lists instead of the scene graph and
/// never allocates. One per runtime (<see cref="Current"/>).
/// </summary>
public sealed class RenderWorld
{
    readonly List<Camera> cameras = [];
    readonly List<MeshRenderer> renderers = [];
    readonly List<Light> lights = [];
    readonly List<ParticleEffect> particles = [];
    readonly List<IDebugShapeSource> debugSources = [];
    readonly ParticleSimulation simulation = new();

    public static RenderWorld Current => Runtime.Current.GetService(static r => new RenderWorld(r));

    RenderWorld(Runtime runtime)
    {
        Runtime = runtime;
        runtime.AddFrameSystem(simulation);
    }

    public Runtime Runtime { get; }

    /// <summary>Sky, ambient light and fog of the scene.</summary>
    public RenderSettings Settings { get; } = new();

    /// <summary>Enabled cameras, in the order they were enabled; draw them by <see cref="Camera.Depth"/>.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleEffect> ParticleEffects => particles;

    /// <summary>Subsystems whose shapes the debug overlay draws.</summary>
    public IReadOnlyList<IDebugShapeSource> DebugSources => debugSources;

    public void AddDebugSource(IDebugShapeSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!debugSources.Contains(source)) debugSources.Add(source);
    }

    public void RemoveDebugSource(IDebugShapeSource source) => debugSources.Remove(source);

    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => RemoveByReference(cameras, c);
    internal void Add(MeshRenderer r) => renderers.Add(r);
    internal void Remove(MeshRenderer r) => RemoveByReference(renderers, r);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => RemoveByReference(lights, l);
    internal void Add(ParticleEffect p) => particles.Add(p);
    internal void Remove(ParticleEffect p) => RemoveByReference(particles, p);

    /// <summary>An enabled effect began playing (or got particles): it is stepped from the next frame on until it stops.</summary>
    internal void Wake(ParticleEffect p) => simulation.Wake(p);

    /// <summary>
    /// Removes a component by identity. <c>List.Remove</c> asks the type's default equality comparer, which the
    /// runtime makes on its first use for each type: the first muzzle flash switched off, mid-level, made it.
    /// </summary>
    static void RemoveByReference<T>(List<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// The main camera: the first enabled camera tagged <see cref="Camera.MainCameraTag"/>, else the first
    /// enabled camera; null when there is none.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.SceneObject.CompareTag(Camera.MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The first enabled directional light, the sun of the scene; null when there is none.</summary>
    public Light? Sun
    {
        get
        {
            for (var i = 0; i < lights.Count; i++)
            {
                if (lights[i].Type == LightType.Directional) return lights[i];
            }
            return null;
        }
    }
}

/// <summary>Scene-wide look: the sky gradient behind everything, ambient light and distance fog.</summary>
public sealed class RenderSettings
{
    SkyMaterial? skybox;

    /// <summary>The scene's sky: setting one draws its gradient (<see cref="SkyTop"/> and <see cref="SkyBottom"/> take its colours).</summary>
    public SkyMaterial? Skybox
    {
        get => skybox;
        set
        {
            skybox = value;
            if (value is null) return;
            SkyTop = value.Top;
            SkyBottom = value.Horizon;
        }
    }

    /// <summary>
    /// Derives the ambient light from the sky: from above, the sky's middle colour softened toward its grey and
    /// scaled by the sky's ambient strength; from below, the horizon's colour, dimmer, as if thrown back by
    /// the ground. Without a <see cref="Skybox"/> the gradient colours serve.
    /// </summary>
    public void UpdateAmbientFromSky()
    {
        var strength = skybox?.AmbientStrength ?? 1f;
        var middle = Color.Lerp(SkyTop, SkyBottom, 0.5f);
        var grey = (middle.R + middle.G + middle.B) / 3f;
        var soft = Color.Lerp(new Color(grey, grey, grey), middle, 0.55f);
        AmbientSky = new Color(Math.Min(soft.R * strength, 1f), Math.Min(soft.G * strength, 1f), Math.Min(soft.B * strength, 1f));
        var h = SkyBottom;
        AmbientGround = new Color(h.R * 0.45f * strength, h.G * 0.45f * strength, h.B * 0.45f * strength);
    }

    /// <summary>Sky colour at the top of the screen.</summary>
    public Color SkyTop { get; set; } = new(0.27f, 0.47f, 0.82f);

    /// <summary>Sky colour at the bottom of the screen (the horizon).</summary>
    public Color SkyBottom { get; set; } = new(0.80f, 0.88f, 0.97f);

    /// <summary>Light that reaches every surface from above (hemisphere ambient, sky side).</summary>
    public Color AmbientSky { get; set; } = new(0.55f, 0.60f, 0.70f);

    /// <summary>Light that reaches every surface from below (hemisphere ambient, ground side).</summary>
    public Color AmbientGround { get; set; } = new(0.30f, 0.27f, 0.25f);

    /// <summary>The sun casts shadows from opaque meshes (within a region around where the main camera looks).</summary>
    public bool Shadows { get; set; } = true;

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.80f, 0.88f, 0.97f);

    /// <summary>Fog starts at this distance from the camera and is complete at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 30f;
    public float FogEnd { get; set; } = 120f;
}
