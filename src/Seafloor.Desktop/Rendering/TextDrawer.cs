using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Draws text in a TrueType font found through fontconfig (raylib's own font when there is none), with the rich-text
/// tags &lt;color=#RRGGBB[AA]&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; honoured or stripped. Allocates nothing per call.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    private const int LoadSize = 64;
    private Font _regular, _bold;
    private readonly bool _ownsFonts;
    private char[] _chars = new char[256];
    private RColor[] _colors = new RColor[256];
    private bool[] _bolds = new bool[256];
    private byte[] _bytes = new byte[1024];
    private int _len;

    public string FontName { get; }

    public TextDrawer()
    {
        var regular = FindFont("sans-serif");
        var bold = FindFont("sans-serif:bold");
        if (regular != null)
        {
            _regular = Load(regular);
            _bold = bold != null ? Load(bold) : _regular;
            _ownsFonts = true;
            FontName = Path.GetFileName(regular);
        }
        else
        {
            _regular = _bold = Raylib.GetFontDefault();
            FontName = "raylib default";
        }
    }

    private static Font Load(string file)
    {
        // Latin-1 plus the few symbols the game's texts use
        var cps = new List<int>();
        for (int c = 32; c < 256; c++) cps.Add(c);
        cps.AddRange([0x2026, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x00D7, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193]);
        var font = Raylib.LoadFontEx(file, LoadSize, cps.ToArray(), cps.Count);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>The font file fontconfig picks for a pattern, when it is a TrueType or OpenType file.</summary>
    public static string? FindFont(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(2000);
            if (file.Length == 0 || !File.Exists(file)) return null;
            var ext = Path.GetExtension(file).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Width and height of text at a pixel size.</summary>
    public Vector2 Measure(string text, bool rich, float sizePx)
    {
        Prepare(text, rich, RColor.White, false);
        float widest = 0, lines = 0;
        int start = 0;
        for (int i = 0; i <= _len; i++)
        {
            if (i < _len && _chars[i] != '\n') continue;
            widest = MathF.Max(widest, MeasureRange(start, i, sizePx));
            lines++;
            start = i + 1;
        }
        return new Vector2(widest, lines * sizePx * LineHeight);
    }

    public const float LineHeight = 1.15f;

    /// <summary>Draws text aligned in a box (h, v: 0 start, 0.5 centre, 1 end), shrunk to fit its width when needed.</summary>
    public void Draw(string text, bool rich, Rectangle box, float sizePx, RColor color, bool bold, float h, float v, bool shrinkToFit = true)
    {
        if (text.Length == 0 || sizePx < 1f) return;
        Prepare(text, rich, color, bold);
        int lineCount = 1;
        for (int i = 0; i < _len; i++) if (_chars[i] == '\n') lineCount++;
        if (shrinkToFit && box.Width > 0)
        {
            float widest = 0;
            int s0 = 0;
            for (int i = 0; i <= _len; i++)
            {
                if (i < _len && _chars[i] != '\n') continue;
                widest = MathF.Max(widest, MeasureRange(s0, i, sizePx));
                s0 = i + 1;
            }
            if (widest > box.Width) sizePx = MathF.Max(sizePx * 0.55f, sizePx * box.Width / widest);
        }
        float lineH = sizePx * LineHeight;
        float y = box.Y + (box.Height - lineCount * lineH) * v + (lineH - sizePx) * 0.5f;
        int start = 0;
        for (int i = 0; i <= _len; i++)
        {
            if (i < _len && _chars[i] != '\n') continue;
            float w = MeasureRange(start, i, sizePx);
            float x = box.X + (box.Width - w) * h;
            DrawRange(start, i, new Vector2(MathF.Round(x), MathF.Round(y)), sizePx);
            y += lineH;
            start = i + 1;
        }
    }

    private float MeasureRange(int from, int to, float size)
    {
        float w = 0;
        int i = from;
        while (i < to)
        {
            int j = i;
            while (j < to && _bolds[j] == _bolds[i]) j++;
            int n = Encode(i, j);
            if (n > 0) fixed (byte* b = _bytes) w += Raylib.MeasureTextEx(_bolds[i] ? _bold : _regular, (sbyte*)b, size, Spacing(size)).X;
            i = j;
        }
        return w;
    }

    private void DrawRange(int from, int to, Vector2 pos, float size)
    {
        int i = from;
        while (i < to)
        {
            int j = i;
            while (j < to && _bolds[j] == _bolds[i] && _colors[j].Equals(_colors[i])) j++;
            int n = Encode(i, j);
            if (n > 0)
            {
                var font = _bolds[i] ? _bold : _regular;
                fixed (byte* b = _bytes)
                {
                    Raylib.DrawTextEx(font, (sbyte*)b, pos, size, Spacing(size), _colors[i]);
                    pos.X += Raylib.MeasureTextEx(font, (sbyte*)b, size, Spacing(size)).X;
                }
            }
            i = j;
        }
    }

    private static float Spacing(float size) => size / 64f;

    private int Encode(int from, int to)
    {
        int need = (to - from) * 4 + 1;
        if (_bytes.Length < need) _bytes = new byte[need * 2];
        int n = Encoding.UTF8.GetBytes(_chars.AsSpan(from, to - from), _bytes);
        _bytes[n] = 0;
        return n;
    }

    /// <summary>Copies text into the scratch buffers, with a colour and weight per character and the tags removed.</summary>
    private void Prepare(string text, bool rich, RColor baseColor, bool baseBold)
    {
        if (_chars.Length < text.Length)
        {
            int n = text.Length * 2;
            _chars = new char[n]; _colors = new RColor[n]; _bolds = new bool[n];
        }
        _len = 0;
        var color = baseColor;
        bool bold = baseBold;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), baseColor, baseBold, ref color, ref bold))
                {
                    i = close;
                    continue;
                }
            }
            if (ch == '\r') continue;
            _chars[_len] = ch;
            _colors[_len] = color;
            _bolds[_len] = bold;
            _len++;
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, RColor baseColor, bool baseBold, ref RColor color, ref bool bold)
    {
        if (tag.SequenceEqual("b")) { bold = true; return true; }
        if (tag.SequenceEqual("/b")) { bold = baseBold; return true; }
        if (tag.SequenceEqual("i") || tag.SequenceEqual("/i") || tag.StartsWith("size=") || tag.SequenceEqual("/size")) return true;
        if (tag.SequenceEqual("/color")) { color = baseColor; return true; }
        if (tag.StartsWith("color="))
        {
            var v = tag[6..].Trim('"');
            if (TryParseColor(v, out var c)) { c.A = (byte)(c.A * baseColor.A / 255); color = c; }
            return true;
        }
        return false;
    }

    public static bool TryParseColor(ReadOnlySpan<char> v, out RColor c)
    {
        c = RColor.White;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if ((hex.Length == 6 || hex.Length == 8) && uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, null, out uint x))
            {
                if (hex.Length == 6) x = (x << 8) | 0xFF;
                c = new RColor((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
                return true;
            }
            return false;
        }
        switch (v)
        {
            case "white": c = RColor.White; return true;
            case "black": c = RColor.Black; return true;
            case "red": c = new RColor(255, 80, 70, 255); return true;
            case "green": c = new RColor(90, 220, 110, 255); return true;
            case "yellow": c = new RColor(255, 220, 70, 255); return true;
            case "orange": c = new RColor(255, 160, 50, 255); return true;
            case "blue": c = new RColor(90, 170, 255, 255); return true;
            default: return false;
        }
    }

    public void Dispose()
    {
        if (!_ownsFonts) return;
        if (_bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
        Raylib.UnloadFont(_regular);
    }
}
