namespace Seafloor.Engine.Tweens;

/// <summary>The text tween: types the end text over the start text, rich-text tags whole.</summary>
public sealed partial class Tween
{
    internal string? textStart, textEnd;
    internal bool textRich, textScramble;
    internal int textShown = -1, textVisible;
    private char[] _textBuf = Array.Empty<char>();
    private uint _textRng;

    private void BeginText()
    {
        textStart = label!.text ?? "";
        textVisible = VisibleCount(textEnd!, textRich);
        textShown = -1;
        _textRng = seed | 1u;
    }

    private void ApplyText(float p, bool end)
    {
        if (end)
        {
            label!.text = textEnd!;
            return;
        }
        int n = Math.Clamp((int)(p * textVisible), 0, textVisible);
        // typing changes the string only when another character shows; scrambling changes it every frame
        if (!textScramble && n == textShown) return;
        textShown = n;

        string endText = textEnd!, startText = textStart!;
        int need = endText.Length + startText.Length;
        if (_textBuf.Length < need) _textBuf = new char[Math.Max(need, _textBuf.Length * 2)];
        var buf = _textBuf;
        int len = 0, seen = 0;
        for (int i = 0; i < endText.Length; i++)
        {
            int close = textRich ? TagEnd(endText, i) : -1;
            if (close >= 0)
            {
                // tags are copied whole, also past the typed part, so the markup stays closed
                for (int j = i; j <= close; j++) buf[len++] = endText[j];
                i = close;
                continue;
            }
            char ch = endText[i];
            if (seen < n) buf[len++] = ch;
            else if (textScramble) buf[len++] = char.IsWhiteSpace(ch) ? ch : NextDigit();
            seen++;
        }
        if (!textScramble)
        {
            // the rest of the old text shows until it is typed over
            int skip = n;
            for (int i = 0; i < startText.Length; i++)
            {
                int close = textRich ? TagEnd(startText, i) : -1;
                if (close >= 0) { i = close; continue; }
                if (skip > 0) { skip--; continue; }
                buf[len++] = startText[i];
            }
        }
        label!.text = new string(buf, 0, len);
    }

    private char NextDigit()
    {
        uint x = _textRng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _textRng = x;
        return (char)('0' + x % 10u);
    }

    /// <summary>Index of the '&gt;' closing a tag that opens at i, or -1.</summary>
    internal static int TagEnd(string s, int i)
    {
        if (s[i] != '<') return -1;
        for (int j = i + 1; j < s.Length; j++)
        {
            if (s[j] == '<') return -1;
            if (s[j] == '>') return j > i + 1 ? j : -1;
        }
        return -1;
    }

    internal static int VisibleCount(string s, bool rich)
    {
        if (!rich) return s.Length;
        int n = 0;
        for (int i = 0; i < s.Length; i++)
        {
            int close = TagEnd(s, i);
            if (close >= 0) { i = close; continue; }
            n++;
        }
        return n;
    }
}
