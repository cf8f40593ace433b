using System.Numerics;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// Where the sun's two depth maps lie in the light's space: the sampled region, a square around where the
/// camera looks, and the still map, twice as wide and centred where the region was when it was last placed.
/// Both keep to one grid of whole texels fixed in the light's space and to one depth range, so a texel of
/// the region is exactly a texel of the still map (the copy between them is exact) and the shadow does not
/// shimmer as the camera moves.
/// </summary>
sealed class ShadowFraming
{
    public const int Size = 1024;

    /// <summary>The still map's side: the region may move a quarter of it each way before it is placed anew.</summary>
    public const int StillSize = 2048;

    /// <summary>Half the width of the region, in world units, how far ahead of the camera it is centred, and the light's eye before it.</summary>
    public const float HalfExtent = 16f, FocusDistance = 12f, LightDistance = 60f;

    /// <summary>How far (world units, along the light) the view may drift from where the depth range was centred.</summary>
    public const float DepthSlack = 12f;

    public const float Texel = 2f * HalfExtent / Size;
    const int Margin = (StillSize - Size) / 2;

    bool placed;
    Vector3 light;
    Matrix4x4 rotation;
    int stillX, stillY, regionX, regionY;
    float depth;

    public Matrix4x4 RegionView { get; private set; }
    public Matrix4x4 RegionProjection { get; } = Matrix4x4.CreateOrthographic(2f * HalfExtent, 2f * HalfExtent, 1f, LightDistance * 2f);
    public Matrix4x4 StillView { get; private set; }
    public Matrix4x4 StillProjection { get; } = Matrix4x4.CreateOrthographic(StillSize * Texel, StillSize * Texel, 1f, LightDistance * 2f);

    /// <summary>World to the light's clip space (row vectors) of the region.</summary>
    public Matrix4x4 RegionViewProjection { get; private set; }

    /// <summary>World to the light's clip space of the still map.</summary>
    public Matrix4x4 StillViewProjection { get; private set; }

    /// <summary>The still map's texel under the region's first one (its lower left corner).</summary>
    public (int X, int Y) RegionInStill => (regionX - stillX + Margin, regionY - stillY + Margin);

    /// <summary>
    /// Places the region around the camera's view for the sun travelling along <paramref name="lightDirection"/>;
    /// true when the still map no longer covered it (or the light turned) and was placed anew around it.
    /// </summary>
    public bool Place(Vector3 lightDirection, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var focus = cameraPosition + cameraForward * FocusDistance;
        var dir = Vector3.Normalize(lightDirection);
        var turned = !placed || dir != light;
        if (turned)
        {
            var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            rotation = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        }
        var f = Vector3.Transform(focus, rotation);
        regionX = (int)MathF.Round(f.X / Texel);
        regionY = (int)MathF.Round(f.Y / Texel);
        var moved = turned || Math.Abs(regionX - stillX) > Margin || Math.Abs(regionY - stillY) > Margin || MathF.Abs(f.Z - depth) > DepthSlack;
        if (moved)
        {
            placed = true;
            light = dir;
            (stillX, stillY, depth) = (regionX, regionY, f.Z);
            StillView = View(stillX, stillY);
            StillViewProjection = StillView * StillProjection;
        }
        RegionView = View(regionX, regionY);
        RegionViewProjection = RegionView * RegionProjection;
        return moved;
    }

    /// <summary>The light's view centred on texel (<paramref name="x"/>, <paramref name="y"/>), its eye <see cref="LightDistance"/> before the depth centre.</summary>
    Matrix4x4 View(int x, int y) => rotation * Matrix4x4.CreateTranslation(-x * Texel, -y * Texel, -depth - LightDistance);
}
