/*
 * Paints the UI by walking each active canvas depth first and issuing immediate-mode quads, so
 * later siblings and children cover what came before. For each visible object, Project writes
 * screen corners into the shared quad array, and the image, text and caret methods read them from
 * there, so a projection must directly precede its drawing. Images are drawn under a shape shader,
 * text and carets without it; inShapeMode and batchedShape record which state the queued vertices
 * rely on, and the queue is flushed before that state changes. Sprite textures load on first use
 * and stay until Dispose.
 */
using System.Numerics;
using Nightstep.Desktop.Rendering;
using Nightstep.Engine;
using Nightstep.Engine.UI;
using Raylib_cs;
using Transform = Nightstep.Engine.Transform;
using EngineColor = Nightstep.Engine.Color;
using Image = Nightstep.Engine.UI.Image;

namespace Nightstep.Desktop.UI;

/// <summary>
/// Draws every canvas in order, each UI object before its children: images as smooth shapes (or sprites),
/// texts with the real font, each with its shadow and outline copies underneath, and the caret of a focused
/// text field. Canvas groups fade their subtrees.
/// </summary>
sealed class UiRenderer : IDisposable
{
    readonly FontLibrary fonts;
    readonly ShapeShader shapes = new();
    bool shapesWarm;
    /// <summary>
    /// Keyed by object identity, so two Sprite objects with the same path load separately. A null
    /// value records a load that failed.
    /// </summary>
    readonly Dictionary<Sprite, Texture2D?> sprites = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Overwritten by each Project call, including those made for children, so its contents are
    /// good only until the next object is visited.
    /// </summary>
    readonly Vector2[] quad = new Vector2[4];
    readonly Vector3[] corners = new Vector3[4];
    bool inShapeMode;

    /// <summary>The shape settings of the quads waiting in the drawing library's batch (none when it holds no shape quad).</summary>
    ShapeSettings? batchedShape;

    /// <summary>What a shape quad's program and uniforms are made of: quads with the same settings are drawn in one batch.</summary>
    readonly record struct ShapeSettings(ImageShape Shape, Vector2 Size, float Radius, float Thickness, FillMethod Fill, float Amount, int Origin, bool Clockwise);

    public UiRenderer(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>Draws the UI into the game area: UI screen pixels are counted from its top left, and nothing spills outside it.</summary>
    public void Draw(UiSystem ui, GameArea area)
    {
        ui.UpdateLayout();
        // Culling takes effect when the batch is drawn, not when vertices are queued, so earlier
        // geometry has to go out before the switch.
        Rlgl.DrawRenderBatchActive();
        // A mirrored rectangle has its corners wound the other way and would vanish with culling
        // on.
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginScissorMode(area.X, area.Y, area.Width, area.Height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(area.X, area.Y, 0f);
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (canvas.IsActiveAndEnabled) DrawTree(canvas, canvas.Transform, 1f);
        }
        // If the last thing drawn was an image, the shader is still bound here and its quads are
        // still waiting.
        EndShapeMode();
        Rlgl.PopMatrix();
        Raylib.EndScissorMode();
        if (!shapesWarm) shapesWarm = !shapes.WarmOne();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawTree(Canvas canvas, Transform t, float alpha)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        // Group alphas multiply down the tree: a group at 0.5 inside another at 0.5 draws its
        // subtree at 0.25.
        if (obj.GetComponent<CanvasGroup>() is { } group) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= 0.001f) return;

        // A disabled graphic or a failed projection skips only this object's own drawing; its
        // children are still visited.
        if (obj.GetComponent<Graphic>() is { IsActiveAndEnabled: true } graphic && Project(canvas, graphic.RectTransform))
        {
            if (graphic is Image image) DrawImage(image, alpha);
            else if (graphic is Text text) DrawText(text, alpha);
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++) DrawTree(canvas, children[i], alpha);

        // The caret comes after the children so that it lies over them, and the text is projected
        // again because they have reused the corners. The fade applied is the one reached at the
        // input field, not at its text component.
        if (obj.GetComponent<InputField>() is { IsActiveAndEnabled: true, CaretVisible: true, TextComponent: { } shown } && Project(canvas, shown.RectTransform))
            DrawCaret(shown, alpha);
    }

    /// <summary>Puts the rectangle's screen corners (top left, top right, bottom right, bottom left) in <see cref="quad"/>.</summary>
    bool Project(Canvas canvas, RectTransform rect)
    {
        rect.GetWorldCorners(corners);
        return UiSystem.ToScreen(canvas, corners, quad);
    }

    /// <summary>Screen pixels per UI unit of the projected rectangle, and its turn in degrees.</summary>
    (float Scale, float Degrees) Frame(RectTransform rect)
    {
        var top = quad[1] - quad[0];
        var width = rect.Rect.Width;
        // A 200 unit wide rectangle whose top edge spans 300 pixels has scale 1.5. When the width
        // is nearly zero the left edge and the height are used instead, and the floor on the
        // height prevents a division by zero.
        var scale = width > 1e-4f ? top.Length() / width : Vector2.Distance(quad[3], quad[0]) / MathF.Max(rect.Rect.Height, 1e-4f);
        return (scale, MathF.Atan2(top.Y, top.X) * Nightstep.Engine.Rotation.Rad2Deg);
    }

    // ---- images ----

    void DrawImage(Image image, float alpha)
    {
        // The turn is not needed: the projected corners already contain it.
        var (scale, _) = Frame(image.RectTransform);
        var top = image.Color;
        var bottom = image.BottomColor ?? top;
        var obj = image.SceneObject;
        if (obj.GetComponent<Shadow>() is { IsActiveAndEnabled: true } shadow)
        {
            var c = EffectColor(shadow, top);
            ImageQuad(image, shadow.ScreenOffset * scale, c, c, alpha, scale);
        }
        if (obj.GetComponent<Outline>() is { IsActiveAndEnabled: true } outline)
        {
            var c = EffectColor(outline, top);
            // Four copies, one towards each diagonal: an offset of (1, 1) at scale 2 puts them at
            // (2, 2), (2, -2), (-2, 2) and (-2, -2).
            var d = outline.ScreenOffset * scale;
            ImageQuad(image, d, c, c, alpha, scale);
            ImageQuad(image, new Vector2(d.X, -d.Y), c, c, alpha, scale);
            ImageQuad(image, new Vector2(-d.X, d.Y), c, c, alpha, scale);
            ImageQuad(image, -d, c, c, alpha, scale);
        }
        ImageQuad(image, Vector2.Zero, top, bottom, alpha, scale);
    }

    void ImageQuad(Image image, Vector2 offset, EngineColor top, EngineColor bottom, float alpha, float scale)
    {
        var ct = (top * new EngineColor(1, 1, 1, alpha)).ToRaylib();
        var cb = (bottom * new EngineColor(1, 1, 1, alpha)).ToRaylib();
        // Wholly transparent (a touch area, a fade at rest): blending it would leave every pixel as it was.
        if (ct.A == 0 && cb.A == 0) return;
        var texture = image.Sprite is { } sprite ? Texture(sprite) : null;
        // Must come before the settings are compared: leaving shape mode cleared batchedShape, so
        // the first image after a text always uploads its uniforms.
        BeginShapeMode();
        // Measured without the offset, which keeps the settings of shadow and outline copies equal
        // to those of the image.
        var size = new Vector2(Vector2.Distance(quad[0], quad[1]), Vector2.Distance(quad[0], quad[3]));
        var settings = new ShapeSettings(texture is null ? image.Shape : ImageShape.Rectangle, size, image.CornerRadius * scale, image.Thickness,
            image.FillMethod, image.FillAmount, image.FillOrigin, image.FillClockwise);
        // The shape's settings are uniforms: the quads waiting in the batch must be drawn before they change. An
        // image's shadow and outline copies and the image itself share them, and go in one batch.
        if (batchedShape != settings)
        {
            Rlgl.DrawRenderBatchActive();
            shapes.Set(settings.Shape, settings.Size, settings.Radius, settings.Thickness, settings.Fill, settings.Amount, settings.Origin, settings.Clockwise);
            batchedShape = settings;
        }
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        // The corners run top left, bottom left, bottom right, top right. Top ones carry one
        // colour and bottom ones the other, and interpolation between them makes the vertical
        // gradient.
        Vertex(quad[0] + offset, 0, 0, ct);
        Vertex(quad[3] + offset, 0, 1, cb);
        Vertex(quad[2] + offset, 1, 1, cb);
        Vertex(quad[1] + offset, 1, 0, ct);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 p, float s, float t, Raylib_cs.Color c)
    {
        // Colour and texture coordinate must be set first, because Vertex2f stores the current
        // ones with the vertex.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(s, t);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    Texture2D? Texture(Sprite sprite)
    {
        if (sprites.TryGetValue(sprite, out var cached)) return cached;
        var path = Path.IsPathRooted(sprite.Path) ? sprite.Path : Resources.ContentPath(sprite.Path);
        Texture2D? texture = null;
        if (File.Exists(path))
        {
            var t = Raylib.LoadTexture(path);
            if (t.Id != 0)
            {
                // Trilinear filtering blends between mipmap levels, so they have to exist before
                // the filter is set.
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                texture = t;
            }
        }
        if (texture is null) Log.Warning($"Sprite '{sprite.Path}' could not be loaded; its image draws its shape instead.");
        // Failures are stored too, so a missing file is looked for and warned about once per
        // sprite, not every frame.
        sprites[sprite] = texture;
        return texture;
    }

    void BeginShapeMode()
    {
        if (inShapeMode) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shapes.Shader);
        inShapeMode = true;
    }

    void EndShapeMode()
    {
        if (!inShapeMode) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        inShapeMode = false;
        batchedShape = null;
    }

    /// <summary>
    /// With UseGraphicAlpha, an effect alpha of 0.5 on a graphic alpha of 0.4 gives 0.2. The group
    /// fade is not included here; it is multiplied in when the copy is drawn.
    /// </summary>
    static EngineColor EffectColor(UiEffect effect, EngineColor graphic) =>
        effect.UseGraphicAlpha ? effect.EffectColor with { A = effect.EffectColor.A * graphic.A } : effect.EffectColor;

    // ---- texts ----

    void DrawText(Text text, float alpha)
    {
        // Returning before shape mode ends lets an empty text leave the image batch unbroken.
        if (text.Value.Length == 0) return;
        EndShapeMode();
        var (scale, degrees) = Frame(text.RectTransform);
        var face = fonts.Face(text.Font);
        var obj = text.SceneObject;
        Rlgl.PushMatrix();
        // The origin moves to the text's top left corner and turns about it, so line and effect
        // offsets below are measured along the text's own axes.
        Rlgl.Translatef(quad[0].X, quad[0].Y, 0f);
        if (MathF.Abs(degrees) > 0.01f) Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        if (obj.GetComponent<Shadow>() is { IsActiveAndEnabled: true } shadow)
            TextCopy(text, face, scale, shadow.ScreenOffset * scale, EffectColor(shadow, text.Color), alpha);
        if (obj.GetComponent<Outline>() is { IsActiveAndEnabled: true } outline)
        {
            var c = EffectColor(outline, text.Color);
            var d = outline.ScreenOffset * scale;
            TextCopy(text, face, scale, d, c, alpha);
            TextCopy(text, face, scale, new Vector2(d.X, -d.Y), c, alpha);
            TextCopy(text, face, scale, new Vector2(-d.X, d.Y), c, alpha);
            TextCopy(text, face, scale, -d, c, alpha);
        }
        TextCopy(text, face, scale, Vector2.Zero, text.Color, alpha);
        Rlgl.PopMatrix();
    }

    static void TextCopy(Text text, FontFace face, float scale, Vector2 offset, EngineColor color, float alpha)
    {
        var c = (color * new EngineColor(1, 1, 1, alpha)).ToRaylib();
        if (c.A == 0) return;
        var lines = text.Lines;
        // Scale goes into the font size and offsets rather than the matrix, so glyphs are
        // requested at their final size: 20 units at scale 1.5 asks for 30 pixels.
        var pixelSize = text.DrawnSize * scale;
        var value = text.Value.AsSpan();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Later lines keep their place, since each offset is looked up by line index and not
            // accumulated.
            if (line.Length == 0) continue;
            face.DrawLine(value.Slice(line.Start, line.Length), text.LineOffset(i) * scale + offset, pixelSize, c);
        }
    }

    void DrawCaret(Text shown, float alpha)
    {
        var (scale, degrees) = Frame(shown.RectTransform);
        var lines = shown.Lines;
        var last = lines.Count - 1;
        // The caret follows the end of the last line, or sits at the text's top left corner when
        // there are no lines.
        var at = last >= 0 ? shown.LineOffset(last) + new Vector2(lines[last].Width, 0f) : Vector2.Zero;
        if (last >= 0 && lines[last].Length == 0)
        {
            // An empty field: the caret stands where aligned text would start.
            at = shown.LineOffset(last);
        }
        EndShapeMode();
        Rlgl.PushMatrix();
        Rlgl.Translatef(quad[0].X, quad[0].Y, 0f);
        if (MathF.Abs(degrees) > 0.01f) Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        var h = shown.LineHeight * scale;
        var c = (shown.Color * new EngineColor(1, 1, 1, alpha)).ToRaylib();
        // With a line height of 20 at scale 1.5, h is 30: the caret starts 1 pixel right and 3
        // down, 3 wide and 24 tall. The minimum width of 2 pixels keeps it visible at small
        // scales.
        Raylib.DrawRectangleV(at * scale + new Vector2(1f, h * 0.1f), new Vector2(MathF.Max(2f, 2f * scale), h * 0.8f), c);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// Releases the shader and the loaded textures, but not the font library, which was passed in
    /// by the caller.
    /// </summary>
    public void Dispose()
    {
        shapes.Dispose();
        foreach (var t in sprites.Values)
        {
            if (t is { } tex) Raylib.UnloadTexture(tex);
        }
    }
}
