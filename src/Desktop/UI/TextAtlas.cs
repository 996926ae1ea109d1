using Raylib_cs;

namespace Haulroad.Desktop.UI;

/// <summary>
/// One render texture holding the HUD's texts as finished pictures, so a text costs one quad a frame rather than a quad
/// per glyph (five when outlined). Pictures hold premultiplied colour: glyphs are blended in with separate colour and
/// alpha factors and the picture goes onto the frame with ONE, ONE_MINUS_SRC_ALPHA, which gives the pixels drawing the
/// glyphs straight onto the frame would, up to 8-bit rounding.
/// </summary>
internal sealed unsafe class TextAtlas : IDisposable
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    /// <summary>How many texture widths to the left the pictures' coordinates are moved.</summary>
    public const int PremultipliedShift = 2;

    private readonly ShelfPacker packer;
    private RenderTexture2D target;
    private bool failed;
    private int restartedFrame = int.MinValue / 2;

    public TextAtlas(int width, int height) => packer = new ShelfPacker(width, height);

    /// <summary>Bumped whenever the atlas starts over, so every picture placed before it is known to be gone.</summary>
    public int Generation { get; private set; }

    /// <summary>The frame a picture was last drawn from the atlas; the texture is freed after a while without one.</summary>
    public int UsedFrame { get; set; }

    public bool Loaded => target.Id != 0;

    /// <summary>How many times the texture has been freed, for the host's C-heap trimming.</summary>
    public int Released { get; private set; }

    /// <summary>Makes the texture on first need; false when the GL gives no usable render target (texts are then drawn glyph by glyph).</summary>
    public bool Ensure()
    {
        if (target.Id != 0)
            return true;
        if (failed)
            return false;
        var tex = Rlgl.LoadTexture(null, packer.Width, packer.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var fbo = tex == 0 ? 0u : Rlgl.LoadFramebuffer();
        if (fbo != 0)
        {
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }

        var ok = fbo != 0 && Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!ok)
        {
            if (fbo != 0)
                Rlgl.UnloadFramebuffer(fbo);
            if (tex != 0)
                Rlgl.UnloadTexture(tex);
            failed = true;
            Engine.Debug.LogWarning("The text atlas could not be created; drawing texts glyph by glyph.");
            return false;
        }

        target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = packer.Width, Height = packer.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        // Pictures are drawn 1:1 on whole pixels: nearest sampling copies them exactly.
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        Start();
        return true;
    }

    /// <summary>
    /// Room for <paramref name="picture"/> at the given size: its own slot while the picture still fits it, else a new
    /// one. False when the atlas is full.
    /// </summary>
    public bool Place(TextPicture picture, int width, int height)
    {
        if (picture.Generation == Generation && picture.Slot.Fits(width, height))
            return true;
        if (!packer.TryPlace(width, height, out var slot))
            return false;
        picture.Slot = slot;
        return true;
    }

    /// <summary>
    /// Starts the atlas over when it is full of the rooms of texts no longer shown; at most once a second or so, so a
    /// set of texts too large for it draws some of them glyph by glyph rather than redrawing all of them every frame.
    /// </summary>
    public bool TryRestart(int frame)
    {
        if (frame - restartedFrame < 60)
            return false;
        restartedFrame = frame;
        Start();
        return true;
    }

    private void Start()
    {
        Generation++;
        packer.Reset();
    }

    /// <summary>Starts drawing into the atlas: glyphs blended in accumulate premultiplied colour.</summary>
    public void BeginRender()
    {
        Raylib.BeginTextureMode(target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.EnableScissorTest();
        Rlgl.ClearColor(0, 0, 0, 0);
    }

    /// <summary>Empties a slot before its new picture goes in (call before any glyph of this pass is drawn).</summary>
    public void Clear(Slot s)
    {
        // The scissor is in GL's rows, counted from the bottom; the atlas is drawn top-down.
        Rlgl.Scissor(s.X, packer.Height - s.Y - s.Height, s.Width, s.Height);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>Call once the slots are cleared, before drawing the glyphs.</summary>
    public void EndClearing() => Rlgl.DisableScissorTest();

    public void EndRender()
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws a picture 1:1 with its top-left corner at whole pixel (x, y); the caller has set ONE, ONE_MINUS_SRC_ALPHA blending.</summary>
    public void Draw(Slot s, int width, int height, int x, int y)
    {
        // Rows of a render texture run bottom-up: a negative height flips them back. The coordinates sit two widths to
        // the left, the same texels as the texture repeats, which tells the HUD program the colour is premultiplied.
        var src = new Rectangle(s.X - (PremultipliedShift * packer.Width), packer.Height - s.Y - height, width, -height);
        Raylib.DrawTexturePro(target.Texture, src, new Rectangle(x, y, width, height), System.Numerics.Vector2.Zero, 0f, Color.White);
    }

    /// <summary>Frees the texture; every picture is drawn again when texts come back.</summary>
    public void Unload()
    {
        if (target.Id == 0)
            return;
        Raylib.UnloadRenderTexture(target);
        target = default;
        Released++;
        Start();
    }

    public void Dispose() => Unload();
}
