/*
 * Turns label markup into either plain text or a list of style runs. Parse and Strip walk the
 * string one character at a time and ask TryTag about each '<'. A recognised tag is skipped whole,
 * and anything else stays as literal text. Parse also keeps the current style and a small stack of
 * earlier values, emitting a run through Flush at each tag and at the end. Runs hold offsets only,
 * so they mean something only together with the string that was parsed.
 */
using System.Globalization;
using System.Text;

namespace Seafloor.Engine.Rendering;

/// <summary>A stretch of rich text drawn in one style: a slice of the source string.</summary>
public struct RichTextRun
{
    public int start;
    public int length;
    public bool bold;
    public bool italic;
    public Color color;
    /// <summary>Font size; the caller's base size where no &lt;size&gt; applies.</summary>
    public float size;
}

/// <summary>
/// The label tags the game writes: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=N&gt;,
/// each closed by its &lt;/tag&gt;. Anything else that looks like a tag (unknown or malformed) stays as plain text,
/// so a stray "&lt;" in a name is never eaten.
/// </summary>
public static class RichText
{
    private enum TagKind { None, Bold, Italic, Color, Size }

    /// <summary>
    /// Bounds the three stack buffers in Parse, so stack use stays fixed however deeply a text
    /// nests its tags.
    /// </summary>
    private const int MaxDepth = 16;

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        // Text without '<' comes back as the same instance with no allocation, and null becomes an
        // empty string.
        if (string.IsNullOrEmpty(text) || text.IndexOf('<') < 0) return text ?? "";
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            // After a failed match only the '<' is copied, so a real tag further on is still
            // found: "a<b<i>" gives "a<b", because "b<i" is no tag name but "<i>" is.
            if (text[i] == '<' && TryTag(text, i, out int end, out _, out _, out _, out _))
            {
                i = end;
                continue;
            }
            sb.Append(text[i]);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>
    /// Splits text into styled runs (cleared first). Runs point into the original string, so a painter draws them
    /// without building new strings.
    /// </summary>
    public static void Parse(string text, Color baseColor, float baseSize, List<RichTextRun> runs)
    {
        // Cleared before the empty check, so a reused list never keeps runs of an earlier text.
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Parallel stacks: entry k holds a tag's kind and the colour and size in force just before
        // it opened.
        Span<TagKind> kinds = stackalloc TagKind[MaxDepth];
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int depth = 0;
        // Counters rather than flags, so closing an inner bold inside an outer one leaves the text
        // bold.
        int bold = 0, italic = 0;
        var color = baseColor;
        float size = baseSize;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || !TryTag(text, i, out int end, out var kind, out bool closing, out var tagColor, out float tagSize))
            {
                i++;
                continue;
            }
            // Must come before the style changes: the text up to this tag belongs to the old
            // style.
            Flush(text, runStart, i, bold > 0, italic > 0, color, size, runs);
            if (!closing)
            {
                if (depth < MaxDepth)
                {
                    kinds[depth] = kind; colors[depth] = color; sizes[depth] = size;
                    depth++;
                }
                switch (kind)
                {
                    case TagKind.Bold: bold++; break;
                    case TagKind.Italic: italic++; break;
                    case TagKind.Color: color = tagColor; break;
                    case TagKind.Size: size = tagSize; break;
                }
            }
            else
            {
                // close the innermost open tag of this kind; a closing tag with no opener is dropped
                int k = depth - 1;
                while (k >= 0 && kinds[k] != kind) k--;
                // Tags may close out of order. With base size 1, in
                // "<color=red>a<size=2>b</color>c</size>" the colour entry is found at k = 0
                // beneath the size entry, so c has the base colour but still size 2.
                if (k >= 0)
                {
                    if (kind == TagKind.Bold && bold > 0) bold--;
                    else if (kind == TagKind.Italic && italic > 0) italic--;
                    else if (kind == TagKind.Color) color = colors[k];
                    else if (kind == TagKind.Size) size = sizes[k];
                    // Closes the gap so tags opened later stay on the stack, in order, with their
                    // saved values.
                    for (int m = k; m < depth - 1; m++) { kinds[m] = kinds[m + 1]; colors[m] = colors[m + 1]; sizes[m] = sizes[m + 1]; }
                    depth--;
                }
            }
            // Even a dropped closing tag is stepped over, so its characters appear in no run.
            i = end;
            runStart = end;
        }
        // Tags left open apply to the end of the text.
        Flush(text, runStart, text.Length, bold > 0, italic > 0, color, size, runs);
    }

    private static void Flush(string text, int from, int to, bool bold, bool italic, Color color, float size, List<RichTextRun> runs)
    {
        // Adjacent tags, or a tag at either end of the text, leave nothing between them and add no
        // run.
        if (to <= from) return;
        runs.Add(new RichTextRun { start = from, length = to - from, bold = bold, italic = italic, color = color, size = size });
    }

    /// <summary>Reads a known tag starting at text[at] == '&lt;'; end is the index after '&gt;'.</summary>
    private static bool TryTag(string text, int at, out int end, out TagKind kind, out bool closing, out Color color, out float size)
    {
        // On a false return kind and closing may already be set, as for "<size=0>", so callers use
        // the outputs only on true.
        end = 0; kind = TagKind.None; closing = false; color = default; size = 0f;
        int close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        if (body.Length > 0 && body[0] == '/') { closing = true; body = body[1..]; }
        var name = body;
        var value = ReadOnlySpan<char>.Empty;
        int eq = body.IndexOf('=');
        // Only the value is trimmed, of spaces and then quotes; a space before '=' stays in the
        // name and makes the tag plain text.
        if (eq >= 0) { name = body[..eq]; value = body[(eq + 1)..].Trim().Trim('"'); }

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Italic;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Size;
        else return false;

        if (closing)
        {
            if (eq >= 0) return false;
        }
        else if (kind == TagKind.Color)
        {
            if (!TryColor(value, out color)) return false;
        }
        else if (kind == TagKind.Size)
        {
            if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
            // Written as !(size > 0f) so that NaN is rejected along with zero and negatives.
            // Invariant culture keeps "1.5" the same on every machine.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) || !(size > 0f) || float.IsInfinity(size)) return false;
        }
        else if (eq >= 0) return false;

        end = close + 1;
        return true;
    }

    /// <summary>
    /// Takes '#' plus 6 or 8 hex digits, or one of the names below in any case; otherwise returns
    /// false with the default colour.
    /// </summary>
    public static bool TryColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
            // Six digits get full alpha appended: FF8000 becomes FF8000FF, which the shifts below
            // split into 255, 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        if (s.Equals("white", StringComparison.OrdinalIgnoreCase)) { color = Color.White; return true; }
        if (s.Equals("black", StringComparison.OrdinalIgnoreCase)) { color = Color.Black; return true; }
        if (s.Equals("red", StringComparison.OrdinalIgnoreCase)) { color = new Color(1, 0, 0); return true; }
        if (s.Equals("green", StringComparison.OrdinalIgnoreCase)) { color = new Color(0, 0.5f, 0); return true; }
        if (s.Equals("blue", StringComparison.OrdinalIgnoreCase)) { color = new Color(0, 0, 1); return true; }
        if (s.Equals("yellow", StringComparison.OrdinalIgnoreCase)) { color = new Color(1, 0.92f, 0.016f); return true; }
        if (s.Equals("orange", StringComparison.OrdinalIgnoreCase)) { color = new Color(1, 0.65f, 0); return true; }
        if (s.Equals("grey", StringComparison.OrdinalIgnoreCase) || s.Equals("gray", StringComparison.OrdinalIgnoreCase)) { color = Color.Grey; return true; }
        return false;
    }
}
