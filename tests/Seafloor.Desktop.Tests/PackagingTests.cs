/*
 * Compares the files under packaging with what the code produces: icon files against
 * GameIcon.Paint, pixel for pixel through PngReader, and the desktop entry against fixed lines.
 */
using Seafloor.Desktop.Platform;

namespace Seafloor.Desktop.Tests;

public class PackagingTests
{
    /// <summary>
    /// The compiler fills in this source file's path, and two folders up is the repository root, so
    /// the tests need the source tree on disk.
    /// </summary>
    private static string Repo([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", ".."));

    // the committed icons are what the code paints; a changed painter needs --write-icons packaging/icons
    [Theory]
    [InlineData(256)]
    [InlineData(64)]
    public void PackagedIconsMatchThePainter(int size)
    {
        var (w, h, rgba) = PngReader.Read(Path.Combine(Repo(), "packaging", "icons", GameIcon.FileName(size)));
        Assert.Equal((size, size), (w, h));
        Assert.Equal(GameIcon.Paint(size), rgba);
    }

    [Fact]
    public void IconIsOpaqueInsideClearInTheCornersAndEncodesLosslessly()
    {
        const int size = 64;
        var rgba = GameIcon.Paint(size);
        Assert.Equal(0, rgba[3]);
        // Alpha is the fourth byte of a pixel: for size 64 the centre is (32 * 64 + 32) * 4 + 3 =
        // 8323.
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
    public void DesktopEntryNamesTheProgramAndTheIcon()
    {
        var lines = File.ReadAllLines(Path.Combine(Repo(), "packaging", "linux", "seafloor.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Contains on an array compares whole lines, so extra spaces would fail.
        foreach (var want in new[] { "Type=Application", "Name=Seafloor", "Exec=Seafloor", "Icon=seafloor", "Terminal=false" })
            Assert.Contains(want, lines);
    }
}
