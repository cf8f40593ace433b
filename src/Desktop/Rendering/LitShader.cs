using System.Numerics;
using Raylib_cs;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// The scene's surface shader: a sun (directional light with a soft wrap and a faint highlight), hemisphere
/// ambient between ground and sky colours, emission, optional distance fog, and alpha for translucent materials.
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
        uniform float unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogRange;
        uniform mat4 lightViewProjection;
        uniform sampler2D shadowMap;
        // The part of the map in use, in its texture coordinates: from (x, y) to (z, w).
        uniform vec4 shadowRegion;
        uniform float shadowsOn;
        out vec4 finalColor;

        // 1 in full sun, 0 in shadow, softened over the neighbouring texels of the shadow map.
        float Sunlit(vec3 n, vec3 toLight)
        {
            if (shadowsOn < 0.5) return 1.0;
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
        }
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 base = colDiffuse.rgb * tint.rgb;
            #ifdef INSTANCED
            base *= instanceColor;
            #endif
            vec3 toLight = -lightDirection;
            float wrap = max((dot(n, toLight) + 0.25) / 1.25, 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 toEye = normalize(viewPosition - worldPosition);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 40.0) * 0.18;
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0) * 0.12;
            float sun = Sunlit(n, toLight);
            vec3 lit = base * (ambient + lightColor * wrap * sun) + lightColor * highlight * sun + ambientSky * rim;
            vec3 color = mix(lit, base, unlit) + emission;
            if (fogRange.z > 0.5)
            {
                float f = clamp((distance(viewPosition, worldPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, colDiffuse.a * tint.a);
        }
        """;

    readonly int lightVpLoc, shadowRegionLoc, shadowsOnLoc;
    readonly int tintLoc, emissionLoc, unlitLoc, lightDirLoc, lightColorLoc, ambientSkyLoc, ambientGroundLoc, viewLoc, fogColorLoc, fogRangeLoc;

    public LitShader(bool instanced)
    {
        Instanced = instanced;
        Shader = instanced
            ? Raylib.LoadShaderFromMemory(InstancedVertexSource, FragmentSource.Insert(FragmentSource.IndexOf('\n') + 1, "#define INSTANCED\n"))
            : Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
                ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform")
                : Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = instanced ? -1 : Raylib.GetShaderLocation(Shader, "matNormal");
        }
        tintLoc = Raylib.GetShaderLocation(Shader, "tint");
        emissionLoc = Raylib.GetShaderLocation(Shader, "emission");
        unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientSkyLoc = Raylib.GetShaderLocation(Shader, "ambientSky");
        ambientGroundLoc = Raylib.GetShaderLocation(Shader, "ambientGround");
        viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        lightVpLoc = Raylib.GetShaderLocation(Shader, "lightViewProjection");
        shadowRegionLoc = Raylib.GetShaderLocation(Shader, "shadowRegion");
        shadowsOnLoc = Raylib.GetShaderLocation(Shader, "shadowsOn");
        unsafe
        {
            // The shadow map rides in the material's second texture slot.
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Raylib.GetShaderLocation(Shader, "shadowMap");
        }
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>Draws copies with their own matrices and colours in one call (see <see cref="InstancedVertexSource"/>).</summary>
    public bool Instanced { get; }

    /// <summary>The one material all meshes are drawn with; its colour is set per draw.</summary>
    public Material Material;

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambientSky, Vector3 ambientGround, Vector3 viewPosition, Vector3 fogColor, Vector3 fogRange)
    {
        Raylib.SetShaderValue(Shader, lightDirLoc, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientSkyLoc, ambientSky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientGroundLoc, ambientGround, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec3);
    }

    /// <summary>Shadows from this map (or none when <paramref name="map"/> is null).</summary>
    public unsafe void SetShadows(ShadowMap? map)
    {
        Raylib.SetShaderValue(Shader, shadowsOnLoc, map is null ? 0f : 1f, ShaderUniformDataType.Float);
        if (map is null) return;
        Material.Maps[(int)MaterialMapIndex.Metalness].Texture = map.Texture;
        Raylib.SetShaderValueMatrix(Shader, lightVpLoc, map.LightViewProjection.ToRaylib());
        Raylib.SetShaderValue(Shader, shadowRegionLoc, map.Region, ShaderUniformDataType.Vec4);
    }

    public unsafe void SetSurface(Color color, Vector4 tint, Vector3 emission, bool unlit)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.SetShaderValue(Shader, tintLoc, tint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, unlitLoc, unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
