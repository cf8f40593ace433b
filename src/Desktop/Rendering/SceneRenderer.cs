using System.Numerics;
using Nightstep.Engine.Rendering;
using Raylib_cs;
using Camera = Nightstep.Engine.Rendering.Camera;
using Material = Nightstep.Engine.Rendering.Material;

namespace Nightstep.Desktop.Rendering;

/// <summary>
/// Draws the scene graph's renderers for every enabled camera, in camera depth order: the clear (colour or
/// depth), opaque meshes (plain ones in one instanced draw per primitive shape and level of detail, nearest
/// first) in the sun's shadow, the sky gradient behind them, translucent meshes farthest first without writing
/// depth, then particles. Primitives outside the view (the camera's, or the sun's box for the shadow) are skipped; round
/// ones small in the picture are drawn with fewer facets (<see cref="DetailLevels"/>). Reuses its buffers, so
/// a frame allocates nothing.
/// </summary>
sealed class SceneRenderer : IDisposable
{
    const int Projection = 0x1701, ModelView = 0x1700;
    const int CullFront = 0, CullBack = 1;

    readonly PrimitiveMeshes meshes = new();
    readonly LitShader lit = new(instanced: false);
    readonly LitShader instancedLit = new(instanced: true);
    bool programsWarm;
    /// <summary>Copies queued for one instanced draw, by shape and level of detail.</summary>
    readonly InstanceBatch[][] batches = NewBatches();
    /// <summary>The camera's copies that lie wholly outside the shadow's region: drawn without looking it up.</summary>
    readonly InstanceBatch[][] outsideShadow = NewBatches();
    /// <summary>The camera's copies of unlit surfaces (the painted backdrop): drawn in their own colour.</summary>
    readonly InstanceBatch[][] unlit = NewBatches();
    /// <summary>How far the lit shader looks the shadow up off a surface (along its normal), and a little more.</summary>
    const float ShadowLookupReach = 0.1f;
    ViewVolume shadowRegion;
    readonly ParticleRenderer particles;
    readonly ShadowMap shadows = new();
    readonly ShadowCasters casters = new();
    bool shadowsDrawn, shadowsPrepared;
    /// <summary>The frame's level has been handed to the rasteriser ahead of the rest (see <see cref="StartRasterising"/>).</summary>
    bool handedOver;
    /// <summary>The camera's eye and view direction, for ordering each batch's copies nearest first.</summary>
    Vector3 eye, forward;
    ViewVolume view;
    Camera[] cameras = new Camera[4];
    float[] translucentKeys = new float[64];
    MeshRenderer[] translucent = new MeshRenderer[64];
    /// <summary>Opaque renderers drawn one part at a time (glowing ones), after the copies outside the shadow.</summary>
    MeshRenderer[] singles = new MeshRenderer[64];

    public SceneRenderer()
    {
        particles = new ParticleRenderer(meshes, lit);
    }

    static InstanceBatch[][] NewBatches()
    {
        var byShape = new InstanceBatch[Enum.GetValues<PrimitiveShape>().Length][];
        foreach (var shape in Enum.GetValues<PrimitiveShape>())
        {
            var levels = byShape[(int)shape] = new InstanceBatch[DetailLevels.Count(shape)];
            for (var l = 0; l < levels.Length; l++) levels[l] = new InstanceBatch();
        }
        return byShape;
    }

    /// <summary>
    /// Draws the sun's depth pictures for the next <see cref="Draw"/>. Called before the window is cleared: the
    /// copies within the shadow maps wait for the rasteriser to finish all drawing asked for before them, and
    /// there is none then.
    /// </summary>
    public void PrepareShadows(RenderWorld world)
    {
        shadowsDrawn = world.Cameras.Count > 0 && DrawShadows(world);
        shadowsPrepared = true;
        if (shadowsDrawn) AwaitShadows();
    }

    /// <summary>
    /// A software rasteriser's first draw that reads the sun's depth picture waits until it is drawn, and
    /// until all drawing asked for before is rasterised too: the window's clear then went to the rasteriser on
    /// its own, a pass over the whole window, inside the wait. Waiting here, before the clear, with a speck
    /// drawn in the window's corner that the clear wipes, the clear goes with the level that follows it.
    /// </summary>
    unsafe void AwaitShadows()
    {
        instancedLit.Use(shadowed: true);
        var speck = (Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(2f, 2f, -0.5f)).ToRaylib();
        Raylib.DrawMeshInstanced(meshes[PrimitiveShape.Box, 0], instancedLit.Material, &speck, 1);
    }

    /// <summary>
    /// Draws every camera's view into the game area of the window, which the caller has cleared (depth too), after
    /// <see cref="PrepareShadows"/> if it was called this frame.
    /// </summary>
    public void Draw(RenderWorld world, GameArea area, Action<Camera>? afterCamera = null)
    {
        // One program a frame until all are made, so a level that first turns on fog or the shadow does not stall.
        if (!programsWarm) programsWarm = !(lit.WarmOne() || instancedLit.WarmOne());
        var prepared = shadowsPrepared;
        shadowsPrepared = false;
        handedOver = false;
        var count = SortCameras(world);
        if (count == 0)
        {
            DrawSky(world.Settings, area);
            return;
        }
        if (!prepared) shadowsDrawn = DrawShadows(world);
        for (var i = 0; i < count; i++)
        {
            var cam = cameras[i];
            // The first camera draws on a cleared depth buffer, so its sky can go behind what it draws, only where
            // nothing opaque covers it.
            var skyBehind = i == 0 && cam.ClearMode == CameraClearMode.Sky;
            if (!skyBehind) Clear(cam, world.Settings, area);
            Begin3D(cam, area);
            DrawCamera(world, cam, area, skyBehind);
            afterCamera?.Invoke(cam);
            End3D();
        }
        Array.Clear(cameras, 0, count);
    }

    int SortCameras(RenderWorld world)
    {
        var list = world.Cameras;
        if (cameras.Length < list.Count) cameras = new Camera[list.Count * 2];
        var n = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            var j = n++;
            while (j > 0 && cameras[j - 1].Depth > c.Depth)
            {
                cameras[j] = cameras[j - 1];
                j--;
            }
            cameras[j] = c;
        }
        return n;
    }

    static void Clear(Camera cam, RenderSettings settings, GameArea area)
    {
        switch (cam.ClearMode)
        {
            case CameraClearMode.Sky:
                DrawSky(settings, area);
                break;
            case CameraClearMode.SolidColor:
                Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, cam.BackgroundColor.ToRaylib());
                break;
            case CameraClearMode.DepthOnly:
                Rlgl.DrawRenderBatchActive();
                GlNative.ClearDepth();
                break;
        }
    }

    /// <summary>At the far end of the depth range, where only the cleared depth lets it through.</summary>
    const float FarDepth = 1f;

    /// <summary>The sky's gradient over the viewport (as <see cref="DrawSky"/> draws it over the area), behind everything drawn.</summary>
    static void DrawSkyBehind(RenderSettings settings)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Corners straight in clip space.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var top = settings.SkyTop.ToRaylib();
        var bottom = settings.SkyBottom.ToRaylib();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        SkyCorner(-1f, 1f, top);
        SkyCorner(-1f, -1f, bottom);
        SkyCorner(1f, -1f, bottom);
        SkyCorner(1f, 1f, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
    }

    static void SkyCorner(float x, float y, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f((x + 1f) * 0.5f, (1f - y) * 0.5f);
        Rlgl.Vertex3f(x, y, FarDepth);
    }

    static void DrawSky(RenderSettings settings, GameArea area) =>
        Raylib.DrawRectangleGradientV(area.X, area.Y, area.Width, area.Height, settings.SkyTop.ToRaylib(), settings.SkyBottom.ToRaylib());

    static unsafe void Begin3D(Camera cam, GameArea area)
    {
        Rlgl.DrawRenderBatchActive();
        // The viewport counts framebuffer pixels from the bottom left.
        var s = area.PixelScale;
        var windowHeight = Raylib.GetRenderHeight();
        Rlgl.Viewport((int)(area.X * s), windowHeight - (int)((area.Y + area.Height) * s), (int)(area.Width * s), (int)(area.Height * s));
        // Row-vector matrices laid out in memory are the column-major arrays OpenGL-style calls expect.
        var projection = cam.ProjectionMatrix;
        var view = cam.ViewMatrix;
        Rlgl.MatrixMode((MatrixMode)Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode((MatrixMode)ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        // The view mirrors the engine's left-handed world, which turns the winding of every triangle.
        Rlgl.SetCullFace(CullFront);
    }

    static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetCullFace(CullBack);
        Rlgl.MatrixMode((MatrixMode)Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode((MatrixMode)ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    void DrawCamera(RenderWorld world, Camera cam, GameArea area, bool skyBehind)
    {
        SetLighting(world, cam);
        view = new ViewVolume(cam.ViewMatrix * cam.ProjectionMatrix, area.Width * area.PixelScale, area.Height * area.PixelScale);
        if (shadowsDrawn) shadowRegion = new ViewVolume(shadows.RegionViewProjection);
        var renderers = world.Renderers;
        eye = cam.Transform.Position;
        forward = cam.Transform.Forward;
        var nTranslucent = 0;
        var nSingles = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!cam.Draws(r.SceneObject.Layer)) continue;
            var material = r.DrawnMaterial;
            if (material.IsTranslucent)
            {
                if (nTranslucent == translucent.Length)
                {
                    Array.Resize(ref translucent, nTranslucent * 2);
                    Array.Resize(ref translucentKeys, nTranslucent * 2);
                }
                // Farthest first: sort by negative squared distance.
                translucentKeys[nTranslucent] = -Vector3.DistanceSquared(eye, r.Transform.Position);
                translucent[nTranslucent++] = r;
                continue;
            }
            if (material.Emission != Nightstep.Engine.Color.Black)
            {
                if (nSingles == singles.Length) Array.Resize(ref singles, nSingles * 2);
                singles[nSingles++] = r;
            }
            else Collect(r, material, material.Unlit ? unlit : batches, sortByShadow: shadowsDrawn && !material.Unlit);
        }
        // The level before the backdrop and the sky, each batch nearest first: the rasteriser's depth test then
        // turns away most of what lies hidden before shading it.
        instancedLit.Use(shadowed: true);
        instancedLit.SetSurface(Raylib_cs.Color.White, Vector4.One, Vector3.Zero);
        DrawBatches(instancedLit.Material, batches, nearFirst: true);
        for (var i = 0; i < nSingles; i++) DrawRenderer(singles[i], singles[i].DrawnMaterial);
        Array.Clear(singles, 0, nSingles);
        StartRasterising();
        instancedLit.Use(shadowed: false);
        instancedLit.SetSurface(Raylib_cs.Color.White, Vector4.One, Vector3.Zero);
        DrawBatches(instancedLit.Material, outsideShadow, nearFirst: true);
        instancedLit.Use(shadowed: false, unlit: true);
        instancedLit.SetSurface(Raylib_cs.Color.White, Vector4.One, Vector3.Zero);
        DrawBatches(instancedLit.Material, unlit, nearFirst: true);
        if (skyBehind) DrawSkyBehind(world.Settings);

        if (nTranslucent > 0)
        {
            Array.Sort(translucentKeys, translucent, 0, nTranslucent);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (var i = 0; i < nTranslucent; i++) DrawRenderer(translucent[i], translucent[i].DrawnMaterial);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Array.Clear(translucent, 0, nTranslucent);
        }

        lit.Use(shadowed: true);
        particles.Draw(world, cam);
    }

    /// <summary>
    /// Once a frame, after the first camera's shadowed level (most of what a frame rasterises): a software
    /// rasteriser starts on it only when asked, or at the swap, and meanwhile this thread sends the backdrop, the
    /// translucent surfaces, the particles and the interface; waiting for all of it at the swap cost about a
    /// millisecond more a frame. Once only: every hand-over costs the rasteriser a pass over the whole window.
    /// </summary>
    void StartRasterising()
    {
        if (handedOver) return;
        handedOver = true;
        Rlgl.DrawRenderBatchActive();
        GlNative.Flush();
    }

    /// <summary>
    /// Queues the parts of a plain opaque renderer into the batches <paramref name="into"/> by shape, colour in
    /// the matrix (telling <paramref name="touched"/> where each lies; with <paramref name="sortByShadow"/>, parts
    /// wholly outside the shadow's region into <see cref="outsideShadow"/>); false when none is in view.
    /// </summary>
    bool Collect(MeshRenderer r, Material material, InstanceBatch[][] into, ShadowMap? touched = null, bool sortByShadow = false)
    {
        var world = r.Transform.LocalToWorld;
        var mesh = r.Mesh;
        var c = material.Color;
        var any = false;
        for (var p = 0; p < mesh.PartCount; p++)
        {
            var part = mesh.GetPart(p);
            var m = part.LocalMatrix * world;
            if (!view.MaySee(m, part.Shape, out var detail)) continue;
            any = true;
            touched?.Touch(m.Translation, ViewVolume.BoundingRadius(m, part.Shape));
            // The projective column is unused by an affine pose: it carries the colour to the shader.
            m.M14 = c.R * part.Tint.R;
            m.M24 = c.G * part.Tint.G;
            m.M34 = c.B * part.Tint.B;
            var batch = sortByShadow && !shadowRegion.MayReach(m, part.Shape, ShadowLookupReach) ? outsideShadow : into;
            batch[(int)part.Shape][detail].Add(m.ToRaylib(), Vector3.Dot(m.Translation - eye, forward));
        }
        return any;
    }

    /// <summary>Draws and empties <paramref name="batches"/>; <paramref name="nearFirst"/> orders each one's copies by their distance along the camera's view.</summary>
    unsafe void DrawBatches(Raylib_cs.Material material, InstanceBatch[][] batches, bool nearFirst = false)
    {
        for (var shape = 0; shape < batches.Length; shape++)
        {
            for (var detail = 0; detail < batches[shape].Length; detail++)
            {
                var batch = batches[shape][detail];
                if (batch.Count == 0) continue;
                if (nearFirst) batch.SortByDistance();
                fixed (Matrix4x4* first = batch.Matrices)
                {
                    Raylib.DrawMeshInstanced(meshes[(PrimitiveShape)shape, detail], material, first, batch.Count);
                }
                batch.Clear();
            }
        }
    }

    /// <summary>
    /// The sun's depth picture from every opaque mesh, around where the main camera looks: the still casters
    /// come from the still map (drawn again only when it is out of date), the moving ones are drawn over them;
    /// false when there is no shadow this frame.
    /// </summary>
    bool DrawShadows(RenderWorld world)
    {
        if (!world.Settings.Shadows || !shadows.IsUsable || world.Sun is not { } sun || Camera.Main is not { } main) return false;
        var eye = main.Transform;
        var placed = shadows.Place(sun.Direction, eye.Position, eye.Forward);
        var renderers = world.Renderers;
        if (casters.Update(renderers, new ViewVolume(shadows.StillViewProjection)) || placed) DrawStillShadows(renderers);

        shadows.BeginMoving();
        // Culled by the region in use: the rest of the map is never looked up.
        view = new ViewVolume(shadows.RegionViewProjection, ShadowMap.Size, ShadowMap.Size);
        var moving = casters.Moving;
        for (var i = 0; i < moving.Length; i++) Collect(moving[i], moving[i].DrawnMaterial, batches, shadows);
        DrawBatches(shadows.Instanced, batches);
        shadows.EndMoving();
        return true;
    }

    /// <summary>The still casters into the still map; its texels are the sampled map's, so each shape takes the same level of detail in both.</summary>
    void DrawStillShadows(IReadOnlyList<MeshRenderer> renderers)
    {
        casters.BeginRedraw();
        shadows.BeginStill();
        view = new ViewVolume(shadows.StillViewProjection, ShadowFraming.StillSize, ShadowFraming.StillSize);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (casters.IsStill(r) && Collect(r, r.DrawnMaterial, batches)) casters.Drawn(r);
        }
        DrawBatches(shadows.Instanced, batches);
        shadows.EndStill();
    }

    void SetLighting(RenderWorld world, Camera cam)
    {
        var s = world.Settings;
        var sun = world.Sun;
        var dir = sun is null ? Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)) : Vector3.Normalize(sun.Direction);
        var color = sun is null ? new Vector3(0.6f) : sun.Color.Rgb() * sun.Intensity;
        var fog = new Vector3(s.FogStart, s.FogEnd, s.Fog ? 1f : 0f);
        var map = shadowsDrawn ? shadows : null;
        lit.SetScene(dir, color, s.AmbientSky.Rgb(), s.AmbientGround.Rgb(), cam.Transform.Position, s.FogColor.Rgb(), fog, map);
        instancedLit.SetScene(dir, color, s.AmbientSky.Rgb(), s.AmbientGround.Rgb(), cam.Transform.Position, s.FogColor.Rgb(), fog, map);
    }

    void DrawRenderer(MeshRenderer r, Material material)
    {
        var world = r.Transform.LocalToWorld;
        var mesh = r.Mesh;
        var color = material.Color.ToRaylib();
        var emission = material.Emission.Rgb();
        for (var p = 0; p < mesh.PartCount; p++)
        {
            var part = mesh.GetPart(p);
            var m = part.LocalMatrix * world;
            if (!view.MaySee(m, part.Shape, out var detail)) continue;
            // An unlit surface shows its own colour whatever the sun does.
            lit.Use(shadowed: shadowsDrawn && !material.Unlit && shadowRegion.MayReach(m, part.Shape, ShadowLookupReach), material.Unlit);
            lit.SetSurface(color, part.Tint.Rgba(), emission);
            Raylib.DrawMesh(meshes[part.Shape, detail], lit.Material, m.ToRaylib());
        }
    }

    public void Dispose()
    {
        particles.Dispose();
        shadows.Dispose();
        lit.Dispose();
        instancedLit.Dispose();
        meshes.Dispose();
    }
}

/// <summary>
/// Model matrices (in the library's layout) of the copies of one primitive drawn together, each with its
/// distance along the camera's view; grows, never shrinks.
/// </summary>
sealed class InstanceBatch
{
    public Matrix4x4[] Matrices = new Matrix4x4[64];
    float[] distances = new float[64];
    public int Count;

    public void Add(Matrix4x4 m, float distance)
    {
        if (Count == Matrices.Length)
        {
            Array.Resize(ref Matrices, Count * 2);
            Array.Resize(ref distances, Count * 2);
        }
        distances[Count] = distance;
        Matrices[Count++] = m;
    }

    /// <summary>Puts the copies nearest first.</summary>
    public void SortByDistance() => Array.Sort(distances, Matrices, 0, Count);

    public void Clear() => Count = 0;
}
