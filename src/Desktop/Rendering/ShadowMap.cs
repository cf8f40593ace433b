using System.Numerics;
using Raylib_cs;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The sun's shadow: a depth picture of the scene seen from the light, used over a square region around
/// where the camera looks. The lit shaders compare each surface's depth from the light with it (softened
/// over neighbouring texels) and leave shadowed surfaces with only the ambient light.
/// <para>
/// Still casters are drawn into a still map that covers the region and a margin around it, and is drawn
/// again only when the region leaves it (or what casts into it changes: the caller knows that). The sampled
/// map has the still map's size and placement: after a redraw the region is copied into it, then the strips
/// the region moves onto, and each frame the rectangles the moving casters were drawn into the frame before
/// are copied back before the moving casters are drawn again, so a frame copies little however the region moves. Both maps
/// keep to one grid of texels fixed in the light's space and one depth range, so the shadow does not
/// shimmer as the camera moves.
/// </para>
/// </summary>
sealed class ShadowMap : IDisposable
{
    /// <summary>The region's side in texels.</summary>
    public const int Size = ShadowFraming.Size;
    const int MapSize = ShadowFraming.StillSize;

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

    readonly ShadowFraming framing = new();

    /// <summary>Where in the sampled map the moving casters were drawn, to be copied back next frame.</summary>
    readonly TouchedRectangles touched = new(MapSize);

    /// <summary>What of the still map the sampled map holds (apart from where moving casters were drawn).</summary>
    readonly CopiedArea copied = new();
    bool redrawn = true;

    public ShadowMap()
    {
        Texture = new Texture2D { Id = Rlgl.LoadTextureDepth(MapSize, MapSize, false), Width = MapSize, Height = MapSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        framebuffer = DepthTarget(Texture.Id, out var complete);
        stillTexture = Rlgl.LoadTextureDepth(MapSize, MapSize, false);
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
    public Matrix4x4 LightViewProjection => framing.StillViewProjection;

    /// <summary>World to the light's clip space of the region in use, as placed by the last <see cref="Place"/>.</summary>
    public Matrix4x4 RegionViewProjection => framing.RegionViewProjection;

    /// <summary>World to the light's clip space of the still map (the sampled map's too).</summary>
    public Matrix4x4 StillViewProjection => framing.StillViewProjection;

    /// <summary>The region in use, in the sampled map's texture coordinates: from (X, Y) to (Z, W).</summary>
    public Vector4 Region
    {
        get
        {
            var (x, y) = framing.RegionInStill;
            return new Vector4(x, y, x + Size, y + Size) / MapSize;
        }
    }

    /// <summary>
    /// Places the sampled region around the camera's view (see <see cref="ShadowFraming.Place"/>); true when
    /// the still map was placed anew: draw the still casters between <see cref="BeginStill"/> and <see cref="EndStill"/>.
    /// </summary>
    public bool Place(Vector3 lightDirection, Vector3 cameraPosition, Vector3 cameraForward) => framing.Place(lightDirection, cameraPosition, cameraForward);

    /// <summary>Starts drawing the still casters into the still map (cleared).</summary>
    public void BeginStill() => BeginDepth(stillFramebuffer, MapSize, framing.StillView, framing.StillProjection, clear: true);

    public void EndStill()
    {
        EndDepth();
        redrawn = true;
    }

    /// <summary>
    /// Copies the still casters' depths under the region where the sampled map lacks them (all of the
    /// region after a redraw, then what it moves onto) and back where the moving casters were drawn last
    /// frame, and starts drawing the moving casters over them; report each with <see cref="Touch"/>.
    /// </summary>
    public void BeginMoving()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, stillFramebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, framebuffer);
        if (redrawn) copied.Reset();
        redrawn = false;
        // The region and the texel around it that its softening reads.
        var (x, y) = framing.RegionInStill;
        Span<(int X0, int Y0, int X1, int Y1)> strips = stackalloc (int, int, int, int)[4];
        var n = copied.Grow((Math.Max(x - 1, 0), Math.Max(y - 1, 0), Math.Min(x + Size + 1, MapSize), Math.Min(y + Size + 1, MapSize)), strips);
        for (var i = 0; i < n; i++) Copy(strips[i]);
        for (var i = 0; i < touched.Count; i++) Copy(touched[i]);
        touched.Clear();
        Rlgl.DisableFramebuffer();
        BeginDepth(framebuffer, MapSize, framing.StillView, framing.StillProjection, clear: false);
    }

    static void Copy((int X0, int Y0, int X1, int Y1) r) => BlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, DepthBufferBit);

    /// <summary>A moving caster drawn between <see cref="BeginMoving"/> and <see cref="EndMoving"/> lies within this world sphere.</summary>
    public void Touch(Vector3 centre, float radius)
    {
        var clip = Vector4.Transform(new Vector4(centre, 1f), framing.StillViewProjection);
        var cx = (clip.X * 0.5f + 0.5f) * MapSize;
        var cy = (clip.Y * 0.5f + 0.5f) * MapSize;
        // One texel more each way for the rasteriser's rounding.
        touched.AddAround(cx, cy, radius / ShadowFraming.Texel + 1f);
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
