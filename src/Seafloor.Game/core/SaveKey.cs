namespace Seafloor.Game.Core;

/// <summary>A store key made of an object's name and a suffix, kept so that saving on every hand-over builds no string;
/// made again only when the name changes. Keep it in a mutable field.</summary>
public struct SaveKey
{
    private string? _name;
    private string? _suffix;
    private string? _key;

    public string Of(string name, string suffix)
    {
        if (_key == null || !ReferenceEquals(name, _name) || !ReferenceEquals(suffix, _suffix))
        {
            _name = name;
            _suffix = suffix;
            _key = name + suffix;
        }
        return _key;
    }
}

/// <summary>Store keys made of a name, an entry's index and a suffix (a site's list of needs), kept per index.</summary>
public sealed class IndexedSaveKeys
{
    private readonly string _suffix;
    private string? _name;
    private string?[] _keys = Array.Empty<string?>();

    public IndexedSaveKeys(string suffix) => _suffix = suffix ?? throw new ArgumentNullException(nameof(suffix));

    public string Of(string name, int i)
    {
        if (!ReferenceEquals(name, _name))
        {
            _name = name;
            Array.Clear(_keys);
        }
        if (i < 0) return Make(name, i);
        if (i >= _keys.Length) Array.Resize(ref _keys, Math.Max(i + 1, _keys.Length * 2));
        return _keys[i] ??= Make(name, i);
    }

    private string Make(string name, int i) => string.Concat(name, i.ToString(System.Globalization.CultureInfo.InvariantCulture), _suffix);
}
