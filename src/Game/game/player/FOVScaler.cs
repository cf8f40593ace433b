using Nightstep.Engine;
using Nightstep.Engine.Rendering;

namespace Nightstep.Game.Player;

/// <summary>
/// Keeps the level's width in view on every phone: on screens narrower than 9:16 the vertical field of view
/// grows so that the horizontal one stays <see cref="defaultFOV"/>; on 9:16 and wider screens it is the
/// 9:16 value (60 degrees with the defaults).
/// </summary>
public sealed class FOVScaler : Behaviour
{
    Camera? cam;
    public bool isVirtualCamera;
    public bool updateInEditor;
    public float defaultFOV = 35.98339f;
    readonly float defaultAspect = 0.5625f;

    protected override void OnStart() => Refit();

    protected override void OnFrame()
    {
        if (updateInEditor && !isVirtualCamera) Fit();
    }

    /// <summary>Finds the main camera again and fits it (also after its values were edited).</summary>
    public void Refit()
    {
        cam = Camera.Main;
        if (cam is null)
        {
            Log.Warning("FOVScaler: the scene has no main camera.", SceneObject);
            return;
        }
        if (!isVirtualCamera) Fit();
    }

    void Fit()
    {
        if (cam is not { IsDestroyed: false } c) return;
        c.FieldOfView = VerticalFieldOfView(c.Aspect, defaultFOV, defaultAspect);
    }

    /// <summary>
    /// The vertical field of view (degrees) that shows <paramref name="horizontalFov"/> degrees across a screen of
    /// <paramref name="aspect"/> (width / height), with the aspect limited to at most <paramref name="referenceAspect"/>.
    /// </summary>
    public static float VerticalFieldOfView(float aspect, float horizontalFov, float referenceAspect)
    {
        var a = MathF.Min(aspect, referenceAspect);
        var halfHorizontal = horizontalFov * Rotation.Deg2Rad / 2f;
        return 2f * MathF.Atan(MathF.Tan(halfHorizontal) / a) * Rotation.Rad2Deg;
    }
}
