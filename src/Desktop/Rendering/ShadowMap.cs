using System.Numerics;
using Raylib_cs;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The sun's shadow: a depth picture of the scene seen from the light, over a square region around where
/// the camera looks. The lit shaders compare each surface's depth from the light with it (softened over
/// neighbouring texels) and leave shadowed surfaces with only the ambient light.
/// <para>
/// Still casters are drawn into a larger still map that covers the region and a margin around it, and is
/// drawn again only when the region leaves it (or what casts into it changes: the caller knows that). Each
/// frame the part of the still map under the region is copied into the sampled map and only the moving
/// casters are drawn over it. Both maps share one grid of texels fixed in the light's space and one depth
/// range, so the copy is exact and the shadow does not shimmer as the camera moves.
/// </para>
/// </summary>
sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    /// <summary>The still map's side: the sampled region may move a quarter of it each way before it is drawn again.</summary>
    public const int StillSize = 2048;

    /// <summary>Half the width of the shadowed square, in world units, and how far ahead of the camera it is centred.</summary>
    const float HalfExtent = 16f, FocusDistance = 12f, LightDistance = 60f;

    /// <summary>How far (world units, along the light) the view may drift from where the still map's depth range was centred.</summary>
    const float DepthSlack = 12f;

    const float Texel = 2f * HalfExtent / Size;
    const int Margin = (StillSize - Size) / 2;
    const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x100;

    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        // Beyond the locations the library gives its own attributes, so instance data never lands on a mesh's normals.
        layout(location = 9) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 model = instanceTransform;
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            gl_Position = mvp * model * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    readonly uint framebuffer, stillFramebuffer;
    readonly uint stillTexture;

    // Where the still map lies: its centre in whole texels of the light's space, the depth its range is
    // centred on, and the light direction it was drawn for.
    bool stillPlaced;
    int stillX, stillY;
    float stillDepth;
    Vector3 stillLight;
    Matrix4x4 lightRotation, stillView, stillProjection;

    // The sampled region's centre, in the same texels, and its light view and projection.
    int regionX, regionY;
    Matrix4x4 regionView;
    readonly Matrix4x4 regionProjection = Matrix4x4.CreateOrthographic(2f * HalfExtent, 2f * HalfExtent, 1f, LightDistance * 2f);

    public ShadowMap()
    {
        Texture = new Texture2D { Id = Rlgl.LoadTextureDepth(Size, Size, false), Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        framebuffer = DepthTarget(Texture.Id, out var complete);
        stillTexture = Rlgl.LoadTextureDepth(StillSize, StillSize, false);
        stillFramebuffer = DepthTarget(stillTexture, out var stillComplete);
        IsUsable = complete && stillComplete;

        Plain = Raylib.LoadMaterialDefault();
        Plain.Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Instanced = Raylib.LoadMaterialDefault();
        Instanced.Shader = Raylib.LoadShaderFromMemory(InstancedVertexSource, FragmentSource);
        unsafe
        {
            Instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced.Shader, "instanceTransform");
        }
    }

    static uint DepthTarget(uint texture, out bool complete)
    {
        var fb = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fb);
        Rlgl.FramebufferAttach(fb, texture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        complete = Rlgl.FramebufferComplete(fb);
        Rlgl.DisableFramebuffer();
        return fb;
    }

    /// <summary>False when the driver cannot render depth into a texture: surfaces are then never shadowed.</summary>
    public bool IsUsable { get; }

    public Texture2D Texture { get; }
    public Material Plain;
    public Material Instanced;

    /// <summary>World to the light's clip space (row vectors) of the sampled map, as placed by the last <see cref="Place"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>World to the light's clip space of the still map.</summary>
    public Matrix4x4 StillViewProjection { get; private set; }

    /// <summary>Forgets the still map: the next <see cref="Place"/> asks for it to be drawn again.</summary>
    public void Invalidate() => stillPlaced = false;

    /// <summary>
    /// Places the sampled region around the camera's view for the sun travelling along
    /// <paramref name="lightDirection"/>; true when the still map no longer covers it and was placed anew
    /// around it (then draw the still casters between <see cref="BeginStill"/> and <see cref="EndStill"/>).
    /// </summary>
    public bool Place(Vector3 lightDirection, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var focus = cameraPosition + cameraForward * FocusDistance;
        var dir = Vector3.Normalize(lightDirection);
        if (!stillPlaced || dir != stillLight)
        {
            var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
            lightRotation = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        }
        var f = Vector3.Transform(focus, lightRotation);
        // Whole texels only: the grid stays put in the light's space while the camera moves.
        regionX = (int)MathF.Round(f.X / Texel);
        regionY = (int)MathF.Round(f.Y / Texel);
        var placed = false;
        if (!stillPlaced || dir != stillLight || Math.Abs(regionX - stillX) > Margin || Math.Abs(regionY - stillY) > Margin
            || MathF.Abs(f.Z - stillDepth) > DepthSlack)
        {
            stillPlaced = placed = true;
            stillLight = dir;
            (stillX, stillY, stillDepth) = (regionX, regionY, f.Z);
            stillView = LightView(stillX, stillY);
            stillProjection = Matrix4x4.CreateOrthographic(StillSize * Texel, StillSize * Texel, 1f, LightDistance * 2f);
            StillViewProjection = stillView * stillProjection;
        }
        regionView = LightView(regionX, regionY);
        LightViewProjection = regionView * regionProjection;
        return placed;
    }

    /// <summary>The light's view centred on texel (<paramref name="x"/>, <paramref name="y"/>), its eye <see cref="LightDistance"/> before the still map's depth centre.</summary>
    Matrix4x4 LightView(int x, int y) => lightRotation * Matrix4x4.CreateTranslation(-x * Texel, -y * Texel, -stillDepth - LightDistance);

    /// <summary>Starts drawing the still casters into the still map (cleared).</summary>
    public void BeginStill() => BeginDepth(stillFramebuffer, StillSize, stillView, stillProjection, clear: true);

    public void EndStill() => EndDepth();

    /// <summary>Copies the still map under the region into the sampled map and starts drawing the moving casters over it.</summary>
    public void BeginMoving()
    {
        Rlgl.DrawRenderBatchActive();
        var x = regionX - stillX + Margin;
        var y = regionY - stillY + Margin;
        Rlgl.BindFramebuffer(ReadFramebuffer, stillFramebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, framebuffer);
        BlitFramebuffer(x, y, x + Size, y + Size, 0, 0, Size, Size, DepthBufferBit);
        Rlgl.DisableFramebuffer();
        BeginDepth(framebuffer, Size, regionView, regionProjection, clear: false);
    }

    public void EndMoving() => EndDepth();

    // The library's copy between framebuffers (corners, not sizes, despite its parameters' names; nearest
    // texel), which its C# binding offers without parameters.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    static unsafe void BeginDepth(uint target, int size, Matrix4x4 view, Matrix4x4 projection, bool clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target);
        Rlgl.Viewport(0, 0, size, size);
        if (clear) Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode((MatrixMode)0x1701);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode((MatrixMode)0x1700);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        // Back faces only: a surface never shadows itself.
        Rlgl.SetCullFace(0);
    }

    static void EndDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode((MatrixMode)0x1701);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode((MatrixMode)0x1700);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Plain.Shader);
        Raylib.UnloadShader(Instanced.Shader);
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadFramebuffer(stillFramebuffer);
        Rlgl.UnloadTexture(Texture.Id);
        Rlgl.UnloadTexture(stillTexture);
    }
}
