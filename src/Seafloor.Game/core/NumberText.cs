using System.Globalization;

namespace Seafloor.Game.Core;

/// <summary>The text of a label showing a figure: the label's own string while the figure is unchanged, so rewriting
/// a label every hand-over builds a string only when the shown figure really changes.</summary>
public static class NumberText
{
    // small counts as kept strings: digits come out the same in every culture
    private static readonly string[] Small = Make(1024);

    private static string[] Make(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>v as text (culture null: the current one); current itself when it already reads so.</summary>
    public static string Of(string? current, int v, IFormatProvider? culture = null)
    {
        if ((uint)v < (uint)Small.Length) return Small[v];
        Span<char> buf = stackalloc char[16];
        if (!v.TryFormat(buf, out int n, default, culture)) return v.ToString(culture);
        return Kept(current, buf[..n]);
    }

    public static string Of(string? current, float v, IFormatProvider? culture = null)
    {
        Span<char> buf = stackalloc char[48];
        if (!v.TryFormat(buf, out int n, default, culture)) return v.ToString(culture);
        return Kept(current, buf[..n]);
    }

    /// <summary>"a/b", as a count and its capacity.</summary>
    public static string Ratio(string? current, int a, int b, IFormatProvider? culture = null)
    {
        Span<char> buf = stackalloc char[33];
        if (!a.TryFormat(buf, out int n, default, culture)) return string.Concat(a.ToString(culture), "/", b.ToString(culture));
        buf[n++] = '/';
        if (!b.TryFormat(buf[n..], out int m, default, culture)) return string.Concat(a.ToString(culture), "/", b.ToString(culture));
        return Kept(current, buf[..(n + m)]);
    }

    private static string Kept(string? current, ReadOnlySpan<char> shown) =>
        current != null && shown.SequenceEqual(current) ? current : new string(shown);
}
