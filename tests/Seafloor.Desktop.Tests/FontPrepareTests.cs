using Seafloor.Desktop.Rendering;
using Xunit;

namespace Seafloor.Desktop.Tests;

public sealed class FontPrepareTests
{
    // the fonts are made on a worker before any window exists: every glyph asked for, and the whole mip chain the
    // trilinear filter needs for small text
    [Fact]
    public async Task Fonts_made_off_the_window_thread_have_every_glyph_and_a_full_mip_chain()
    {
        var p = await Task.Run(TextDrawer.Prepare);
        try
        {
            if (p.name == null) Assert.Skip("fontconfig found no TrueType font; the game falls back to raylib's own");
            var want = TextDrawer.Codepoints();
            Assert.Equal(want, p.GlyphCodepoints(false));
            Check(p.regularAtlas);
            var bold = p.GlyphCodepoints(true);
            if (bold.Length > 0)
            {
                Assert.Equal(want, bold);
                Check(p.boldAtlas);
            }
        }
        finally
        {
            p.Discard();
        }
    }

    private static void Check(Raylib_cs.Image atlas)
    {
        Assert.True(atlas.Width > 0 && atlas.Height > 0);
        int levels = 1 + (int)Math.Floor(Math.Log2(Math.Max(atlas.Width, atlas.Height)));
        Assert.Equal(levels, atlas.Mipmaps);
    }
}
