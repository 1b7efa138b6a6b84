namespace Seafloor.Engine.Storage;

// Temporary in-memory stand-in; replaced by the SQLite store.
public sealed class SaveStore : IDisposable
{
    private readonly Dictionary<string, (int kind, int i, float f)> _values = new();
    public static SaveStore InMemory() => new();
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.kind == 0 ? v.i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = (0, value, 0);
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v.kind == 1 ? v.f : defaultValue;
    public void SetFloat(string key, float value) => _values[key] = (1, 0, value);
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void Dispose() { }
}
