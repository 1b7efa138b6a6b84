/*
 * Compares the files under packaging with what the code would produce now, so the two cannot drift
 * apart unnoticed. GameIcon paints and encodes the expected images, PngReader reads PNG files
 * back, and the Windows icon is taken apart by hand. The files are read from the source tree, not
 * from the build output.
 */
using Seafloor.Desktop.Platform;

namespace Seafloor.Desktop.Tests.Platform;

public class PackagingTests
{
    /// <summary>
    /// The compiler fills in this file's path, and three steps up from its folder lead to the
    /// repository root; the sources must therefore still be where they were built.
    /// </summary>
    private static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    // the committed icons are what the code paints; a changed painter needs --write-icons packaging/icons
    [Theory]
    [InlineData(256)]
    [InlineData(128)]
    [InlineData(64)]
    [InlineData(48)]
    [InlineData(32)]
    [InlineData(24)]
    [InlineData(16)]
    public void Packaged_icons_match_the_painter(int size)
    {
        var (w, h, rgba) = PngReader.Read(Path.Combine(Repo(), "packaging", "icons", GameIcon.FileName(size)));
        Assert.Equal((size, size), (w, h));
        Assert.Equal(GameIcon.Paint(size), rgba);
    }

    // the program's embedded icon: one entry per packaged size, each the painted PNG, 256 written as 0
    [Fact]
    public void The_windows_icon_holds_every_packaged_size_as_painted()
    {
        var ico = File.ReadAllBytes(Path.Combine(Repo(), "packaging", "icons", GameIcon.WindowsIconFile));
        // Reserved word 0, then type 1 for an icon, both little-endian.
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        int count = BitConverter.ToUInt16(ico, 4);
        Assert.Equal(GameIcon.PackagedSizes.Length, count);
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so the second starts at 22. A size is
            // one byte, which cannot hold 256.
            int entry = 6 + 16 * i, size = ico[entry] == 0 ? 256 : ico[entry];
            int length = BitConverter.ToInt32(ico, entry + 8), offset = BitConverter.ToInt32(ico, entry + 12);
            Assert.Equal(ico[entry], ico[entry + 1]);
            var png = ico.AsSpan(offset, length).ToArray();
            Assert.Equal(GameIcon.EncodePng(size, size, GameIcon.Paint(size)), png);
            sizes.Add(size);
        }
        Assert.Equal(GameIcon.PackagedSizes.OrderBy(s => s), sizes);
    }

    [Fact]
    public void Icon_is_opaque_inside_clear_in_the_corners_and_encodes_losslessly()
    {
        const int size = 64;
        var rgba = GameIcon.Paint(size);
        Assert.Equal(0, rgba[3]);
        // The alpha of the pixel at (32, 32): (32 * 64 + 32) * 4 + 3 = 8323.
        Assert.Equal(255, rgba[((size / 2) * size + size / 2) * 4 + 3]);
        var path = Path.Combine(Path.GetTempPath(), $"seafloor-icon-{Guid.NewGuid():N}.png");
        try
        {
            File.WriteAllBytes(path, GameIcon.EncodePng(size, size, rgba));
            var (w, h, back) = PngReader.Read(path);
            Assert.Equal((size, size), (w, h));
            Assert.Equal(rgba, back);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Desktop_entry_names_the_program_and_the_icon()
    {
        var lines = File.ReadAllLines(Path.Combine(Repo(), "packaging", "linux", "seafloor.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        foreach (var want in new[] { "Type=Application", "Name=Seafloor", "Exec=Seafloor", "Icon=seafloor", "Terminal=false" })
            Assert.Contains(want, lines);
    }
}
