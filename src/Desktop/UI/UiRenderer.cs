using System.Numerics;
using Haulroad.Desktop.Rendering;
using Haulroad.Engine;
using Raylib_cs;
using EngineColor = Haulroad.Engine.Color;
using EngineImage = Haulroad.Engine.Image;
using EngineTexture = Haulroad.Engine.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Haulroad.Desktop.UI;

/// <summary>Draws the UI model on top of the 3D view: images (colour, texture, fills, rounded corners), text, button states and sliders.</summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private const int AtlasSize = 64;
    // Room for the texts of a busy menu at 1080p; a text that finds none is drawn glyph by glyph.
    private const int AtlasWidth = 1024;
    private const int AtlasHeight = 1024;
    private const int RlTriangles = 0x0004;
    private const int RlQuads = 0x0007;

    private readonly List<Graphic> drawList = [];
    /// <summary>A texture not drawn for this many frames is freed; it is uploaded again if it comes back.</summary>
    internal const int TextureIdleFrames = 600;

    private readonly Dictionary<int, (RlTexture Texture, int Version, int UsedFrame)> textures = [];
    private readonly List<int> idleTextures = [];
    private int frame;
    private readonly Dictionary<Text, CachedLayout> layouts = [];
    private readonly HashSet<Text> seen = [];
    private readonly List<Vector2> fan = [];
    private readonly SpanMeasure measure;
    private readonly List<Range> wrapped = [];
    private byte[] measureBuffer = new byte[256];
    private Font font;
    private bool ownFont;
    private float measureSize;
    private readonly List<HudItem> items = [];
    private readonly Shader program;
    private bool programOn;
    private readonly List<int> order = [];
    private readonly TextAtlas atlas = new(AtlasWidth, AtlasHeight);
    private readonly List<int> toRender = [];
    private bool prepared;

    /// <summary>Milliseconds the last frame's HUD took to hand its batch to the GL (for the benchmark).</summary>
    public double SubmitMs { get; private set; }

    /// <summary>Whether the last frame drew any text into its picture (for the benchmark).</summary>
    public bool DrewPictures { get; private set; }

    public UiRenderer(string? fontPath)
        : this(fontPath, PrepareFont(fontPath))
    {
    }

    /// <param name="fontPath">The font file, null for raylib's built-in font.</param>
    /// <param name="prepared">The font made ready by <see cref="PrepareFont"/> (on any thread); it is taken over.</param>
    public UiRenderer(string? fontPath, FontAtlas? prepared)
    {
        // Made once: a lambda built inside DrawText would allocate its closure for every text every frame.
        measure = Measure;
        // One program for the whole HUD: switching programs costs the software GL more than the texture fetch it saves.
        program = Raylib.LoadShaderFromMemory(null, HudFragment);
        if (fontPath is not null)
        {
            if (prepared is not null)
            {
                var mipmapped = prepared.HasMipmaps;
                font = prepared.Upload();
                if (font.Texture.Id != 0 && font.GlyphCount > 0)
                {
                    ownFont = true;
                    if (!mipmapped)
                        Raylib.GenTextureMipmaps(ref font.Texture);
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                    Engine.Debug.Log($"UI font: {fontPath}");
                    return;
                }

                Raylib.UnloadFont(font);
            }

            Engine.Debug.LogWarning($"Font '{fontPath}' could not be loaded; using raylib's built-in font.");
        }
        else
        {
            Engine.Debug.LogWarning("No TrueType font found (fontconfig, system folders or --font); using raylib's built-in font.");
        }

        font = Raylib.GetFontDefault();
    }

    /// <summary>How many textures have been freed so far (the host trims the C heap after a release).</summary>
    internal int Released => releasedTextures + atlas.Released;

    private int releasedTextures;

    /// <summary>What is held on the GPU and in the layout cache, for runs that look for leaks.</summary>
    internal string ResourceCounts => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ui textures {textures.Count}, layouts {layouts.Count}");

    /// <summary>
    /// Lays the UI out and draws the texts that changed into their pictures. Called before the 3D pass: switching to
    /// another render target later in the frame would end the software GL's scene between the 3D and the HUD.
    /// </summary>
    public void Prepare(int width, int height)
    {
        prepared = true;
        DrewPictures = false;
        Collect(width, height);
        RenderPictures();
        UploadPictures();
    }

    // A changed picture (the minimap, every frame while driving) goes up before the 3D pass: uploaded once the frame's
    // 3D is queued, the software GL first finishes that 3D and then waits for it (~0.35 ms a frame on the main thread).
    private void UploadPictures()
    {
        foreach (var item in items)
        {
            if (item.Graphic is EngineImage { Texture: { } t })
                TextureFor(t);
        }
    }

    /// <summary>The graphics to draw this frame, with every text laid out.</summary>
    private void Collect(int width, int height)
    {
        drawList.Clear();
        seen.Clear();
        items.Clear();
        UISystem.CollectDrawList(drawList);
        var scale = UISystem.Scale;
        foreach (var g in drawList)
        {
            var rect = g.RectTransform.CanvasRect;
            var r = new Rect(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);
            if (r.Width <= 0f || r.Height <= 0f || r.XMax < 0 || r.YMax < 0 || r.X > width || r.Y > height)
                continue;
            if (g is not Text text)
                items.Add(new HudItem(g, r, false, r));
            else if (LayOut(text, r, scale, out var covers))
                items.Add(new HudItem(g, r, true, covers));
        }
    }

    public void Draw(int width, int height)
    {
        // Callers that skip the early step (one-off frames) still get the whole UI.
        if (!prepared)
            Prepare(width, height);
        prepared = false;
        SubmitMs = 0;
        if (drawList.Count == 0)
            return;
        var scale = UISystem.Scale;
        HudOrder.Plan(items, order);
        if (program.Id != Rlgl.GetShaderIdDefault())
        {
            // The program premultiplies what it draws, so the whole HUD blends one way and never switches mid-HUD.
            Raylib.BeginShaderMode(program);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            programOn = true;
        }

        foreach (var i in order)
        {
            var (g, r, _, _) = items[i];
            switch (g)
            {
                case EngineImage img when img.GameObject.GetComponent<Slider>() is { } slider:
                    DrawSlider(slider, r, scale);
                    break;
                case EngineImage img:
                    DrawImage(img, r, Tint(img), scale);
                    break;
                case Text text:
                    DrawText(text, scale);
                    break;
            }
        }

        if (programOn)
        {
            // Flushed here rather than by the blend switch, so the benchmark sees what handing the HUD over costs, apart
            // for frames that have just drawn texts into their pictures (software GL can make those wait for the 3D pass).
            var submitAt = System.Diagnostics.Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            SubmitMs = System.Diagnostics.Stopwatch.GetElapsedTime(submitAt).TotalMilliseconds;
            Raylib.EndBlendMode();
            Raylib.EndShaderMode();
            programOn = false;
        }

        if (layouts.Count > seen.Count * 2 + 32)
        {
            foreach (var t in layouts.Keys.Where(k => !seen.Contains(k)).ToList())
                layouts.Remove(t);
        }

        EvictIdleTextures();
    }

    // Textures made at run time (one per play screen's minimap, downloaded pictures) would otherwise
    // stay on the GPU for the rest of the run, one more with every scene load.
    private void EvictIdleTextures()
    {
        if (++frame % TextureIdleFrames != 0)
            return;
        foreach (var (id, t) in textures)
        {
            if (frame - t.UsedFrame > TextureIdleFrames)
                idleTextures.Add(id);
        }

        foreach (var id in idleTextures)
        {
            Raylib.UnloadTexture(textures[id].Texture);
            textures.Remove(id);
        }

        releasedTextures += idleTextures.Count;
        if (atlas.Loaded && frame - atlas.UsedFrame > TextureIdleFrames)
            atlas.Unload();

        idleTextures.Clear();
    }

    /// <summary>The button state colour for a graphic that a button shows its state on.</summary>
    private static EngineColor Tint(Graphic g)
    {
        var b = g.GameObject.GetComponent<Button>();
        if (b is not null && (b.TargetGraphic is null || b.TargetGraphic == g))
            return Multiply(g.Color, b.StateColor);
        var parent = g.Transform.Parent?.GameObject.GetComponent<Button>();
        return parent is not null && parent.TargetGraphic == g ? Multiply(g.Color, parent.StateColor) : g.Color;
    }

    private void DrawImage(EngineImage img, Rect r, EngineColor color, float scale)
    {
        if (color.A <= 0f)
            return;
        var tint = SceneRenderer.ToRl(color);
        RlTexture? tex = img.Texture is { } t ? TextureFor(t) : null;
        if (tex is { } tx && img.PreserveAspect)
            r = Fit(r, tx.Width, tx.Height);
        var amount = img.FillAmount;
        if (img.FillMethod != FillMethod.None && amount <= 0f)
            return;
        if (img.FillMethod == FillMethod.Radial && amount < 1f)
        {
            DrawRadial(r, amount, tex, tint);
            return;
        }

        var src = tex is { } s ? new Rectangle(0, 0, s.Width, s.Height) : default;
        if (img.FillMethod == FillMethod.Horizontal && amount < 1f)
        {
            r = r with { Width = r.Width * amount };
            src.Width *= amount;
        }
        else if (img.FillMethod == FillMethod.Vertical && amount < 1f)
        {
            var h = r.Height * amount;
            r = r with { Y = r.YMax - h, Height = h };
            src.Y += src.Height * (1f - amount);
            src.Height *= amount;
        }

        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        if (tex is { } texture)
        {
            Raylib.DrawTexturePro(texture, src, dest, Vector2.Zero, 0f, tint);
        }
        else
        {
            Panel(dest, Math.Max(0f, img.CornerRadius * scale), tint);
        }
    }

    /// <summary>
    /// A flat rectangle with rounded corners. With the HUD program it is four quads whose corners the shader cuts
    /// per pixel: raylib's rounded rectangle is ~60 thin triangles, and software GL pays for every one of them, on
    /// the main thread and again where they meet at the corners.
    /// </summary>
    private void Panel(Rectangle r, float radius, RlColor c)
    {
        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        radius = Math.Min(radius, Math.Min(hw, hh));
        if (!programOn)
        {
            if (radius > 0f)
                Raylib.DrawRectangleRounded(r, radius / Math.Max(0.5f, Math.Min(hw, hh)), 6, c);
            else
                Raylib.DrawRectangleRec(r, c);
            return;
        }

        var shape = PanelShape.Of(hw, hh, radius);
        var cx = r.X + hw;
        var cy = r.Y + hh;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Quadrant(cx, cy, -hw, -hh, shape);
        Quadrant(cx, cy, -hw, hh, shape);
        Quadrant(cx, cy, hw, hh, shape);
        Quadrant(cx, cy, hw, -hh, shape);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // One quarter, from the centre out to the corner at (cx + dx, cy + dy), wound counter-clockwise on screen
    // whatever the quarter; its texture coordinates run from the shape's inner value at the centre to 1 at the edges.
    private static void Quadrant(float cx, float cy, float dx, float dy, PanelShape s)
    {
        var flip = (dx < 0f) != (dy < 0f);
        Corner(cx, cy, s.InnerX, s.InnerY);
        if (flip)
        {
            Corner(cx + dx, cy, 1f, s.InnerY);
            Corner(cx + dx, cy + dy, 1f, 1f);
            Corner(cx, cy + dy, s.InnerX, 1f);
        }
        else
        {
            Corner(cx, cy + dy, s.InnerX, 1f);
            Corner(cx + dx, cy + dy, 1f, 1f);
            Corner(cx + dx, cy, 1f, s.InnerY);
        }

        static void Corner(float x, float y, float u, float v)
        {
            Rlgl.TexCoord2f(u, v + PanelShape.Marker);
            Rlgl.Vertex2f(x, y);
        }
    }

    private void DrawRadial(Rect r, float amount, RlTexture? tex, RlColor tint)
    {
        var pts = RadialFill.Polygon(r, amount, fan);
        if (pts.Count < 3)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(RlTriangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 1; i + 1 < pts.Count; i++)
        {
            Vertex(pts[0], r);
            Vertex(pts[i], r);
            Vertex(pts[i + 1], r);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector2 p, Rect r)
        {
            Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    private void DrawSlider(Slider s, Rect r, float scale)
    {
        var dim = s.CanClick() ? 1f : 0.55f;
        var trackH = Math.Max(2f, r.Height * 0.4f);
        var track = new Rectangle(r.X, r.Y + ((r.Height - trackH) * 0.5f), r.Width, trackH);
        Panel(track, trackH * 0.5f, SceneRenderer.ToRl(s.TrackColor.WithAlpha(s.TrackColor.A * dim)));
        var fillW = r.Width * s.NormalizedValue;
        if (fillW > 0.5f)
            Panel(track with { Width = fillW }, trackH * 0.5f, SceneRenderer.ToRl(s.FillColor.WithAlpha(s.FillColor.A * dim)));
        var radius = Math.Max(3f, r.Height * 0.5f);
        var centre = new Vector2(r.X + fillW, r.Y + (r.Height * 0.5f));
        Disc(centre, radius + Math.Max(1f, 2f * scale), new RlColor(0, 0, 0, (int)(90 * dim)));
        Disc(centre, radius, SceneRenderer.ToRl(s.HandleColor.WithAlpha(s.HandleColor.A * dim)));
    }

    private void Disc(Vector2 centre, float radius, RlColor c) =>
        Panel(new Rectangle(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f), radius, c);

    // Texture coordinates above PanelShape.Marker mark a panel: they say where a pixel lies in its panel quarter,
    // 1 at the outer edges and InnerX/InnerY at the centre, in units of the corner radius, so their rate across the
    // screen gives the radius in pixels. The corner is the distance to a circle of that radius, with a pixel's width
    // of edge blend. A panel samples raylib's 1x1 white texture, so the fetch leaves its colour as it is. Colour goes
    // out premultiplied; the text atlas's pictures (coordinates left of 0, see TextAtlas.Draw) already are.
    private const string HudFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float radius = 1.0 / max(abs(dFdx(fragTexCoord.x)), 1e-6);
            vec2 q = vec2(fragTexCoord.x, fragTexCoord.y - 10000.0) * radius;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            float cover = fragTexCoord.y > 5000.0 ? clamp(0.5 - d, 0.0, 1.0) : 1.0;
            float a = c.a * cover;
            bool picture = fragTexCoord.x < -0.5 && fragTexCoord.y < 5000.0;
            finalColor = vec4(picture ? c.rgb : c.rgb * a, a);
        }
        """;

    /// <summary>
    /// Lays a text out (from its cache when unchanged) and gives the area its glyph quads cover, outline included.
    /// False when there is nothing to draw.
    /// </summary>
    private bool LayOut(Text text, Rect r, float scale, out Rect covers)
    {
        covers = default;
        if (string.IsNullOrEmpty(text.Value) || text.Color.A <= 0f)
            return false;
        seen.Add(text);
        var px = Math.Max(1f, text.FontSize * scale);
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = new CachedLayout();
            layouts[text] = layout;
        }

        if (layout.Value != text.Value || layout.Size != px || layout.Width != r.Width || layout.Wrap != text.Wrap)
            Relayout(layout, text.Value, px, r.Width, text.Wrap);

        // Lines are placed on whole pixels, so the picture depends only on where they sit against the first one.
        if (layout.Offsets.Length < layout.Count * 2)
            layout.Offsets = new int[Math.Max(layout.Count * 2, layout.Offsets.Length * 2)];
        var p0 = LinePosition(text.Alignment, r, layout, 0, px);
        layout.Origin = p0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < layout.Count; i++)
        {
            var d = LinePosition(text.Alignment, r, layout, i, px) - p0;
            layout.Offsets[2 * i] = (int)d.X;
            layout.Offsets[(2 * i) + 1] = (int)d.Y;
            var ink = layout.Ink[i];
            if (ink.Width <= 0f)
                continue;
            minX = Math.Min(minX, d.X + ink.X);
            minY = Math.Min(minY, d.Y + ink.Y);
            maxX = Math.Max(maxX, d.X + ink.XMax);
            maxY = Math.Max(maxY, d.Y + ink.YMax);
        }

        // A pixel more than the outline's offset for the sampling at the quads' edges.
        var grow = (text.Outline ? OutlineOffset(px) : 0f) + 1f;
        if (minX > maxX)
        {
            layout.Box = default;
            return true;
        }

        var x0 = (int)MathF.Floor(minX - grow);
        var y0 = (int)MathF.Floor(minY - grow);
        layout.Box = new Slot(x0, y0, (int)MathF.Ceiling(maxX + grow) - x0, (int)MathF.Ceiling(maxY + grow) - y0);
        covers = new Rect(p0.X + x0, p0.Y + y0, layout.Box.Width, layout.Box.Height);
        return true;
    }

    /// <summary>
    /// Gives each text of this frame a place in the atlas and draws the ones whose picture changed, all in one switch to
    /// the atlas's render target.
    /// </summary>
    private void RenderPictures()
    {
        var anyText = false;
        foreach (var item in items)
            anyText |= item.IsText;
        if (!anyText || program.Id == Rlgl.GetShaderIdDefault() || !atlas.Ensure())
            return;
        for (var attempt = 0; attempt < 2; attempt++)
        {
            toRender.Clear();
            var full = false;
            for (var k = 0; k < items.Count && !full; k++)
            {
                if (items[k].Graphic is not Text text)
                    continue;
                var layout = layouts[text];
                var pic = layout.Picture;
                var box = layout.Box;
                var offsets = layout.Offsets.AsSpan(0, layout.Count * 2);
                var rgba = Pack(SceneRenderer.ToRl(text.Color));
                if (box.Width <= 0 || !pic.Update(layout.Version, rgba, text.Outline, offsets, atlas.Generation))
                    continue;
                if (!atlas.Place(pic, box.Width, box.Height))
                {
                    pic.Drop();
                    // Full of the rooms of texts that have gone: start over once; what still finds no room is drawn glyph by glyph.
                    full = attempt == 0 && atlas.TryRestart(frame);
                    continue;
                }

                pic.Drawn(atlas.Generation);
                toRender.Add(k);
            }

            if (!full)
                break;
        }

        if (toRender.Count == 0)
            return;
        DrewPictures = true;
        atlas.BeginRender();
        foreach (var k in toRender)
            atlas.Clear(layouts[(Text)items[k].Graphic!].Picture.Slot);
        atlas.EndClearing();
        foreach (var k in toRender)
        {
            var text = (Text)items[k].Graphic!;
            var layout = layouts[text];
            var slot = layout.Picture.Slot;
            DrawLines(text, layout, Math.Max(1f, text.FontSize * UISystem.Scale), new Vector2(slot.X - layout.Box.X, slot.Y - layout.Box.Y));
        }

        atlas.EndRender();
    }

    private static uint Pack(RlColor c) => (uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));

    private static float OutlineOffset(float px) => Math.Max(1f, px / 24f);

    /// <summary>Where line <paramref name="i"/> of a laid-out text is drawn (whole pixels, as drawn).</summary>
    private static Vector2 LinePosition(TextAlignment a, Rect r, CachedLayout layout, int i, float px)
    {
        var lineH = px * 1.15f;
        var blockH = lineH * layout.Count;
        var y = a is TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight ? r.Y
            : a is TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight ? r.YMax - blockH
            : r.Y + ((r.Height - blockH) * 0.5f);
        var w = layout.Widths[i];
        var x = a is TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft ? r.X
            : a is TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight ? r.XMax - w
            : r.X + ((r.Width - w) * 0.5f);
        return new Vector2(MathF.Round(x), MathF.Round(y + (i * lineH)));
    }

    /// <summary>
    /// The box the glyph quads of one line cover relative to where the line is drawn, placed as raylib's DrawTextEx
    /// places them: each glyph at its offset less the atlas padding, sized by its atlas cell plus padding.
    /// </summary>
    private Rect InkOf(ReadOnlySpan<char> line, float px)
    {
        if (font.Glyphs is null || font.Recs is null || font.BaseSize <= 0)
            return new Rect(-px, -px, (line.Length + 2) * px * 2f, px * 3f);
        var s = px / font.BaseSize;
        var pad = font.GlyphPadding * s;
        float x = 0f, minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var rune in line.EnumerateRunes())
        {
            var index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var gx = x + (glyph.OffsetX * s) - pad;
                var gy = (glyph.OffsetY * s) - pad;
                minX = Math.Min(minX, gx);
                minY = Math.Min(minY, gy);
                maxX = Math.Max(maxX, gx + ((rec.Width + (2f * font.GlyphPadding)) * s));
                maxY = Math.Max(maxY, gy + ((rec.Height + (2f * font.GlyphPadding)) * s));
            }

            x += glyph.AdvanceX == 0 ? rec.Width * s : glyph.AdvanceX * s;
        }

        return minX <= maxX ? new Rect(minX, minY, maxX - minX, maxY - minY) : default;
    }

    /// <summary>Draws a text laid out this frame by <see cref="LayOut"/>: its picture when it has one, else glyph by glyph.</summary>
    private void DrawText(Text text, float scale)
    {
        var layout = layouts[text];
        var pic = layout.Picture;
        // Pictures hold premultiplied colour, which only the HUD program blends right.
        if (programOn && pic.Shows(atlas.Generation) && atlas.Loaded)
        {
            atlas.UsedFrame = frame;
            // A picture that shows was drawn from this box: whatever changes the box also makes the picture be drawn again.
            atlas.Draw(pic.Slot, layout.Box.Width, layout.Box.Height, (int)layout.Origin.X + layout.Box.X, (int)layout.Origin.Y + layout.Box.Y);
            return;
        }

        DrawLines(text, layout, Math.Max(1f, text.FontSize * scale), layout.Origin);
    }

    /// <summary>Draws a laid-out text's glyphs with its first line at <paramref name="origin"/>.</summary>
    private void DrawLines(Text text, CachedLayout layout, float px, Vector2 origin)
    {
        var color = SceneRenderer.ToRl(text.Color);
        var outline = new RlColor(0, 0, 0, (int)(200 * text.Color.A));
        var o = OutlineOffset(px);
        for (var i = 0; i < layout.Count; i++)
        {
            var p = origin + new Vector2(layout.Offsets[2 * i], layout.Offsets[(2 * i) + 1]);
            // The lines are kept as zero-terminated UTF-8, so drawing them allocates nothing per frame.
            fixed (byte* line = layout.Lines[i])
            {
                var l = (sbyte*)line;
                if (text.Outline)
                {
                    Raylib.DrawTextEx(font, l, p + new Vector2(-o, 0), px, 0f, outline);
                    Raylib.DrawTextEx(font, l, p + new Vector2(o, 0), px, 0f, outline);
                    Raylib.DrawTextEx(font, l, p + new Vector2(0, -o), px, 0f, outline);
                    Raylib.DrawTextEx(font, l, p + new Vector2(0, o), px, 0f, outline);
                }

                Raylib.DrawTextEx(font, l, p, px, 0f, color);
            }
        }
    }

    private RlTexture TextureFor(EngineTexture t)
    {
        if (textures.TryGetValue(t.Id, out var cached))
        {
            if (cached.Version != t.Version)
            {
                fixed (byte* data = t.Pixels)
                    Raylib.UpdateTexture(cached.Texture, data);
            }

            textures[t.Id] = (cached.Texture, t.Version, frame);
            return cached.Texture;
        }

        RlTexture tex;
        fixed (byte* data = t.Pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        textures[t.Id] = (tex, t.Version, frame);
        return tex;
    }

    private static Rect Fit(Rect r, int tw, int th)
    {
        if (tw <= 0 || th <= 0)
            return r;
        var s = Math.Min(r.Width / tw, r.Height / th);
        var w = tw * s;
        var h = th * s;
        return new Rect(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
    }

    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Rasterises the UI font (glyphs, atlas, mipmaps) without touching the GL, so it can run while the window opens.</summary>
    public static FontAtlas? PrepareFont(string? fontPath) => FontAtlas.Rasterise(fontPath, AtlasSize, Codepoints());

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713]);
        return [.. list];
    }

    public void Dispose()
    {
        foreach (var (tex, _, _) in textures.Values)
            Raylib.UnloadTexture(tex);
        textures.Clear();
        atlas.Dispose();
        if (program.Id != Rlgl.GetShaderIdDefault())
            Raylib.UnloadShader(program);
        if (ownFont)
            Raylib.UnloadFont(font);
        ownFont = false;
    }

    /// <summary>
    /// Lays a changed text out again into the buffers it had: lines are encoded and measured in place, so a value that
    /// changes every frame (a readout, an instruction being typed) allocates nothing once the buffers have grown.
    /// </summary>
    private void Relayout(CachedLayout layout, string value, float px, float width, bool wrap)
    {
        layout.Version++;
        layout.Value = value;
        layout.Size = px;
        layout.Width = width;
        layout.Wrap = wrap;
        if (!value.Contains('\n', StringComparison.Ordinal))
        {
            var w = SetLine(layout, 0, value, px);
            if (!wrap || width <= 0f || w <= width)
            {
                layout.Count = 1;
                return;
            }
        }

        measureSize = px;
        TextLayout.Wrap(value, width, measure, wrap, wrapped);
        for (var i = 0; i < wrapped.Count; i++)
            SetLine(layout, i, value.AsSpan()[wrapped[i]], px);
        layout.Count = wrapped.Count;
    }

    /// <summary>The drawn width of some characters at the size being laid out, measured through a buffer kept for it.</summary>
    private float Measure(ReadOnlySpan<char> text)
    {
        var needed = System.Text.Encoding.UTF8.GetByteCount(text) + 1;
        if (measureBuffer.Length < needed)
            measureBuffer = new byte[Math.Max(needed, measureBuffer.Length * 2)];
        var length = System.Text.Encoding.UTF8.GetBytes(text, measureBuffer);
        measureBuffer[length] = 0;
        fixed (byte* p = measureBuffer)
            return Raylib.MeasureTextEx(font, (sbyte*)p, measureSize, 0f).X;
    }

    /// <summary>Stores one line as zero-terminated UTF-8 (growing its buffer only when it is too short) and returns its width.</summary>
    private float SetLine(CachedLayout layout, int i, ReadOnlySpan<char> line, float px)
    {
        if (layout.Lines.Length <= i)
        {
            Array.Resize(ref layout.Lines, i + 1);
            Array.Resize(ref layout.Widths, i + 1);
            Array.Resize(ref layout.Ink, i + 1);
        }

        var needed = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
        var buffer = layout.Lines[i];
        // Doubling: a line that grows a character at a time (typing) reallocates only now and then.
        if (buffer is null || buffer.Length < needed)
            layout.Lines[i] = buffer = new byte[Math.Max(needed, Math.Max(32, (buffer?.Length ?? 0) * 2))];
        var length = System.Text.Encoding.UTF8.GetBytes(line, buffer);
        buffer[length] = 0;
        fixed (byte* p = buffer)
            layout.Widths[i] = Raylib.MeasureTextEx(font, (sbyte*)p, px, 0f).X;
        layout.Ink[i] = InkOf(line, px);
        return layout.Widths[i];
    }

    private sealed class CachedLayout
    {
        public string? Value;
        public float Size;
        public float Width;
        public bool Wrap;
        public int Count;
        public byte[][] Lines = [];
        public float[] Widths = [];
        public Rect[] Ink = [];
        /// <summary>Bumped by every new layout, so the picture knows its lines changed.</summary>
        public int Version;
        /// <summary>Where the first line is drawn this frame, each line's position against it (x, y in turn), and the picture's box against it.</summary>
        public Vector2 Origin;
        public int[] Offsets = [];
        public Slot Box;
        public readonly TextPicture Picture = new();
    }
}

internal static class SliderExtensions
{
    public static bool CanClick(this Slider s) => s.Interactable && s.IsActiveAndEnabled;
}

/// <summary>
/// A panel quarter's texture coordinates at the panel's centre, in corner radii from the corner circle's centre
/// (the outer edges are at 1). A radius under half a pixel is drawn as half a pixel, which keeps square corners square.
/// </summary>
internal readonly record struct PanelShape(float InnerX, float InnerY)
{
    public const float SquareRadius = 0.5f;

    /// <summary>Added to a panel's second texture coordinate so the shader tells panels from textured quads (0 to 1).</summary>
    public const float Marker = 10000f;

    public static PanelShape Of(float halfWidth, float halfHeight, float radius)
    {
        radius = Math.Max(SquareRadius, radius);
        return new PanelShape(1f - (halfWidth / radius), 1f - (halfHeight / radius));
    }
}

/// <summary>A graphic to draw this frame: its rectangle, whether it is text, and the area its pixels may touch.</summary>
internal readonly record struct HudItem(Graphic? Graphic, Rect Rect, bool IsText, Rect Covers);

/// <summary>
/// The order a HUD is drawn in. Shapes sample raylib's 1x1 white texture and text the mipmapped font atlas (sampling
/// it for every panel pixel cost more than the panels' blending), so texts wait and go out together; a waiting text is
/// drawn before a later shape only where that shape would cover it, so every overlap keeps its order and the picture
/// is the same as drawing in list order.
/// </summary>
internal static class HudOrder
{
    public static void Plan(List<HudItem> items, List<int> order)
    {
        order.Clear();
        var waitingFrom = 0;
        var waiting = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].IsText)
            {
                waiting++;
                continue;
            }

            if (waiting > 0 && CoversWaiting(items, waitingFrom, i, items[i].Covers))
            {
                AddTexts(items, waitingFrom, i, order);
                waiting = 0;
                waitingFrom = i;
            }

            order.Add(i);
        }

        AddTexts(items, waitingFrom, items.Count, order);
    }

    private static bool CoversWaiting(List<HudItem> items, int from, int to, Rect shape)
    {
        for (var k = from; k < to; k++)
        {
            var t = items[k].Covers;
            if (items[k].IsText && t.X < shape.XMax && shape.X < t.XMax && t.Y < shape.YMax && shape.Y < t.YMax)
                return true;
        }

        return false;
    }

    private static void AddTexts(List<HudItem> items, int from, int to, List<int> order)
    {
        for (var k = from; k < to; k++)
        {
            if (items[k].IsText)
                order.Add(k);
        }
    }
}
