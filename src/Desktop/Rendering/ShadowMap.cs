using System.Numerics;
using Raylib_cs;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The sun's shadow: a depth picture of the scene seen from the light, over a square region around where
/// the camera looks. The lit shaders compare each surface's depth from the light with it (softened over
/// neighbouring texels) and leave shadowed surfaces with only the ambient light.
/// </summary>
sealed class ShadowMap : IDisposable
{
    public const int Size = 1024;

    /// <summary>Half the width of the shadowed square, in world units, and how far ahead of the camera it is centred.</summary>
    const float HalfExtent = 16f, FocusDistance = 12f, LightDistance = 60f;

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

    readonly uint framebuffer;

    public ShadowMap()
    {
        Texture = new Texture2D { Id = Rlgl.LoadTextureDepth(Size, Size, false), Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.FramebufferAttach(framebuffer, Texture.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsUsable = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();

        Plain = Raylib.LoadMaterialDefault();
        Plain.Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Instanced = Raylib.LoadMaterialDefault();
        Instanced.Shader = Raylib.LoadShaderFromMemory(InstancedVertexSource, FragmentSource);
        unsafe
        {
            Instanced.Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced.Shader, "instanceTransform");
        }
    }

    /// <summary>False when the driver cannot render depth into a texture: surfaces are then never shadowed.</summary>
    public bool IsUsable { get; }

    public Texture2D Texture { get; }
    public Material Plain;
    public Material Instanced;

    /// <summary>World to the light's clip space (row vectors) of the last <see cref="Begin"/>.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Starts drawing depth from the sun (travelling along <paramref name="lightDirection"/>) around the camera's view.</summary>
    public unsafe void Begin(Vector3 lightDirection, Vector3 cameraPosition, Vector3 cameraForward)
    {
        var focus = cameraPosition + cameraForward * FocusDistance;
        var dir = Vector3.Normalize(lightDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Whole texels only: the shadow does not shimmer as the camera moves.
        var view = Matrix4x4.CreateLookAt(focus - dir * LightDistance, focus, up);
        var texel = 2f * HalfExtent / Size;
        var snapped = Vector3.Transform(focus, view);
        view *= Matrix4x4.CreateTranslation(-(snapped.X % texel), -(snapped.Y % texel), 0f);
        var projection = Matrix4x4.CreateOrthographic(2f * HalfExtent, 2f * HalfExtent, 1f, LightDistance * 2f);
        LightViewProjection = view * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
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

    public void End()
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
        Rlgl.UnloadTexture(Texture.Id);
    }
}
