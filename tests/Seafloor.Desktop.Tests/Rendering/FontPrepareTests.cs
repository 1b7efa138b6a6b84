using System.Buffers.Binary;
using Seafloor.Desktop.Rendering;
using Xunit;

namespace Seafloor.Desktop.Tests.Rendering;

public sealed class FontPrepareTests
{
    // the fonts are made on a worker before any window exists, from the program's own folder: every glyph asked for,
    // and the whole mip chain the trilinear filter needs for small text
    [Fact]
    public async Task The_shipped_fonts_are_made_off_the_window_thread_with_every_glyph_and_a_full_mip_chain()
    {
        var p = await Task.Run(TextDrawer.Prepare);
        try
        {
            Assert.Equal(TextDrawer.RegularFile, p.name);
            var want = TextDrawer.Codepoints();
            Assert.Equal(want, p.GlyphCodepoints(false));
            Assert.Equal(want, p.GlyphCodepoints(true));
            Check(p.regularAtlas);
            Check(p.boldAtlas);
        }
        finally
        {
            p.Discard();
        }
    }

    // a folder without the font (a broken unpack) draws in the window library's font instead of failing
    [Fact]
    public void A_folder_without_the_font_gives_no_face_and_the_window_library_font_takes_over()
    {
        var dir = Directory.CreateTempSubdirectory("seafloor-nofont-");
        try
        {
            File.WriteAllBytes(Path.Combine(dir.FullName, TextDrawer.BoldFile), [1, 2, 3]);
            var p = TextDrawer.Prepare(dir.FullName);
            Assert.Null(p.name);
            Assert.Empty(p.GlyphCodepoints(false));
            Assert.Empty(p.GlyphCodepoints(true));
        }
        finally { dir.Delete(true); }
    }

    // translations can follow: both faces map Latin, Greek and Cyrillic letters and the ellipsis to glyphs of their own
    [Theory]
    [InlineData(TextDrawer.RegularFile)]
    [InlineData(TextDrawer.BoldFile)]
    public void The_shipped_faces_cover_latin_greek_cyrillic_and_the_ellipsis(string file)
    {
        var path = Path.Combine(TextDrawer.FontDir, file);
        Assert.True(File.Exists(path), $"{path} is not beside the program");
        Assert.True(File.Exists(Path.Combine(TextDrawer.FontDir, "LICENSE.txt")), "the font's licence is not beside it");
        var map = CharacterMap(File.ReadAllBytes(path));
        string sample = "AZaz\u00e9\u0141\u0151" + "\u0391\u03a9\u03b1\u03c9\u03ac" + "\u0410\u042f\u0430\u044f\u0451\u0456" + "\u2026\u2019\u201c\u00d7";
        foreach (var ch in sample) Assert.True(map(ch) != 0, $"{file} has no glyph for U+{(int)ch:X4}");
    }

    private static void Check(Raylib_cs.Image atlas)
    {
        Assert.True(atlas.Width > 0 && atlas.Height > 0);
        int levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(atlas.Width, atlas.Height)));
        Assert.Equal(levels, atlas.Mipmaps);
    }

    // the font's own Unicode table (cmap format 4), read without the window library so a missing glyph is not
    // hidden by its stand-in box
    private static Func<char, int> CharacterMap(byte[] ttf)
    {
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(ttf.AsSpan(at));
        int tables = U16(4), cmap = -1;
        for (int i = 0; i < tables; i++)
            if (U32(12 + 16 * i) == 0x636D6170) cmap = (int)U32(12 + 16 * i + 8);
        Assert.True(cmap >= 0, "no cmap table");
        int sub = -1;
        for (int i = 0; i < U16(cmap + 2); i++)
        {
            int rec = cmap + 4 + 8 * i;
            int at = cmap + (int)U32(rec + 4);
            if (U16(rec) == 3 && U16(rec + 2) == 1 && U16(at) == 4) sub = at;
        }
        Assert.True(sub >= 0, "no Unicode BMP subtable");
        int segs = U16(sub + 6) / 2;
        int ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
        return ch =>
        {
            for (int s = 0; s < segs; s++)
            {
                if (ch > U16(ends + 2 * s)) continue;
                int start = U16(starts + 2 * s);
                if (ch < start) return 0;
                int delta = U16(deltas + 2 * s), range = U16(offsets + 2 * s);
                if (range == 0) return (ch + delta) & 0xFFFF;
                int g = U16(offsets + 2 * s + range + 2 * (ch - start));
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        };
    }
}
