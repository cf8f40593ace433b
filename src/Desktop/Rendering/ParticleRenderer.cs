/*
 * Draws the particle effects that a camera's layers let through, in list order, as textured quads
 * or as lit meshes. Draw sets the depth and culling state once, hands each effect to DrawDiscs or
 * DrawMeshes, and puts the state back afterwards. It relies on the caller having set the camera's
 * matrices and chosen the lit shader's program with Use. The quads are queued in the library's
 * batch while meshes draw at once, so the batch is flushed wherever order or state matters.
 */
using System.Numerics;
using Nightstep.Engine.Rendering;
using Raylib_cs;
using Camera = Nightstep.Engine.Rendering.Camera;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// Draws live particles: soft discs facing the camera (blended, or added for glowing effects), or a lit
/// mesh per particle when the effect has one. Depth is tested but not written, so particles never hide each other.
/// </summary>
sealed class ParticleRenderer : IDisposable
{
    /// <summary>
    /// Borrowed along with the shader: whoever passed them in disposes of them, and only the disc
    /// texture is freed here.
    /// </summary>
    readonly PrimitiveMeshes meshes;
    readonly LitShader lit;
    readonly Texture2D disc;

    public ParticleRenderer(PrimitiveMeshes meshes, LitShader lit)
    {
        this.meshes = meshes;
        this.lit = lit;
        // White with fading alpha, so the vertex colour alone decides a particle's hue.
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        disc = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(disc, TextureFilter.Bilinear);
    }

    public void Draw(RenderWorld world, Camera cam)
    {
        var effects = world.ParticleEffects;
        if (effects.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        // Queued geometry is drawn with the state in force at the flush, so what came before must
        // go out before depth writes and culling change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect.ParticleCount == 0 || !cam.Draws(effect.SceneObject.Layer)) continue;
            if (effect.ParticleMesh is { } mesh) DrawMeshes(effect, mesh);
            else DrawDiscs(effect, right, up);
        }
        // The last discs must also be flushed before culling and depth writes return, or they
        // would be drawn with both on.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawDiscs(ParticleEffect effect, Vector3 right, Vector3 up)
    {
        Rlgl.SetBlendMode(effect.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in effect.Particles)
        {
            var size = effect.SizeOf(p) * 0.5f;
            var c = effect.ColorOf(p).ToRaylib();
            var angle = p.Angle * Nightstep.Engine.Rotation.Deg2Rad;
            var (sin, cos) = MathF.SinCos(angle);
            // Turns the camera's axes within the picture plane: at 90 degrees r becomes up and u
            // becomes minus right. Size was halved because the corners lie one r and one u from
            // the centre.
            var r = (right * cos + up * sin) * size;
            var u = (up * cos - right * sin) * size;
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(p.Position - r - u, 0, 1);
            Corner(p.Position + r - u, 1, 1);
            Corner(p.Position + r + u, 1, 0);
            Corner(p.Position - r + u, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(Vector3 v, float s, float t)
    {
        // The coordinate must precede the vertex, which takes on whichever one is current.
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    void DrawMeshes(ParticleEffect effect, Nightstep.Engine.Rendering.Mesh mesh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        foreach (ref readonly var p in effect.Particles)
        {
            var size = effect.SizeOf(p);
            // Row-vector order: scale first, then turn about the world's Z axis, then move into
            // place; a part's own matrix goes before all three.
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(p.Angle * Nightstep.Engine.Rotation.Deg2Rad) * Matrix4x4.CreateTranslation(p.Position);
            var c = effect.ColorOf(p);
            for (var i = 0; i < mesh.PartCount; i++)
            {
                var part = mesh.GetPart(i);
                lit.SetSurface(c.ToRaylib(), part.Tint.Rgba(), Vector3.Zero);
                Raylib.DrawMesh(meshes[part.Shape], lit.Material, (part.LocalMatrix * world).ToRaylib());
            }
        }
    }

    public void Dispose() => Raylib.UnloadTexture(disc);
}
