/*
 * Keeps a ring of recent frame times for a text panel, and hands itself as the shape sink to the
 * physics, navigation and other debug sources, which call back into its line, box, sphere and
 * capsule methods. The collider and navigation counts in the panel are left over from the latest
 * DrawShapes call, so they are only as fresh as that call. Draw checks Visible itself; DrawShapes
 * does not, so its caller has to.
 */
using System.Numerics;
using Nightstep.Desktop.Rendering;
using Nightstep.Desktop.UI;
using Nightstep.Engine;
using Nightstep.Engine.Rendering;
using Raylib_cs;
using Camera = Nightstep.Engine.Rendering.Camera;
using EngineColor = Nightstep.Engine.Color;

namespace Nightstep.Desktop.App;

/// <summary>
/// F3 shows and hides it: the frame time (median and worst of the last two seconds), the counts of what is
/// drawn, and over the scene the outlines of the physics colliders and of every other debug shape source
/// (navigation floors).
/// </summary>
sealed class DebugOverlay(FontLibrary fonts) : IDebugShapeSink
{
    readonly PhysicsShapes physics = new();
    readonly NavigationLines navigation = new();
    const int Samples = 120;
    /// <summary>
    /// A ring: 120 samples span two seconds at 60 frames a second, and longer when frames are
    /// slower.
    /// </summary>
    readonly double[] frameTimes = new double[Samples];
    readonly double[] sorted = new double[Samples];
    /// <summary>
    /// Reused for each panel line in turn, so a line must be drawn before the next is formatted.
    /// </summary>
    readonly char[] line = new char[160];
    int next, filled;

    public bool Visible { get; private set; }

    /// <summary>Reads F3 from the engine's input of this frame, so a script can toggle the overlay too.</summary>
    public void Update(Nightstep.Engine.Input.InputState input)
    {
        if (input.GetKeyDown(Nightstep.Engine.Input.Key.F3)) Visible = !Visible;
    }

    public void Record(double seconds)
    {
        frameTimes[next] = seconds;
        next = (next + 1) % Samples;
        filled = Math.Min(filled + 1, Samples);
    }

    /// <summary>Debug shapes of every source, drawn in the camera's 3D view.</summary>
    public void DrawShapes(Camera camera)
    {
        if (camera != Camera.Main) return;
        // Flushes what is already batched while the depth test is still on; the flush after the
        // shapes likewise draws them before the test returns, so walls do not hide them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        physics.Draw(Runtime.Current, this);
        navigation.Draw(Runtime.Current, this);
        var sources = RenderWorld.Current.DebugSources;
        for (var i = 0; i < sources.Count; i++) sources[i].DrawDebugShapes(this);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void Draw(Runtime runtime)
    {
        if (!Visible) return;
        // Sorting a copy keeps the ring in time order. Until the ring is full, its samples lie in
        // slots 0 to filled - 1.
        Array.Copy(frameTimes, sorted, filled);
        Array.Sort(sorted, 0, filled);
        var median = filled == 0 ? 0 : sorted[filled / 2] * 1000.0;
        var worst = filled == 0 ? 0 : sorted[filled - 1] * 1000.0;
        var world = RenderWorld.Current;
        var face = fonts.Face(Nightstep.Engine.UI.Font.Default);
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, 330, 84), 0.2f, 8, new Raylib_cs.Color(10, 14, 24, 190));

        var n = Format(line, $"{Raylib.GetFPS()} FPS   frame {median:0.0} ms (worst {worst:0.0})");
        face.DrawLine(line.AsSpan(0, n), new Vector2(18, 16), 20, Raylib_cs.Color.White);
        n = Format(line, $"{world.Renderers.Count} meshes   {world.ParticleEffects.Count} effects   {runtime.Objects.BehaviourCount} behaviours");
        face.DrawLine(line.AsSpan(0, n), new Vector2(18, 40), 18, new Raylib_cs.Color(190, 205, 230, 255));
        n = Format(line, $"{physics.Count} colliders   {navigation.Count} nav lines   {world.DebugSources.Count} other shape sources");
        face.DrawLine(line.AsSpan(0, n), new Vector2(18, 62), 18, new Raylib_cs.Color(190, 205, 230, 255));
    }


    /// <summary>
    /// The interpolated text is written straight into the buffer, without building a string. Text
    /// that does not fit gives length 0, so that line is blank.
    /// </summary>
    static int Format(Span<char> buffer, [System.Runtime.CompilerServices.InterpolatedStringHandlerArgument(nameof(buffer))] ref MemoryExtensions.TryWriteInterpolatedStringHandler text) =>
        MemoryExtensions.TryWrite(buffer, ref text, out var written) ? written : 0;

    public void Line(Vector3 from, Vector3 to, EngineColor color) => Raylib.DrawLine3D(from, to, color.ToRaylib());

    public void Box(Vector3 center, Quaternion rotation, Vector3 size, EngineColor color)
    {
        var c = color.ToRaylib();
        Span<Vector3> p = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick the sign of x, y and z: corner 5 is (+, -, +). Scaling
            // comes before rotation, so size runs along the box's own axes.
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
            p[i] = center + Vector3.Transform(local, rotation);
        }
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // An edge joins corners that differ in one bit. Starting only where that bit is
                // clear draws each of the 12 edges once: corner 0 starts three, corner 7 none.
                if ((i & bit) == 0) Raylib.DrawLine3D(p[i], p[i | bit], c);
            }
        }
    }

    public void Sphere(Vector3 center, float radius, EngineColor color) => Raylib.DrawSphereWires(center, radius, 8, 12, color.ToRaylib());

    public void Capsule(Vector3 pointA, Vector3 pointB, float radius, EngineColor color) => Raylib.DrawCapsuleWires(pointA, pointB, radius, 8, 6, color.ToRaylib());
}
