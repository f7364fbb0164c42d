using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// A TrueType font's glyphs and atlas image made without a window: the processor half of raylib's LoadFontEx (the
/// same calls, so the same atlas and measures), done while the window opens. <see cref="Upload"/> adds the texture on the window's
/// thread once it is open; <see cref="Discard"/> lets go of a font that is not used.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>The space raylib leaves around each glyph in the atlas (FONT_TTF_DEFAULT_CHARS_PADDING).</summary>
    private const int Padding = 4;

    /// <summary>The side of the white block shapes are drawn with.</summary>
    private const int WhiteBlock = 3;

    private Font _font;
    private Raylib_cs.Image _atlas;
    private bool _taken;

    private FontAtlas(Font font, Raylib_cs.Image atlas)
    {
        _font = font;
        _atlas = atlas;
    }

    /// <summary>The font file rasterised at <paramref name="size"/> pixels; null when the file cannot be read as an outline font.</summary>
    public static FontAtlas? Rasterise(string path, int size, int[] codepoints)
    {
        int dataSize = 0;
        byte* data = RL.LoadFileData(path, ref dataSize);
        if (data is null || dataSize == 0) return null;
        GlyphInfo* glyphs;
        try
        {
            fixed (int* points = codepoints) glyphs = RL.LoadFontData(data, dataSize, size, points, codepoints.Length, FontType.Default);
        }
        finally
        {
            RL.UnloadFileData(data);
        }
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // LoadFontEx keeps a copy of each glyph's pixels, for drawing text into images on the processor; text is only
        // drawn from the atlas here, so the glyphs keep their measures and lose their pixels.
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        CropBelowGlyphs(ref atlas, recs, codepoints.Length);
        var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = Padding, Glyphs = glyphs, Recs = recs };
        return new FontAtlas(font, atlas);
    }

    /// <summary>
    /// The atlas is square, a power of two, and the glyphs fill its upper part (1024 by 1024 pixels, glyphs down to
    /// row 564, for the game's font): the rows below them are cut off, keeping the padding under the last glyphs and
    /// a 3x3 white block in the bottom-right corner as raylib's own atlas has it (shapes are drawn with its middle pixel).
    /// </summary>
    private static void CropBelowGlyphs(ref Raylib_cs.Image atlas, Rectangle* recs, int count)
    {
        float bottom = 0;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        int height = (int)MathF.Ceiling(bottom) + Padding + WhiteBlock;
        if (height >= atlas.Height) return;
        RL.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, height));
        RL.ImageDrawRectangle(ref atlas, atlas.Width - WhiteBlock, atlas.Height - WhiteBlock, WhiteBlock, WhiteBlock, Raylib_cs.Color.White);
    }

    /// <summary>The font with its atlas as a texture (on the window's thread, with the window open); null when the upload failed.</summary>
    public Font? Upload()
    {
        if (_taken) throw new InvalidOperationException("The font atlas was already taken.");
        _taken = true;
        _font.Texture = RL.LoadTextureFromImage(_atlas);
        RL.UnloadImage(_atlas);
        if (_font.Texture.Id != 0) return _font;
        FreeGlyphs();
        return null;
    }

    /// <summary>Lets go of a font that is not uploaded.</summary>
    public void Discard()
    {
        if (_taken) return;
        _taken = true;
        RL.UnloadImage(_atlas);
        FreeGlyphs();
    }

    private void FreeGlyphs()
    {
        RL.UnloadFontData(_font.Glyphs, _font.GlyphCount);
        RL.MemFree(_font.Recs);
    }
}
