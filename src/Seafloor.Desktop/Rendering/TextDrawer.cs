using System.Numerics;
using System.Text;
using Raylib_cs;
using Seafloor.Engine.Rendering;
using EColor = Seafloor.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Seafloor.Desktop.Rendering;

/// <summary>
/// Draws text in the TrueType font shipped in the program's fonts/ folder (raylib's own font when it is missing). Rich text is split
/// into runs by the engine's <see cref="RichText"/>: colour, bold and size are drawn, italic stays upright (there is
/// no italic face). Allocates nothing per call.
/// </summary>
public sealed unsafe class TextDrawer : IDisposable
{
    private const int LoadSize = 64;
    private Font _regular, _bold;
    private readonly bool _ownsFonts;
    private readonly List<RichTextRun> _runs = new();
    // the text without tags or carriage returns, and the run each character came from
    private char[] _chars = new char[256];
    private int[] _runOf = new int[256];
    private int _len;
    private bool _baseBold;
    // per line: width and tallest run, in pixels, at the size being drawn
    private float[] _lineWidth = new float[8];
    private float[] _lineTallest = new float[8];
    private int _lines;
    private byte[] _bytes = new byte[1024];

    /// <summary>The file the text is drawn with, or <see cref="DefaultFontName"/>.</summary>
    public string FontName { get; }

    public const string DefaultFontName = "the window library's own font";

    /// <summary>The fonts' glyphs and atlases, made off the GL thread; only the texture upload waits for the window.</summary>
    public sealed class Prepared
    {
        internal Font regular, bold;
        internal Image regularAtlas, boldAtlas;
        internal string? name;

        /// <summary>The codepoints of the glyphs made, in atlas order; empty when the face is missing.</summary>
        internal int[] GlyphCodepoints(bool ofBold)
        {
            var f = ofBold ? bold : regular;
            var into = new int[f.Glyphs != null ? f.GlyphCount : 0];
            for (int i = 0; i < into.Length; i++) into[i] = f.Glyphs[i].Value;
            return into;
        }

        /// <summary>Frees what was made when it will never be uploaded.</summary>
        internal void Discard()
        {
            Free(ref regular, ref regularAtlas);
            Free(ref bold, ref boldAtlas);
        }

        private static void Free(ref Font f, ref Image atlas)
        {
            if (f.Glyphs != null) Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            if (f.Recs != null) Raylib.MemFree(f.Recs);
            if (atlas.Data != null) Raylib.UnloadImage(atlas);
            f = default;
            atlas = default;
        }
    }

    /// <summary>Latin-1 plus the few symbols the game's texts use.</summary>
    internal static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 256; c++) cps.Add(c);
        cps.AddRange([0x2026, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x00D7, 0x2022, 0x2190, 0x2191, 0x2192, 0x2193]);
        return cps.ToArray();
    }

    /// <summary>The folder beside the program that holds the game's fonts and their licence.</summary>
    public static string FontDir => Path.Combine(AppContext.BaseDirectory, "fonts");

    public const string RegularFile = "DejaVuSans.ttf", BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>Rasterises the shipped fonts; safe on any thread, and the slow part of opening the text drawer.</summary>
    public static Prepared Prepare() => Prepare(FontDir);

    internal static Prepared Prepare(string dir)
    {
        var p = new Prepared();
        // never the system's fonts: the same build must draw the same text on every machine
        string regular = Path.Combine(dir, RegularFile), bold = Path.Combine(dir, BoldFile);
        if (!File.Exists(regular)) return p;
        var boldTask = File.Exists(bold) ? Task.Run(() => { var f = Rasterise(bold, out var a); return (f, a); }) : null;
        p.regular = Rasterise(regular, out p.regularAtlas);
        if (boldTask != null) (p.bold, p.boldAtlas) = boldTask.Result;
        if (p.regular.Glyphs != null) p.name = RegularFile;
        else p.Discard();
        return p;
    }

    public TextDrawer() : this(Prepare()) { }

    public TextDrawer(Prepared p)
    {
        if (p.name != null && p.regular.Glyphs != null)
        {
            _regular = Upload(p.regular, p.regularAtlas);
            _bold = p.bold.Glyphs != null ? Upload(p.bold, p.boldAtlas) : _regular;
            _ownsFonts = true;
            FontName = p.name;
        }
        else
        {
            _regular = _bold = Raylib.GetFontDefault();
            FontName = DefaultFontName;
        }
    }

    // as the window library loads a TrueType font, with the mipmaps made on the CPU: under software GL the GL ones
    // cost more than the rest of start-up
    private static Font Rasterise(string file, out Image atlas)
    {
        var codepoints = Codepoints();
        atlas = default;
        byte[] data;
        try { data = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
        var font = new Font { BaseSize = LoadSize, GlyphCount = codepoints.Length };
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            font.Glyphs = Raylib.LoadFontData(d, data.Length, LoadSize, cp, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return default;
        font.GlyphPadding = 4;
        Rectangle* recs;
        atlas = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, LoadSize, font.GlyphPadding, 0);
        font.Recs = recs;
        Raylib.ImageMipmaps(ref atlas);
        return font;
    }

    private static Font Upload(Font font, Image atlas)
    {
        font.Texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public const float LineHeight = 1.15f;

    /// <summary>
    /// Draws text aligned in a box (h, v: 0 start, 0.5 centre, 1 end), shrunk to fit its width when needed.
    /// size is in the caller's units (a &lt;size&gt; tag is too) and pxPerUnit turns them into pixels.
    /// </summary>
    public void Draw(string text, bool rich, Rectangle box, float size, float pxPerUnit, RColor color, bool bold, float h, float v, bool shrinkToFit = true) =>
        Draw(text, rich, box, size, pxPerUnit, color, bold, h, v, shrinkToFit, default, Vector2.Zero);

    /// <summary>The size in pixels the text takes when drawn at this scale (no shrinking).</summary>
    public Vector2 Measure(string text, bool rich, float size, float pxPerUnit, bool bold = false)
    {
        if (text.Length == 0 || size * pxPerUnit < 1f) return Vector2.Zero;
        Prepare(text, rich, size, default, bold);
        float widest = Layout(pxPerUnit);
        float height = 0;
        for (int l = 0; l < _lines; l++) height += _lineTallest[l] * LineHeight;
        return new Vector2(widest, height);
    }

    /// <summary>The text broken into lines at spaces so that each fits the width (a word longer than the width keeps its line).</summary>
    public string Wrap(string text, bool rich, float size, float pxPerUnit, bool bold, float width)
    {
        if (text.Length == 0 || width <= 0f || (rich && text.Contains('<')) || Measure(text, rich, size, pxPerUnit, bold).X <= width) return text;
        var words = text.Replace('\n', ' ').Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var all = new System.Text.StringBuilder(text.Length + 4);
        var line = new System.Text.StringBuilder();
        foreach (var w in words)
        {
            string tryLine = line.Length == 0 ? w : line + " " + w;
            if (line.Length > 0 && Measure(tryLine, rich, size, pxPerUnit, bold).X > width)
            {
                if (all.Length > 0) all.Append('\n');
                all.Append(line);
                line.Clear().Append(w);
            }
            else line.Clear().Append(tryLine);
        }
        if (all.Length > 0) all.Append('\n');
        all.Append(line);
        return all.ToString();
    }

    /// <summary>As Draw, with a shadow of the same shape drawn first, offset by shadowOffset pixels, in the shadow's colour.</summary>
    public void Draw(string text, bool rich, Rectangle box, float size, float pxPerUnit, RColor color, bool bold, float h, float v, bool shrinkToFit, RColor shadow, Vector2 shadowOffset)
    {
        if (text.Length == 0 || size * pxPerUnit < 1f) return;
        Prepare(text, rich, size, color, bold);
        float px = pxPerUnit;
        float widest = Layout(px);
        if (shrinkToFit && box.Width > 0 && widest > box.Width)
        {
            px *= MathF.Max(0.55f, box.Width / widest);
            Layout(px);
        }
        float height = 0;
        for (int l = 0; l < _lines; l++) height += _lineTallest[l] * LineHeight;
        float top = box.Y + (box.Height - height) * v;
        if (shadow.A > 0) Pass(box, top, h, px, shadow, true, shadowOffset);
        Pass(box, top, h, px, color, false, Vector2.Zero);
    }

    /// <summary>
    /// The colour a run is drawn in. The base colour's alpha fades every run; a &lt;color&gt; tag sets the hue of the
    /// text but never of its shadow, which only takes the tag's alpha.
    /// </summary>
    public static RColor RunColor(EColor run, RColor baseColor, bool shadow)
    {
        byte a = (byte)Math.Clamp((int)(run.a * baseColor.A + 0.5f), 0, 255);
        if (shadow) return new RColor(baseColor.R, baseColor.G, baseColor.B, a);
        var c = WorldRenderer.ToRl(run);
        c.A = a;
        return c;
    }

    /// <summary>Measures every line at a pixel scale; returns the widest.</summary>
    private float Layout(float px)
    {
        _lines = 0;
        float widest = 0;
        int start = 0;
        for (int i = 0; i <= _len; i++)
        {
            if (i < _len && _chars[i] != '\n') continue;
            if (_lines == _lineWidth.Length)
            {
                Array.Resize(ref _lineWidth, _lines * 2);
                Array.Resize(ref _lineTallest, _lines * 2);
            }
            float w = 0, tallest = 0;
            int j = start;
            while (j < i)
            {
                int k = SegmentEnd(j, i);
                float size = SizeOf(j, px);
                w += Advance(j, k, size);
                tallest = MathF.Max(tallest, size);
                j = k;
            }
            // an empty line is as tall as the text around it
            _lineWidth[_lines] = w;
            _lineTallest[_lines] = tallest > 0 ? tallest : SizeOf(Math.Min(start, _len - 1), px);
            _lines++;
            widest = MathF.Max(widest, w);
            start = i + 1;
        }
        return widest;
    }

    private void Pass(Rectangle box, float top, float h, float px, RColor color, bool shadow, Vector2 offset)
    {
        float y = top;
        int start = 0, line = 0;
        for (int i = 0; i <= _len; i++)
        {
            if (i < _len && _chars[i] != '\n') continue;
            float lineH = _lineTallest[line] * LineHeight;
            var pos = new Vector2(MathF.Round(box.X + (box.Width - _lineWidth[line]) * h + offset.X), 0);
            // runs of different sizes share a bottom edge, centred in the line as a whole
            float bottom = y + (lineH - _lineTallest[line]) * 0.5f + _lineTallest[line] + offset.Y;
            int j = start;
            while (j < i)
            {
                int k = SegmentEnd(j, i);
                float size = SizeOf(j, px);
                pos.Y = MathF.Round(bottom - size);
                var run = _runs[_runOf[j]];
                var font = run.bold || _baseBold ? _bold : _regular;
                int n = Encode(j, k);
                if (n > 0)
                {
                    fixed (byte* b = _bytes)
                    {
                        Raylib.DrawTextEx(font, (sbyte*)b, pos, size, Spacing(size), RunColor(run.color, color, shadow));
                        pos.X += Raylib.MeasureTextEx(font, (sbyte*)b, size, Spacing(size)).X;
                    }
                }
                j = k;
            }
            y += lineH;
            line++;
            start = i + 1;
        }
    }

    /// <summary>The end of the stretch from one run starting at from, not past to.</summary>
    private int SegmentEnd(int from, int to)
    {
        int k = from + 1;
        while (k < to && _runOf[k] == _runOf[from]) k++;
        return k;
    }

    private float SizeOf(int at, float px) => at < 0 ? 0f : _runs[_runOf[at]].size * px;

    private float Advance(int from, int to, float size)
    {
        int n = Encode(from, to);
        if (n == 0) return 0;
        var run = _runs[_runOf[from]];
        fixed (byte* b = _bytes) return Raylib.MeasureTextEx(run.bold || _baseBold ? _bold : _regular, (sbyte*)b, size, Spacing(size)).X;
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

    /// <summary>Splits the text into runs and copies its characters, without tags, into the scratch buffers.</summary>
    private void Prepare(string text, bool rich, float size, RColor baseColor, bool bold)
    {
        // runs carry the full colour; the caller's alpha is applied when drawing, so tags and fading combine
        var opaque = new EColor(baseColor.R / 255f, baseColor.G / 255f, baseColor.B / 255f);
        if (rich) RichText.Parse(text, opaque, size, _runs);
        else
        {
            _runs.Clear();
            _runs.Add(new RichTextRun { start = 0, length = text.Length, color = opaque, size = size });
        }
        if (_chars.Length < text.Length)
        {
            _chars = new char[text.Length * 2];
            _runOf = new int[text.Length * 2];
        }
        _baseBold = bold;
        _len = 0;
        for (int r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            for (int i = run.start; i < run.start + run.length; i++)
            {
                char ch = text[i];
                if (ch == '\r') continue;
                _chars[_len] = ch;
                _runOf[_len] = r;
                _len++;
            }
        }
    }

    public void Dispose()
    {
        if (!_ownsFonts) return;
        if (_bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
        Raylib.UnloadFont(_regular);
    }
}
