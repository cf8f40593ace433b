using System.Numerics;

namespace Nightstep.Engine.Rendering;

/// <summary>What a camera does with the picture before it draws.</summary>
public enum CameraClearMode
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Sky,
    /// <summary><see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Only depth: the camera draws over what earlier cameras drew.</summary>
    DepthOnly,
    /// <summary>Nothing is cleared.</summary>
    Nothing,
}

/// <summary>
/// A perspective view of the scene from its object's position, looking along its forward (+Z) axis with its
/// up (+Y) axis up; world +X shows to the right. The aspect ratio is the screen's. Cameras are drawn in
/// ascending <see cref="Depth"/>. Screen points are in pixels, origin at the top left, y downward.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Sky;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Drawing order: cameras with a higher depth draw later, over the others.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit i for layer i); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The main camera of the current runtime (see <see cref="RenderWorld.MainCamera"/>).</summary>
    public static Camera? Main => RenderWorld.Current.MainCamera;

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect => Runtime.Current.Screen.Aspect;

    public bool Draws(int layer) => (CullingMask & (1 << layer)) != 0;

    protected override void OnEnabled() => RenderWorld.Current.Add(this);
    protected override void OnDisabled() => RenderWorld.Current.Remove(this);

    /// <summary>
    /// World to view space (row vectors, as System.Numerics multiplies): x right, y up, and the view
    /// direction along -z, as OpenGL expects. The mirror from the engine's left-handed world is in here.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var eye = t.Position;
            var rot = t.WorldRotation;
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var back = -Vector3.Transform(Vector3.UnitZ, rot);
            return new Matrix4x4(
                right.X, up.X, back.X, 0,
                right.Y, up.Y, back.Y, 0,
                right.Z, up.Z, back.Z, 0,
                -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), -Vector3.Dot(back, eye), 1);
        }
    }

    /// <summary>View to clip space for the current screen (row vectors; depth -1..1 as OpenGL).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(FieldOfView * Rotation.Deg2Rad / 2f);
            var n = NearClip;
            var far = FarClip;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + n) / (n - far), -1,
                0, 0, 2f * far * n / (n - far), 0);
        }
    }

    /// <summary>
    /// The screen point of a world position: x, y in pixels from the top left, z the distance in front of the
    /// camera in world units (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = Runtime.Current.Screen;
        var view = Vector4.Transform(new Vector4(world, 1f), ViewMatrix);
        var clip = Vector4.Transform(view, ProjectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (1f - ndcY) * 0.5f * screen.Height, -view.Z);
    }

    /// <summary>The world position that shows at a screen point (pixels from the top left) at <paramref name="distance"/> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint, float distance)
    {
        var ray = ScreenPointToRay(screenPoint);
        var along = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.Origin + ray.Direction * (distance / MathF.Max(along, 1e-6f));
    }

    /// <summary>The ray from the camera through a screen point (pixels from the top left).</summary>
    public ViewRay ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = Runtime.Current.Screen;
        var ndcX = screenPoint.X / screen.Width * 2f - 1f;
        var ndcY = 1f - screenPoint.Y / screen.Height * 2f;
        var tan = MathF.Tan(FieldOfView * Rotation.Deg2Rad / 2f);
        var t = Transform;
        var dir = t.Forward + t.Right * (ndcX * tan * Aspect) + t.Up * (ndcY * tan);
        return new ViewRay(t.Position, Vector3.Normalize(dir));
    }
}

/// <summary>A half line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
