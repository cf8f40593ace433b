using System.Numerics;
using Nightstep.Desktop.Rendering;
using Nightstep.Engine.UI;
using Raylib_cs;

namespace Nightstep.Desktop.UI;

/// <summary>
/// Draws UI images as signed-distance shapes: smooth edges at any size, rounded corners, rings, stars,
/// hearts, and the horizontal, vertical and radial fills, all in one pass over the image's quad.
/// </summary>
sealed class ShapeShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 size;
        uniform float radius;
        uniform float thickness;
        uniform float fillAmount;
        uniform int fillOrigin;
        uniform int fillClockwise;
        out vec4 finalColor;

        float dot2(vec2 v) { return dot(v, v); }
        float sdBox(vec2 p, vec2 b) { vec2 d = abs(p) - b; return length(max(d, 0.0)) + min(max(d.x, d.y), 0.0); }
        float sdRoundBox(vec2 p, vec2 b, float r) { vec2 q = abs(p) - b + r; return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r; }
        float sdEllipse(vec2 p, vec2 ab)
        {
            float k0 = length(p / ab);
            float k1 = length(p / (ab * ab));
            return k1 < 1e-5 ? -min(ab.x, ab.y) : k0 * (k0 - 1.0) / k1;
        }
        float sdTriangle(vec2 p, vec2 p0, vec2 p1, vec2 p2)
        {
            vec2 e0 = p1 - p0, e1 = p2 - p1, e2 = p0 - p2;
            vec2 v0 = p - p0, v1 = p - p1, v2 = p - p2;
            vec2 pq0 = v0 - e0 * clamp(dot(v0, e0) / dot(e0, e0), 0.0, 1.0);
            vec2 pq1 = v1 - e1 * clamp(dot(v1, e1) / dot(e1, e1), 0.0, 1.0);
            vec2 pq2 = v2 - e2 * clamp(dot(v2, e2) / dot(e2, e2), 0.0, 1.0);
            float s = sign(e0.x * e2.y - e0.y * e2.x);
            vec2 d = min(min(vec2(dot(pq0, pq0), s * (v0.x * e0.y - v0.y * e0.x)),
                             vec2(dot(pq1, pq1), s * (v1.x * e1.y - v1.y * e1.x))),
                             vec2(dot(pq2, pq2), s * (v2.x * e2.y - v2.y * e2.x)));
            return -sqrt(d.x) * sign(d.y);
        }
        float sdRhombus(vec2 p, vec2 b)
        {
            p = abs(p);
            float h = clamp(dot(b - 2.0 * p, b * vec2(1.0, -1.0)) / dot(b, b), -1.0, 1.0);
            float d = length(p - 0.5 * b * vec2(1.0 - h, 1.0 + h));
            return d * sign(p.x * b.y + p.y * b.x - b.x * b.y);
        }
        float sdStar5(vec2 p, float r, float rf)
        {
            const vec2 k1 = vec2(0.809016994375, -0.587785252292);
            const vec2 k2 = vec2(-k1.x, k1.y);
            p.x = abs(p.x);
            p -= 2.0 * max(dot(k1, p), 0.0) * k1;
            p -= 2.0 * max(dot(k2, p), 0.0) * k2;
            p.x = abs(p.x);
            p.y -= r;
            vec2 ba = rf * vec2(-k1.y, k1.x) - vec2(0, 1);
            float h = clamp(dot(p, ba) / dot(ba, ba), 0.0, r);
            return length(p - ba * h) * sign(p.y * ba.x - p.x * ba.y);
        }
        float sdHeart(vec2 p)
        {
            p.x = abs(p.x);
            if (p.y + p.x > 1.0) return sqrt(dot2(p - vec2(0.25, 0.75))) - sqrt(2.0) / 4.0;
            return sqrt(min(dot2(p - vec2(0.0, 1.0)), dot2(p - 0.5 * max(p.x + p.y, 0.0)))) * sign(p.x - p.y);
        }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 hs = size * 0.5;
            vec2 p = (uv - 0.5) * size;
            float m = min(hs.x, hs.y);
            float d;
            #if SHAPE == 1
            d = sdRoundBox(p, hs, min(radius, m));
            #elif SHAPE == 2
            d = sdEllipse(p, hs);
            #elif SHAPE == 3
            float t = clamp(thickness, 0.0, 1.0) * m; d = abs(sdEllipse(p, hs) + t * 0.5) - t * 0.5;
            #elif SHAPE == 4
            d = sdTriangle(p, vec2(0.0, -hs.y), vec2(hs.x, hs.y), vec2(-hs.x, hs.y));
            #elif SHAPE == 5
            d = sdRhombus(p, hs);
            #elif SHAPE == 6
            vec2 q = vec2(p.x, -p.y + m * 0.1) / m; d = sdStar5(q, 1.0, 0.45) * m;
            #elif SHAPE == 7
            float k = min(hs.x / 0.62, hs.y / 0.56); vec2 q = vec2(p.x, -p.y) / k + vec2(0.0, 0.46); d = sdHeart(q) * k;
            #else
            d = sdBox(p, hs);
            #endif
            float alpha = clamp(0.5 - d, 0.0, 1.0);

            #if FILL == 1
            float x = fillOrigin == 1 ? 1.0 - uv.x : uv.x; if (x > fillAmount) discard;
            #elif FILL == 2
            float y = fillOrigin == 1 ? uv.y : 1.0 - uv.y; if (y > fillAmount) discard;
            #elif FILL == 3
            {
                if (fillAmount <= 0.0) discard;
                vec2 s = fillOrigin == 1 ? vec2(1.0, 0.0) : fillOrigin == 2 ? vec2(0.0, -1.0) : fillOrigin == 3 ? vec2(-1.0, 0.0) : vec2(0.0, 1.0);
                // Screen y runs down, so a growing angle turns clockwise on screen.
                float a = mod(atan(p.y, p.x) - atan(s.y, s.x) + 12.566370614, 6.283185307);
                if (fillClockwise == 0) a = mod(6.283185307 - a, 6.283185307);
                if (a > fillAmount * 6.283185307) discard;
            }
            #endif
            finalColor = texture(texture0, uv) * fragColor * colDiffuse * vec4(1.0, 1.0, 1.0, alpha);
        }
        """;

    const int Shapes = 8, Fills = 4;

    /// <summary>One program per shape and fill (index: shape × fills + fill).</summary>
    readonly ShaderVariants<Variant> variants = new(Shapes * Fills, static i => new Variant(VertexSource,
        ShaderVariants<Variant>.WithDefines(FragmentSource, $"#define SHAPE {i / Fills}\n#define FILL {i % Fills}\n")), static v => v.Shader);
    Variant current;

    public ShapeShader() => current = variants[0];

    /// <summary>The program of the shape last set (a plain rectangle until then).</summary>
    public Shader Shader => current.Shader;

    /// <summary>
    /// Sets the shape of the next quad and makes its program the current one; call between batches (the
    /// caller flushes first), in shader mode.
    /// </summary>
    public void Set(ImageShape shape, Vector2 pixelSize, float radiusPixels, float thickness, FillMethod fill, float amount, int origin, bool clockwise)
    {
        var s = (int)shape is >= 0 and < Shapes ? (int)shape : 0;
        var f = (int)fill is >= 0 and < Fills ? (int)fill : 0;
        var v = variants[s * Fills + f];
        if (!ReferenceEquals(v, current))
        {
            current = v;
            Raylib.BeginShaderMode(v.Shader);
        }
        Raylib.SetShaderValue(v.Shader, v.SizeLoc, pixelSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(v.Shader, v.RadiusLoc, radiusPixels, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.ThicknessLoc, thickness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.FillAmountLoc, amount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(v.Shader, v.FillOriginLoc, origin, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(v.Shader, v.ClockwiseLoc, clockwise ? 1 : 0, ShaderUniformDataType.Int);
    }

    /// <summary>Compiles one program not made yet, if any (false when all are); see <see cref="ShaderVariants{T}.WarmOne"/>.</summary>
    public bool WarmOne() => variants.WarmOne();

    public void Dispose() => variants.Dispose();

    sealed class Variant
    {
        public readonly Shader Shader;
        public readonly int SizeLoc, RadiusLoc, ThicknessLoc, FillAmountLoc, FillOriginLoc, ClockwiseLoc;

        public Variant(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            SizeLoc = Raylib.GetShaderLocation(Shader, "size");
            RadiusLoc = Raylib.GetShaderLocation(Shader, "radius");
            ThicknessLoc = Raylib.GetShaderLocation(Shader, "thickness");
            FillAmountLoc = Raylib.GetShaderLocation(Shader, "fillAmount");
            FillOriginLoc = Raylib.GetShaderLocation(Shader, "fillOrigin");
            ClockwiseLoc = Raylib.GetShaderLocation(Shader, "fillClockwise");
        }
    }
}
