using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// The game's icon, painted in code: a round sandy sea floor under deep water with an orange starfish on it.
/// The window shows it; the packaged PNGs (packaging/icons) are written from it with the hidden --write-icons.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes of the icon theme's folders (the Linux package installs each) and of the Windows icon.</summary>
    public static readonly int[] PackagedSizes = [256, 128, 64, 48, 32, 24, 16];

    public static string FileName(int size) => $"seafloor-{size}.png";

    public const string WindowsIconFile = "seafloor.ico";

    /// <summary>A Windows icon file holding every packaged size, each as a PNG (as the shell reads them since Vista).</summary>
    public static byte[] EncodeIco(IReadOnlyList<(int size, byte[] png)> images)
    {
        using var ms = new MemoryStream();
        Span<byte> b = stackalloc byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)images.Count);
        ms.Write(b[..6]);
        int offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            b.Clear();
            b[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            b[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(b[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(b[12..], offset);
            ms.Write(b);
            offset += png.Length;
        }
        foreach (var (_, png) in images) ms.Write(png);
        return ms.ToArray();
    }

    /// <summary>RGBA pixels, rows from the top, each pixel averaged over 4 × 4 samples for smooth edges.</summary>
    public static byte[] Paint(int size)
    {
        if (size is < 16 or > 1024) throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 16 to 1024 pixels");
        var rgba = new byte[size * size * 4];
        const int n = 4;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            Vector4 sum = Vector4.Zero;
            for (int sy = 0; sy < n; sy++)
            for (int sx = 0; sx < n; sx++)
            {
                // Samples sit at the centres of a 4 × 4 grid inside the pixel, at 0.125, 0.375,
                // 0.625 and 0.875 of its width.
                var p = new Vector2((x + (sx + 0.5f) / n) / size, (y + (sy + 0.5f) / n) / size);
                sum += Sample(p);
            }
            var c = sum / (n * n);
            int i = (y * size + x) * 4;
            // colour is kept premultiplied while averaging, written straight
            float a = c.W;
            // With 8 of 16 samples inside the tile, alpha is 0.5 and the colour sum is halved too;
            // dividing restores the full colour, without which the edges would darken. A fully
            // transparent pixel skips the division by zero.
            rgba[i] = Byte(a > 0 ? c.X / a : 0);
            rgba[i + 1] = Byte(a > 0 ? c.Y / a : 0);
            rgba[i + 2] = Byte(a > 0 ? c.Z / a : 0);
            rgba[i + 3] = Byte(a);
        }
        return rgba;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // p in 0..1, y down; premultiplied RGBA
    private static Vector4 Sample(Vector2 p)
    {
        var d = p - new Vector2(0.5f);
        // a rounded square tile
        var q = Vector2.Abs(d) - new Vector2(0.5f - 0.16f);
        // Signed distance to a square with corner radius 0.16, negative inside: -0.5 at the
        // centre, 0 at the middle of a side. The test below cuts at -0.01, leaving a thin
        // transparent margin.
        float box = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 0.16f;
        if (box > -0.01f) return Vector4.Zero;
        var water = Vector3.Lerp(new Vector3(0.10f, 0.55f, 0.70f), new Vector3(0.02f, 0.18f, 0.32f), p.Y);
        var colour = water;
        // light rays from the surface
        float ray = MathF.Sin((p.X + p.Y * 0.35f) * 19f);
        // The ray's strength fades with depth: 0.22 at the top, 0.11 at y 0.3, nothing from 0.6
        // down.
        if (ray > 0.82f && p.Y < 0.6f) colour = Vector3.Lerp(colour, new Vector3(0.45f, 0.80f, 0.88f), 0.22f * (1f - p.Y / 0.6f));
        // the round sea floor: an ellipse with a darker rim
        var e = new Vector2((p.X - 0.5f) / 0.40f, (p.Y - 0.70f) / 0.20f);
        float r = e.Length();
        // Here r is 1 on the ellipse's edge. Later layers overwrite earlier ones, so the order of
        // these steps decides what lies in front.
        if (r < 1f) colour = r > 0.88f ? new Vector3(0.74f, 0.58f, 0.36f) : Vector3.Lerp(new Vector3(0.96f, 0.84f, 0.58f), new Vector3(0.86f, 0.70f, 0.46f), e.Y * 0.5f + 0.5f);
        // the starfish
        var s = (p - new Vector2(0.5f, 0.50f)) / 0.26f;
        // The angle is 0 straight up, because y grows downwards. The cosine of five times the
        // angle peaks five times a turn, which makes five arms, one pointing up.
        float ang = MathF.Atan2(s.X, -s.Y);
        float arm = MathF.Cos(ang * 5f) * 0.5f + 0.5f;
        // The outline lies at 1 on an arm's tip and 0.42 between arms, which is 0.26 and about
        // 0.11 of the icon's width.
        float edge = 0.42f + 0.58f * MathF.Pow(arm, 2.2f);
        float len = s.Length();
        if (len < edge) colour = len < edge - 0.14f ? new Vector3(1f, 0.55f, 0.22f) : new Vector3(0.86f, 0.33f, 0.14f);
        // bubbles
        if (Circle(p, new Vector2(0.78f, 0.22f), 0.045f) || Circle(p, new Vector2(0.70f, 0.12f), 0.028f))
            colour = Vector3.Lerp(colour, new Vector3(0.85f, 0.96f, 1f), 0.7f);
        return new Vector4(colour, 1f);
    }

    private static bool Circle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) < r * r;

    /// <summary>An 8-bit RGBA PNG of the pixels.</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("the pixels do not match the size", nameof(rgba));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        // PNG stores its integers big-endian. Bytes 10 to 12 stay 0: deflate, the standard filter
        // set, no interlacing.
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // This inner using must end before raw is read, because the compressor writes its last
            // bytes when disposed.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * width * 4, width * 4);
                }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The length counts the body only, while the checksum covers type and body. It starts from
        // all ones, runs on from one array to the next, and is inverted once at the end.
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Entry n is the result of eight bit steps on n, so Crc32 can handle a whole byte with
            // one lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>The size the window's icon is painted at.</summary>
    public const int WindowSize = 64;

    /// <summary>Gives the open window the icon, painted at <see cref="WindowSize"/>.</summary>
    public static void SetOnWindow() => SetOnWindow(Paint(WindowSize));

    /// <summary>The window's icon, painted ahead (<see cref="Paint"/> at <see cref="WindowSize"/>).</summary>
    public static unsafe void SetOnWindow(byte[] pixels)
    {
        const int size = WindowSize;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            Raylib_cs.Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Writes the packaged icons (a PNG per size and the Windows icon) into a folder; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var files = new List<string>();
        var pngs = new List<(int, byte[])>();
        foreach (var size in PackagedSizes)
        {
            var path = Path.Combine(dir, FileName(size));
            var png = EncodePng(size, size, Paint(size));
            File.WriteAllBytes(path, png);
            pngs.Add((size, png));
            files.Add(path);
        }
        pngs.Reverse(); // smallest first, as icon files list them
        var ico = Path.Combine(dir, WindowsIconFile);
        File.WriteAllBytes(ico, EncodeIco(pngs));
        files.Add(ico);
        return files;
    }
}
