using Raylib_cs;

namespace Haulroad.Desktop.UI;

/// <summary>
/// A TrueType font made ready without a window: glyphs rasterised, packed into an atlas and its mipmaps computed on
/// the CPU, so all of it can run on a worker thread while the window opens. Only <see cref="Upload"/> needs the GL.
/// (Mipmapping the atlas on the GL took a tenth of a second at start-up under software rendering.)
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Padding around each glyph in the atlas, as raylib's own TrueType loader uses.</summary>
    public const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image image;

    private FontAtlas(string path, int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        Path = path;
        Size = size;
        Count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.image = image;
    }

    public string Path { get; }

    public int Size { get; }

    public int Count { get; }

    /// <summary>True when the atlas holds its mip levels (computed here) rather than needing the GL to make them.</summary>
    public bool HasMipmaps => image.Mipmaps > 1;

    /// <summary>The font at <paramref name="path"/> rasterised at <paramref name="size"/> pixels, or null when it does not load.</summary>
    public static FontAtlas? Rasterise(string? path, int size, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        if (path is null)
            return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Raylib.UnloadImage(atlas);
            return null;
        }

        return new FontAtlas(path, size, codepoints.Length, glyphs, recs, WithMipmaps(atlas));
    }

    /// <summary>The pixel at (x, y) of the atlas's top level as (grey, alpha); (0, 0) outside it.</summary>
    public (byte Grey, byte Alpha) PixelAt(int x, int y)
    {
        if (image.Data is null || image.Format != PixelFormat.UncompressedGrayAlpha || (uint)x >= (uint)image.Width || (uint)y >= (uint)image.Height)
            return (0, 0);
        var p = (byte*)image.Data + (((y * image.Width) + x) * 2);
        return (p[0], p[1]);
    }

    /// <summary>Makes the GL texture (with its mip levels) and hands the glyphs over to the font, which then owns them.</summary>
    public Font Upload()
    {
        if (glyphs is null)
            throw new InvalidOperationException("The atlas has already been uploaded.");
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(image),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(image);
        image = default;
        glyphs = null;
        recs = null;
        return font;
    }

    public void Dispose()
    {
        if (glyphs is not null)
            Raylib.UnloadFontData(glyphs, Count);
        if (recs is not null)
            Raylib.MemFree(recs);
        if (image.Data is not null)
            Raylib.UnloadImage(image);
        glyphs = null;
        recs = null;
        image = default;
    }

    /// <summary>
    /// The atlas with its whole mip chain, each level the 2×2 average of the one above (what the GL's own mipmapping
    /// does), laid out level after level as raylib uploads them. Any format but raylib's grey-alpha atlas is left to
    /// the GL.
    /// </summary>
    private static Image WithMipmaps(Image top)
    {
        if (top.Format != PixelFormat.UncompressedGrayAlpha || top.Width < 2 || top.Height < 2)
            return top;
        const int Bpp = 2;
        var levels = 1;
        long total = (long)top.Width * top.Height * Bpp;
        for (int w = top.Width, h = top.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * Bpp;
        }

        var data = (byte*)Raylib.MemAlloc((uint)total);
        if (data is null)
            return top;
        var topBytes = top.Width * top.Height * Bpp;
        Buffer.MemoryCopy(top.Data, data, topBytes, topBytes);
        var src = data;
        int sw = top.Width, sh = top.Height;
        var dst = data + topBytes;
        for (var level = 1; level < levels; level++)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1) * sw;
                var y1 = Math.Min((2 * y) + 1, sh - 1) * sw;
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min((2 * x) + 1, sw - 1);
                    for (var c = 0; c < Bpp; c++)
                    {
                        var sum = src[((y0 + x0) * Bpp) + c] + src[((y0 + x1) * Bpp) + c] + src[((y1 + x0) * Bpp) + c] + src[((y1 + x1) * Bpp) + c];
                        dst[(((y * dw) + x) * Bpp) + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }

            src = dst;
            dst += dw * dh * Bpp;
            sw = dw;
            sh = dh;
        }

        Raylib.UnloadImage(top);
        return new Image { Data = data, Width = top.Width, Height = top.Height, Mipmaps = levels, Format = top.Format };
    }
}
