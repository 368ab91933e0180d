using System.Numerics;
using Aquila.Platform;
using Aquila.Platform.UI;
using Raylib_cs;
using Image = Aquila.Platform.UI.Image;

namespace Aquila.Desktop;

/// <summary>
/// Draws the canvas UI of the engine over the 3D view: images (plain, generated sprites, nine-patch
/// panels, icons) with their fills, and text in a system TrueType font. Shape sprites are rasterised
/// once per drawn size and kept as textures.
/// </summary>
public static class UiRenderer
{
    /// <summary>Atlas sizes loaded for each face; text picks the nearest one at or above its pixel size.</summary>
    private static readonly int[] AtlasSizes = [18, 28, 44, 68, 104];

    /// <summary>
    /// Both sets are replaced by Load. They may be the same object when no bold file was found,
    /// which Unload has to check for.
    /// </summary>
    private static FontSet regular = new(), bold = new();
    private static bool loaded;
    /// <summary>
    /// True while the regular face is raylib's built-in font, which raylib owns and Unload must
    /// leave alone.
    /// </summary>
    private static bool defaultFontOnly;
    /// <summary>
    /// Counts the draws that found a UiSystem. It is the clock for LastUsed, so texture age is
    /// measured in drawn frames and not in seconds.
    /// </summary>
    private static long frame;

    private readonly record struct TexKey(Sprite Sprite, int Version, int Width, int Height, int Mode);
    private const int PixelMode = 2;

    /// <summary>
    /// A class and not a struct, so a cache hit can update LastUsed in place without writing the
    /// entry back.
    /// </summary>
    private sealed class CachedTexture
    {
        public Texture2D Texture;
        public int Padding;      // shadow padding in texture pixels around the content
        public int Core;         // nine-patch: corner slice size inside the padding
        public long LastUsed;
    }

    /// <summary>
    /// Owns the textures: an entry must be unloaded from the graphics card when it leaves the
    /// dictionary, as EvictUnused and Unload do.
    /// </summary>
    private static readonly Dictionary<TexKey, CachedTexture> textures = new();
    private static readonly List<TexKey> evict = new();

    private sealed class FontSet
    {
        public Font[] Fonts = [];
        public int[] Sizes = [];
    }

    /// <summary>Glyph advances per code point below AdvanceLimit, in pixels at <see cref="BaseSize"/> (the largest size).</summary>
    private sealed class FaceMetrics(float[] advance, float baseSize)
    {
        public float[] Advance { get; } = advance;
        public float BaseSize { get; } = baseSize;
    }

    // Read by the text measurer from any thread; set once the face's largest size is rasterised.
    private static volatile FaceMetrics? regularMetrics, boldMetrics;

    /// <summary>
    /// 10240 entries, enough for the symbols listed in Codepoints, the highest of which lie in the
    /// 0x2700 block.
    /// </summary>
    private const int AdvanceLimit = 0x2800;

    /// <summary>A face's glyphs rasterised at one size and packed into an atlas image (no GPU part yet).</summary>
    private sealed unsafe class RasterFont
    {
        public int Size;
        public int GlyphCount;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Width, Height, Levels;
        public byte[] Chain = [];  // the atlas (grey and alpha) with its mipmaps, for the GPU
        public FaceMetrics? Metrics;
    }

    private sealed class PendingFace(string? path, Task<RasterFont?>[] sizes)
    {
        public string? Path { get; } = path;
        public Task<RasterFont?>[] Sizes { get; } = sizes;

        /// <summary>The advances of the largest size that rasterised (waits for it); null when none did.</summary>
        public FaceMetrics? Metrics()
        {
            for (int k = Sizes.Length - 1; k >= 0; k--)
                if (Sizes[k].Result is { } r) return r.Metrics;
            return null;
        }
    }

    private static PendingFace? pendingRegular, pendingBold;

    // raylib's own padding round each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;

    /// <summary>
    /// Starts rasterising the font atlases on worker threads (no window is needed for that part),
    /// so <see cref="Load"/> only has to hand them to the GPU. Calling it is optional.
    /// </summary>
    public static void BeginLoad()
    {
        lock (beginGate)
        {
            if (loaded || pendingRegular is not null) return;
            var codepoints = Codepoints();
            pendingRegular = Rasterize(FontLocator.Find(bold: false), codepoints);
            pendingBold = Rasterize(FontLocator.Find(bold: true), codepoints);
        }
    }

    /// <summary><see cref="BeginLoad"/> on a worker thread (finding and reading the font files included); <see cref="Load"/> waits for it.</summary>
    public static void BeginLoadInBackground() => Task.Run(BeginLoad);

    private static readonly object beginGate = new();

    /// <summary>
    /// Loads fonts and UI resources; call once after the window exists. Text can be measured at
    /// once (waiting for the rasterising if need be); the atlases go to the GPU at the first draw.
    /// </summary>
    public static void Load()
    {
        if (loaded) return;
        BeginLoad();
        loaded = true;
        if (pendingRegular!.Path is null)
        {
            pendingRegular = pendingBold = null;
            UseDefaultFont();
        }
        TextMetrics.Measurer = new FontMeasurer();
    }

    private static void UseDefaultFont()
    {
        defaultFontOnly = true;
        Log.Warning("No TrueType font found (looked for DejaVu Sans and others); the UI uses raylib's built-in font.");
        var f = Raylib.GetFontDefault();
        regular = bold = new FontSet { Fonts = [f], Sizes = [f.BaseSize] };
        regularMetrics = boldMetrics = Metrics(f);
    }

    /// <summary>The rasterised atlases on the GPU (at the first draw, on the window's thread).</summary>
    private static void FinishLoad()
    {
        if (pendingRegular is null) return;
        regular = Upload(pendingRegular);
        bold = Upload(pendingBold!);
        regularMetrics ??= pendingRegular.Metrics();
        boldMetrics ??= pendingBold!.Metrics();
        pendingRegular = pendingBold = null;
        if (regular.Fonts.Length == 0) UseDefaultFont();
        else if (bold.Fonts.Length == 0)
        {
            bold = regular;
            boldMetrics = regularMetrics;
        }
    }

    /// <summary>The advances a face's text is measured with, waiting for its rasterising the first time.</summary>
    private static FaceMetrics? MetricsFor(bool isBold)
    {
        var m = isBold ? boldMetrics : regularMetrics;
        if (m is not null) return m;
        var face = isBold ? pendingBold : pendingRegular;
        m = face?.Metrics();
        // A bold face that cannot be had is drawn with the regular one (see FinishLoad).
        if (m is null && isBold) m = MetricsFor(false);
        if (m is null) return null;
        if (isBold) boldMetrics = m; else regularMetrics = m;
        return m;
    }

    /// <summary>Printable ASCII, Latin-1 and the symbols the UI uses.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in "★☆✓✗←→↑↓•…–—€£°×÷‘’“”™≈≤≥±♪♫◀▶") list.Add(c);
        return list.ToArray();
    }

    private static PendingFace Rasterize(string? path, int[] codepoints)
    {
        if (path is null) return new PendingFace(null, []);
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{path}' cannot be read: {ex.Message}");
            file = [];
        }
        // A thread a size, of their own: the start-up's sound rendering fills the shared pool, and
        // the first frame waits for these.
        var sizes = AtlasSizes.Select(size => Task.Factory.StartNew(() => RasterizeSize(file, size, codepoints), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)).ToArray();
        return new PendingFace(path, sizes);
    }

    /// <summary>What raylib's LoadFontEx does before the texture, without keeping a copy of each glyph's image.</summary>
    private static unsafe RasterFont? RasterizeSize(byte[] file, int size, int[] codepoints)
    {
        if (file.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // The glyph images were only needed to pack the atlas; drawing reads the atlas.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        byte[] chain = [];
        if (atlas.Data != null && atlas.Format == PixelFormat.UncompressedGrayAlpha)
            chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, 2);
        var r = new RasterFont
        {
            Size = size, GlyphCount = codepoints.Length, Glyphs = glyphs, Recs = recs,
            Width = atlas.Width, Height = atlas.Height, Levels = MipChain.LevelCount(Math.Max(1, atlas.Width), Math.Max(1, atlas.Height)), Chain = chain,
        };
        Raylib.UnloadImage(atlas);
        r.Metrics = Metrics(new Font { BaseSize = size, GlyphCount = codepoints.Length, Glyphs = glyphs, Recs = recs });
        return r;
    }

    private static unsafe FontSet Upload(PendingFace face)
    {
        if (face.Path is null) return new FontSet();
        var fonts = new List<Font>();
        var sizes = new List<int>();
        for (int k = 0; k < face.Sizes.Length; k++)
        {
            var r = face.Sizes[k].Result;
            if (r is null || r.Chain.Length == 0)
            {
                Log.Warning($"Font '{face.Path}' could not be loaded at {AtlasSizes[k]} px.");
                if (r is not null)
                {
                    Raylib.UnloadFontData(r.Glyphs, r.GlyphCount);
                    Raylib.MemFree(r.Recs);
                }
                continue;
            }
            var f = new Font { BaseSize = r.Size, GlyphCount = r.GlyphCount, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs, Recs = r.Recs };
            fixed (byte* chain = r.Chain)
            {
                // The mipmaps come with the atlas: a software renderer makes them slowly itself.
                var image = new Raylib_cs.Image { Data = chain, Width = r.Width, Height = r.Height, Mipmaps = r.Levels, Format = PixelFormat.UncompressedGrayAlpha };
                f.Texture = Raylib.LoadTextureFromImage(image);
            }
            r.Chain = [];
            if (f.Texture.Id == 0)
            {
                Log.Warning($"Font '{face.Path}' could not be loaded at {r.Size} px.");
                Raylib.UnloadFont(f);
                continue;
            }
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            fonts.Add(f);
            sizes.Add(r.Size);
        }
        return new FontSet { Fonts = fonts.ToArray(), Sizes = sizes.ToArray() };
    }

    private static unsafe FaceMetrics Metrics(Font f)
    {
        var advance = new float[AdvanceLimit];
        float fallback = f.BaseSize * 0.5f;
        for (int cp = 0; cp < AdvanceLimit; cp++) advance[cp] = float.NaN;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int cp = f.Glyphs[i].Value;
            if (cp < 0 || cp >= AdvanceLimit) continue;
            float adv = f.Glyphs[i].AdvanceX != 0 ? f.Glyphs[i].AdvanceX : f.Recs[i].Width + f.Glyphs[i].OffsetX;
            advance[cp] = adv;
        }
        float q = advance['?'];
        if (float.IsNaN(q)) q = fallback;
        for (int cp = 0; cp < AdvanceLimit; cp++) if (float.IsNaN(advance[cp])) advance[cp] = q; // raylib draws '?' for missing glyphs
        return new FaceMetrics(advance, f.BaseSize);
    }

    /// <summary>Text widths from the loaded font's glyph advances (what raylib draws).</summary>
    private sealed class FontMeasurer : ITextMeasurer
    {
        public float Measure(ReadOnlySpan<char> text, float fontSize, bool isBold)
        {
            if (MetricsFor(isBold) is not { } m) return ApproximateTextMeasurer.Instance.Measure(text, fontSize, isBold);
            var advance = m.Advance;
            float w = 0;
            foreach (char c in text) w += c < AdvanceLimit ? advance[c] : advance['?'];
            return w * fontSize / m.BaseSize;
        }

        /// <summary>
        /// DrawText uses the same value to centre glyphs in their line, so a change here moves
        /// drawn text as well as layout.
        /// </summary>
        public float LineHeight(float fontSize) => fontSize * 1.17f;
    }

    /// <summary>Draws every canvas; call between BeginDrawing and EndDrawing after the 3D pass.</summary>
    public static void Draw(Engine engine, int windowWidth, int windowHeight)
    {
        if (!loaded) Load();
        FinishLoad();
        using var _ = engine.MakeCurrent();
        var ui = engine.FindSystem<UiSystem>();
        if (ui is null) return;
        int n = ui.PrepareDraw(windowWidth, windowHeight);
        frame++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < n; i++)
        {
            var node = ui.GetNode(i);
            try
            {
                if (node.Image is { } img && node.ImageColor.A > 0.002f) DrawImage(node, img);
                if (node.Text is { } txt && node.TextColor.A > 0.002f && txt.Value.Length > 0) DrawText(node, txt);
            }
            catch (Exception ex)
            {
                Log.WarningOnce($"ui-draw:{node.Object.Path}", $"Drawing '{node.Object.Path}' failed: {ex.Message}");
            }
        }
        DrawFocusRing(ui);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (frame % 120 == 0) EvictUnused();
    }

    /// <summary>
    /// The menu focus: a white ring with a dark edge a few pixels outside the focused control, so
    /// it reads on amber, sky and slate alike (the control itself is drawn lightened, as hovered).
    /// </summary>
    private static void DrawFocusRing(UiSystem ui)
    {
        if (!ui.TryGetFocusRect(out var r)) return;
        float pad = 5, h = r.Height + 2 * pad;
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, h);
        float shorter = MathF.Max(1, MathF.Min(rect.Width, rect.Height));
        float roundness = Math.Clamp(2 * 20f / shorter, 0f, 1f);
        var outer = new Rectangle(rect.X - 2, rect.Y - 2, rect.Width + 4, rect.Height + 4);
        Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 12, 2, new Color(30, 42, 56, 230));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 12, 4, Color.White);
    }

    /// <summary>The UI's textures: shapes and pictures, and the font atlases.</summary>
    public static string Summary()
    {
        long texels = 0, atlas = 0;
        foreach (var t in textures.Values) texels += (long)t.Texture.Width * t.Texture.Height;
        foreach (var f in regular.Fonts.Concat(ReferenceEquals(bold, regular) ? [] : bold.Fonts)) atlas += (long)f.Texture.Width * f.Texture.Height;
        return $"UI: {textures.Count} textures, {texels / 1e6:0.0} Mpixels, font atlases {atlas / 1e6:0.0} Mpixels.";
    }

    public static void Unload()
    {
        FinishLoad();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
        if (!defaultFontOnly)
        {
            foreach (var f in regular.Fonts) Raylib.UnloadFont(f);
            if (!ReferenceEquals(bold, regular)) foreach (var f in bold.Fonts) Raylib.UnloadFont(f);
        }
        regular = bold = new FontSet();
        regularMetrics = boldMetrics = null;
        loaded = false;
        defaultFontOnly = false;
        TextMetrics.Measurer = ApproximateTextMeasurer.Instance;
    }

    private static void EvictUnused()
    {
        evict.Clear();
        // Shapes are cheap to rasterise again; pictures (decoded thumbnails, generated art) are kept
        // longer, so a picture that comes back every few seconds in a rotation is not uploaded anew.
        foreach (var kv in textures)
            if (frame - kv.Value.LastUsed > (kv.Key.Mode == PixelMode ? 3600 : 300)) evict.Add(kv.Key);
        foreach (var k in evict)
        {
            Raylib.UnloadTexture(textures[k].Texture);
            textures.Remove(k);
        }
    }

    // ---- images ----

    private static Color ToRl(UiColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }

    private static Rectangle ToRl(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Without a sprite the tint fills a rectangle; rounded rectangles go through NinePatch; the
    /// rest, and radially filled panels, use one texture from Sized.
    /// </summary>
    private static void DrawImage(UiNode node, Image img)
    {
        var r = img.FitRect(node.DrawRect);
        if (r.Width < 0.5f || r.Height < 0.5f) return;
        var tint = ToRl(node.ImageColor);
        var sprite = img.ActiveSprite;
        bool filled = img.Type == ImageType.Filled;
        if (filled && img.FillAmount <= 0) return;
        // Amounts of 1 or more take the ordinary full path; just those strictly between 0 and 1
        // need clipping or a fan.
        bool partial = filled && img.FillAmount < 1;

        if (sprite is null)
        {
            // The default texture is a single white pixel, so any texture coordinate yields the
            // plain tint.
            if (partial && img.FillMethod == FillMethod.Radial360) { RadialFan(r, img, Rlgl.GetTextureIdDefault(), 0, 0, 1, 1, tint); return; }
            if (partial) r = FillGeometry.Linear(r, img.FillMethod, img.FillOrigin, img.FillAmount).Rect;
            var rect = ToRl(r);
            // Raylib places the origin point at the given X and Y, so passing the centre with half
            // the size as origin turns the rectangle about its middle.
            if (node.Rotation != 0)
                Raylib.DrawRectanglePro(new Rectangle(r.Center.X, r.Center.Y, r.Width, r.Height), new Vector2(r.Width / 2, r.Height / 2), node.Rotation, tint);
            else Raylib.DrawRectangleRec(rect, tint);
            return;
        }

        float ps = node.PixelScale;
        if (sprite.Shape == SpriteShape.RoundedRect && !(partial && img.FillMethod == FillMethod.Radial360))
        {
            var tex = NinePatch(sprite, ps);
            // Grown by the shadow padding, so the panel's body lands exactly on r and the shadow
            // falls outside it.
            var dest = r.Expand(tex.Padding);
            // A stretched nine-patch has no single source rectangle that could be cropped, so a
            // linear fill draws the whole panel and clips it on screen.
            bool scissor = partial;
            if (scissor)
            {
                var clip = FillGeometry.Linear(r, img.FillMethod, img.FillOrigin, img.FillAmount).Rect;
                // Earlier nodes still in the batch must be drawn before the clip applies to them.
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
            }
            // Padding and corner together form the unstretched border, leaving the two middle
            // pixels of the texture to stretch.
            int edge = tex.Padding + tex.Core;
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, tex.Texture.Width, tex.Texture.Height),
                Left = edge, Top = edge, Right = edge, Bottom = edge,
                Layout = NPatchLayout.NinePatch,
            };
            var d = ToRl(dest);
            if (node.Rotation != 0)
            {
                d.X += d.Width / 2;
                d.Y += d.Height / 2;
                Raylib.DrawTextureNPatch(tex.Texture, info, d, new Vector2(d.Width / 2, d.Height / 2), node.Rotation, tint);
            }
            else Raylib.DrawTextureNPatch(tex.Texture, info, d, Vector2.Zero, 0, tint);
            // Flushed while the clip is still active; otherwise the panel would be drawn later,
            // unclipped.
            if (scissor) { Rlgl.DrawRenderBatchActive(); Raylib.EndScissorMode(); }
            return;
        }

        // A texture at (about) the drawn size: pixels, circles, icons, and radially filled panels.
        var t = Sized(sprite, r, ps);
        float tw = t.Texture.Width, th = t.Texture.Height;
        float padX = t.Padding, padY = t.Padding;
        // Size of the sprite's content without the shadow padding.
        float cw = tw - 2 * padX, ch = th - 2 * padY;
        float scaleX = r.Width / cw, scaleY = r.Height / ch;
        if (partial && img.FillMethod == FillMethod.Radial360)
        {
            // The coordinates cover the content alone, so a radial fill shows no shadow.
            RadialFan(r, img, t.Texture.Id, padX / tw, padY / th, cw / tw, ch / th, tint);
            return;
        }
        if (partial)
        {
            var (fr, u0, v0, u1, v1) = FillGeometry.Linear(r, img.FillMethod, img.FillOrigin, img.FillAmount);
            // The fractions apply to the content and are shifted past the padding. With 128
            // content pixels and padding 8, the left half reads 64 pixels from x = 8.
            var src = new Rectangle(padX + u0 * cw, padY + v0 * ch, (u1 - u0) * cw, (v1 - v0) * ch);
            Raylib.DrawTexturePro(t.Texture, src, ToRl(fr), Vector2.Zero, 0, tint);
            return;
        }
        var full = new Rectangle(0, 0, tw, th);
        // The padding is scaled like the content. For r 100 wide, 128 content pixels and padding
        // 8, the scale is 0.78125, so the shadow reaches 6.25 pixels beyond each side.
        var dst = new Rectangle(r.X - padX * scaleX, r.Y - padY * scaleY, tw * scaleX, th * scaleY);
        if (node.Rotation != 0)
        {
            dst.X += dst.Width / 2;
            dst.Y += dst.Height / 2;
            Raylib.DrawTexturePro(t.Texture, full, dst, new Vector2(dst.Width / 2, dst.Height / 2), node.Rotation, tint);
        }
        else Raylib.DrawTexturePro(t.Texture, full, dst, Vector2.Zero, 0, tint);
    }

    /// <summary>A clock-sweep fill as a triangle fan; (u0, v0, us, vs) maps the rectangle into the texture.</summary>
    private static void RadialFan(ScreenRect r, Image img, uint textureId, float u0, float v0, float us, float vs, Color tint)
    {
        Span<Vector2> pts = stackalloc Vector2[7];
        // Fills pts with fractions of the rectangle, which Vertex scales. The first point is the
        // hub shared by all triangles.
        int n = FillGeometry.Radial(img.FillOrigin, img.FillClockwise, img.FillAmount, pts);
        if (n < 3) return;
        // Textured triangles go through the quad batch as raylib's own shapes do (the last corner repeated).
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // n points give n - 2 triangles, so 5 points make 3.
        for (int i = 1; i < n - 1; i++)
        {
            Vertex(r, pts[0], u0, v0, us, vs);
            Vertex(r, pts[i], u0, v0, us, vs);
            Vertex(r, pts[i + 1], u0, v0, us, vs);
            Vertex(r, pts[i + 1], u0, v0, us, vs);
        }
        Rlgl.End();
        // Back to the default texture, so later shapes do not sample this one.
        Rlgl.SetTexture(0);
    }

    private static void Vertex(ScreenRect r, Vector2 f, float u0, float v0, float us, float vs)
    {
        // The coordinate must be set before the vertex, because rlgl attaches the current one to
        // each vertex it records.
        Rlgl.TexCoord2f(u0 + f.X * us, v0 + f.Y * vs);
        Rlgl.Vertex2f(r.X + f.X * r.Width, r.Y + f.Y * r.Height);
    }

    /// <summary>
    /// Rounds to quarter steps, at least 0.25, so a slowly changing scale reuses a few textures:
    /// 1.1 gives 1 and 1.3 gives 1.25.
    /// </summary>
    private static float Bucket(float pixelScale) => MathF.Max(0.25f, MathF.Round(pixelScale * 4f) / 4f);

    /// <summary>A small texture for a rounded rectangle drawn as nine patches.</summary>
    private static CachedTexture NinePatch(Sprite s, float pixelScale)
    {
        float ps = Bucket(pixelScale);
        var key = new TexKey(s, s.Version, (int)(ps * 100), 0, 1);
        if (textures.TryGetValue(key, out var t)) { t.LastUsed = frame; return t; }
        // A corner slice must hold the whole curve and border. Radius 12 and border 2 at scale 1.5
        // give 18 + 1 = 19 pixels, and a texture of 2 * 19 + 2 = 40 before padding.
        int core = (int)MathF.Ceiling(MathF.Max(MathF.Max(s.CornerRadius, s.BorderWidth), 1f) * ps) + 1;
        int size = 2 * core + 2;
        var px = SpriteRaster.Rasterize(s, size, size, ps, out int pad);
        t = new CachedTexture { Texture = Upload(px, size + 2 * pad, size + 2 * pad), Padding = pad, Core = core, LastUsed = frame };
        textures[key] = t;
        return t;
    }

    /// <summary>
    /// Must stay ascending, as SizeBucket takes the first match. Coarse steps let an element that
    /// changes size reuse textures.
    /// </summary>
    private static readonly int[] Sizes = [8, 12, 16, 24, 32, 48, 64, 96, 128, 192, 256, 384, 512, 768, 1024, 1536, 2048];

    private static int SizeBucket(float px)
    {
        // 100 pixels gives 128. Anything above 2048 gets 2048 and is stretched when drawn.
        foreach (int s in Sizes) if (s >= px) return s;
        return Sizes[^1];
    }

    /// <summary>A texture of the sprite rasterised at (just above) the drawn size.</summary>
    private static CachedTexture Sized(Sprite s, ScreenRect r, float pixelScale)
    {
        if (s.Shape == SpriteShape.Pixels)
        {
            var pk = new TexKey(s, s.Version, s.Width, s.Height, PixelMode);
            if (!textures.TryGetValue(pk, out var pt))
            {
                pt = new CachedTexture { Texture = Upload(s.Pixels!, s.Width, s.Height), Padding = 0 };
                textures[pk] = pt;
            }
            pt.LastUsed = frame;
            return pt;
        }
        int bw = SizeBucket(r.Width), bh = SizeBucket(r.Height);
        if (s.Shape == SpriteShape.Icon) bw = bh = Math.Max(bw, bh);
        var key = new TexKey(s, s.Version, bw, bh, 3);
        if (textures.TryGetValue(key, out var t)) { t.LastUsed = frame; return t; }
        float factor = MathF.Max(bw / MathF.Max(1f, r.Width), bh / MathF.Max(1f, r.Height));
        var px = SpriteRaster.Rasterize(s, bw, bh, pixelScale * factor, out int pad);
        t = new CachedTexture { Texture = Upload(px, bw + 2 * pad, bh + 2 * pad), Padding = pad, LastUsed = frame };
        textures[key] = t;
        return t;
    }

    private static unsafe Texture2D Upload(byte[] rgba, int w, int h)
    {
        Texture2D tex;
        // The mipmaps are made here and uploaded with the picture: a software renderer's own mipmap
        // generation costs over 100 ms the first time (it builds its blit shaders), on the first frame.
        var chain = MipChain.Build(rgba, w, h, 4);
        fixed (byte* p = chain)
        {
            var image = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = MipChain.LevelCount(w, h), Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (tex.Id != 0)
        {
            // Shapes are rasterised at the size they are drawn: plain smoothing is enough, and a
            // software renderer pays for every mip level it blends on every pixel.
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp); // shapes touching one edge must not bleed into the other
        }
        return tex;
    }

    // ---- text ----

    /// <summary>The interface's regular face at about this pixel size, for text the host draws itself; false before the fonts are loaded.</summary>
    internal static bool TryRegularFont(float px, out Font font)
    {
        (font, bool ok) = Pick(regular, px);
        return ok;
    }

    private static (Font Font, bool Ok) Pick(FontSet set, float px)
    {
        if (set.Fonts.Length == 0) return (default, false);
        // Accepts an atlas up to 8 percent too small, since slight enlargement is hardly visible:
        // 30 pixels needs 27.6 and takes 28, while 31 needs 28.52 and takes 44. Larger text than
        // any atlas stretches the last one.
        for (int i = 0; i < set.Sizes.Length; i++) if (set.Sizes[i] >= px * 0.92f) return (set.Fonts[i], true);
        return (set.Fonts[^1], true);
    }

    private static unsafe void DrawText(UiNode node, Text txt)
    {
        // Lines come back in the node's own units; multiplying by PixelScale turns them into
        // screen pixels.
        var lines = txt.Layout(node.Size.X, node.Size.Y);
        if (lines.Count == 0) return;
        float ps = node.PixelScale;
        float px = txt.LayoutFontSize * ps;
        if (px < 1) return;
        var (font, ok) = Pick(txt.Bold ? bold : regular, px);
        if (!ok) return;
        var r = node.DrawRect;
        var tint = ToRl(node.TextColor);
        // Multiplied by the text's alpha, so a shadow or outline fades together with its text.
        var effect = txt.EffectColor with { A = txt.EffectColor.A * node.TextColor.A };
        var effectTint = ToRl(effect);
        // Half the spare line height, which centres the glyphs in the line. Size 20 with spacing 1
        // at scale 2 gives (23.4 - 20) * 0.5 * 2 = 3.4 pixels.
        float lineGap = (TextMetrics.Measurer.LineHeight(txt.LayoutFontSize) * txt.LineSpacing - txt.LayoutFontSize) * 0.5f * ps;
        string s = txt.Value;
        int longest = 0;
        for (int i = 0; i < lines.Count; i++) longest = Math.Max(longest, lines[i].Length);
        // One buffer for all lines, reserved outside the loop because stack memory is freed only
        // when the method returns. The cap of 4096 code points limits it to 16 KB; the part of a
        // line beyond that is not drawn.
        int* cps = stackalloc int[Math.Min(Math.Max(longest, 1), 4096)];
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            int count = Math.Min(line.Length, 4096);
            for (int i = 0; i < count; i++) cps[i] = s[line.Start + i];
            // Rounded to whole pixels so glyph edges stay sharp.
            var pos = new Vector2(MathF.Round(r.X + line.X * ps), MathF.Round(r.Y + line.Y * ps + lineGap));
            if (txt.Effect == TextEffect.Shadow)
            {
                float o = MathF.Max(1f, 2f * ps);
                Raylib.DrawTextCodepoints(font, cps, count, pos + new Vector2(o * 0.6f, o), px, 0, effectTint);
            }
            else if (txt.Effect == TextEffect.Outline)
            {
                float o = MathF.Max(1f, 1.6f * ps);
                // Eight copies, 45 degrees apart on a circle of radius o, form the outline.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    Raylib.DrawTextCodepoints(font, cps, count, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, px, 0, effectTint);
                }
            }
            // Drawn last so the text covers its own shadow or outline.
            Raylib.DrawTextCodepoints(font, cps, count, pos, px, 0, tint);
        }
    }
}
