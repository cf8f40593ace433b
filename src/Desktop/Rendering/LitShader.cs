using System.Numerics;
using Raylib_cs;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The scene's surface shader: a sun (directional light with a soft wrap and a faint highlight), hemisphere
/// ambient between ground and sky colours, emission, optional distance fog, and alpha for translucent materials.
/// Unlit surfaces show their own colour (plus emission, under the fog) through programs without the light.
/// </summary>
sealed class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Many copies of one mesh in one draw: each copy's model matrix is an instance attribute, with the copy's
    /// colour carried in the matrix's unused projective row (it is put back to zero before use).
    /// </summary>
    const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        // Beyond the locations the library gives its own attributes, so instance data never lands on a mesh's normals.
        layout(location = 9) in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec3 instanceColor;
        void main()
        {
            mat4 model = instanceTransform;
            instanceColor = vec3(model[0].w, model[1].w, model[2].w);
            model[0].w = 0.0;
            model[1].w = 0.0;
            model[2].w = 0.0;
            worldPosition = vec3(model * vec4(vertexPosition, 1.0));
            // For a rotation times a scale, the normal matrix is the rotation over the scale: divide each axis by its squared length.
            vec3 a = model[0].xyz, b = model[1].xyz, c = model[2].xyz;
            worldNormal = normalize(mat3(a / dot(a, a), b / dot(b, b), c / dot(c, c)) * vertexNormal);
            gl_Position = mvp * vec4(worldPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        #ifdef INSTANCED
        in vec3 instanceColor;
        #endif
        uniform vec4 colDiffuse;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        // The part of the map in use, in its texture coordinates: from (x, y) to (z, w).
        uniform vec4 shadowRegion;
        out vec4 finalColor;

        // 1 in full sun, 0 in shadow, softened over the neighbouring texels of the shadow map.
        float Sunlit(vec3 n, vec3 toLight)
        {
            #ifndef SHADOWS
            return 1.0;
            #else
            // Looked up a little off the surface, along its normal: no speckles where the sun grazes it.
            vec4 lp = lightViewProjection * vec4(worldPosition + n * 0.05, 1.0);
            vec3 p = lp.xyz / lp.w;
            vec2 uv = p.xy * 0.5 + 0.5;
            if (uv.x <= shadowRegion.x || uv.x >= shadowRegion.z || uv.y <= shadowRegion.y || uv.y >= shadowRegion.w || p.z >= 1.0) return 1.0;
            float depth = p.z * 0.5 + 0.5;
            float bias = 0.0004 + 0.0008 * (1.0 - max(dot(n, toLight), 0.0));
            vec2 texel = 1.0 / vec2(textureSize(shadowMap, 0));
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += depth - bias > texture(shadowMap, uv + vec2(x, y) * texel).r ? 0.0 : 1.0;
            return lit / 9.0;
            #endif
        }
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 base = colDiffuse.rgb * tint.rgb;
            #ifdef INSTANCED
            base *= instanceColor;
            #endif
            #ifdef UNLIT
            vec3 color = base + emission;
            #else
            vec3 toLight = -lightDirection;
            float wrap = max((dot(n, toLight) + 0.25) / 1.25, 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPosition - worldPosition);
            // Powers 40 and 3 by multiplying: cheaper than pow's logarithm and exponential on a software rasteriser.
            float h = max(dot(n, normalize(toLight + toEye)), 0.0);
            float h2 = h * h, h4 = h2 * h2, h8 = h4 * h4, h32 = (h8 * h8) * (h8 * h8);
            float highlight = h32 * h8 * 0.18;
            float edge = 1.0 - max(dot(n, toEye), 0.0);
            float rim = edge * edge * edge * 0.12;
            float sun = Sunlit(n, toLight);
            vec3 lit = base * (ambient + lightColor * wrap * sun) + lightColor * highlight * sun + ambientSky * rim;
            vec3 color = lit + emission;
            #endif
            #ifdef FOG
            float f = clamp((distance(viewPosition, worldPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, f);
            #endif
            finalColor = vec4(color, colDiffuse.a * tint.a);
        }
        """;

    /// <summary>
    /// One program per use of fog and of the shadow, and for unlit surfaces with and without fog (index: 1 for
    /// fog, plus 2 for the shadow or 4 for unlit).
    /// </summary>
    readonly ShaderVariants<Program> programs;
    readonly bool instanced;
    Program current;

    public LitShader(bool instanced)
    {
        this.instanced = instanced;
        programs = new ShaderVariants<Program>(6, Make, static p => p.Shader);
        Material = Raylib.LoadMaterialDefault();
        current = ProgramFor(fog: false, shadows: false, unlit: false);
        Material.Shader = current.Shader;
    }

    /// <summary>The program of the last <see cref="Use"/>.</summary>
    public Shader Shader => current.Shader;

    /// <summary>Draws copies with their own matrices and colours in one call (see <see cref="InstancedVertexSource"/>).</summary>
    public bool Instanced => instanced;

    /// <summary>The one material all meshes are drawn with; its colour is set per draw.</summary>
    public Material Material;

    Vector3 lightDirection, lightColor, ambientSky, ambientGround, viewPosition, fogColor;
    Vector2 fogRange;
    bool fog;
    ShadowMap? map;
    int sceneVersion;

    /// <summary>
    /// The scene's light, eye and fog (<paramref name="fogRange"/>: start, end, and 1 when on), and its shadow
    /// from <paramref name="map"/> (none when null), for the draws that follow; starts in the shadow (see <see cref="Use"/>).
    /// </summary>
    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPosition,
        Vector3 fogColor, Vector3 fogRange, ShadowMap? map)
    {
        (this.lightDirection, this.lightColor, this.ambientSky, this.ambientGround, this.viewPosition, this.fogColor) =
            (lightDirection, lightColor, ambientSky, ambientGround, viewPosition, fogColor);
        this.fogRange = new Vector2(fogRange.X, fogRange.Y);
        fog = fogRange.Z > 0.5f;
        this.map = map;
        sceneVersion++;
        Use(shadowed: true);
    }

    /// <summary>
    /// Draws that follow look the shadow up (when the scene has one), or not: for surfaces that lie wholly
    /// outside the shadow's region, where the lookup would find full sun anyway. <paramref name="unlit"/> draws
    /// show their own colour, without the light or its shadow. Set the surface after this: each program keeps its own.
    /// </summary>
    public unsafe void Use(bool shadowed, bool unlit = false)
    {
        var shadow = shadowed && !unlit && map is not null;
        var p = current = ProgramFor(fog, shadow, unlit);
        Material.Shader = p.Shader;
        if (p.SceneVersion == sceneVersion) return;
        p.SceneVersion = sceneVersion;
        var shader = p.Shader;
        Raylib.SetShaderValue(shader, p.LightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.LightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.AmbientSky, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.AmbientGround, ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.View, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, p.FogRange, fogRange, ShaderUniformDataType.Vec2);
        if (!shadow) return;
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = map!.Texture;
        Raylib.SetShaderValueMatrix(shader, p.LightVp, map.LightViewProjection.ToRaylib());
        Raylib.SetShaderValue(shader, p.ShadowRegion, map.Region, ShaderUniformDataType.Vec4);
    }

    public unsafe void SetSurface(Color color, Vector4 tint, Vector3 emission)
    {
        var p = current;
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.SetShaderValue(p.Shader, p.Tint, tint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.Emission, emission, ShaderUniformDataType.Vec3);
    }

    /// <summary>Compiles one program not made yet, if any (false when all are); see <see cref="ShaderVariants{T}.WarmOne"/>.</summary>
    public bool WarmOne() => programs.WarmOne();

    Program ProgramFor(bool fog, bool shadows, bool unlit) => programs[(unlit ? 4 : shadows ? 2 : 0) + (fog ? 1 : 0)];

    Program Make(int index)
    {
        var defines = (instanced ? "#define INSTANCED\n" : "") + ((index & 1) != 0 ? "#define FOG\n" : "")
            + (index >= 4 ? "#define UNLIT\n" : (index & 2) != 0 ? "#define SHADOWS\n" : "");
        var fragment = ShaderVariants<Program>.WithDefines(FragmentSource, defines);
        return new Program(Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, fragment), instanced);
    }

    public void Dispose() => programs.Dispose();

    sealed class Program
    {
        public readonly Shader Shader;
        /// <summary>The scene whose uniforms this program holds.</summary>
        public int SceneVersion = -1;
        public readonly int Tint, Emission, LightDir, LightColor, AmbientSky, AmbientGround, View, FogColor, FogRange, LightVp, ShadowRegion;

        public unsafe Program(Shader shader, bool instanced)
        {
            Shader = shader;
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
                ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform")
                : Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Raylib.GetShaderLocation(Shader, "matNormal");
            // The shadow map rides in the material's second texture slot.
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
            Tint = Raylib.GetShaderLocation(Shader, "tint");
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            LightDir = Raylib.GetShaderLocation(Shader, "lightDirection");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            AmbientSky = Raylib.GetShaderLocation(Shader, "ambientSky");
            AmbientGround = Raylib.GetShaderLocation(Shader, "ambientGround");
            View = Raylib.GetShaderLocation(Shader, "viewPosition");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
            LightVp = Raylib.GetShaderLocation(Shader, "lightViewProjection");
            ShadowRegion = Raylib.GetShaderLocation(Shader, "shadowRegion");
        }
    }
}
