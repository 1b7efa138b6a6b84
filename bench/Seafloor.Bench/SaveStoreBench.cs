using BenchmarkDotNet.Attributes;
using Seafloor.Engine.Storage;

namespace Seafloor.Bench;

/// <summary>One save write: a single autocommit upsert in WAL mode.</summary>
[MemoryDiagnoser]
public class SaveStoreBench
{
    private string _dir = "";
    private SaveStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "seafloor-bench-" + Guid.NewGuid().ToString("N"));
        _store = SaveStore.Open(Path.Combine(_dir, "save.db"));
        // A save the size of a played game, so the upsert walks a real index.
        for (var i = 0; i < 500; i++)
            _store.SetInt($"site.{i}.progress", i);
        _store.SetInt("coins", 0);
        _store.SetFloat("playTime", 0f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    // Values change every call so no write is skipped.
    [Benchmark(Baseline = true)]
    public void SetInt() => _store.SetInt("coins", ++_n);

    [Benchmark]
    public void SetFloat() => _store.SetFloat("playTime", ++_n * 0.25f);

    // The skip path the game hits when it saves a value that did not change.
    [Benchmark]
    public void SetUnchanged() => _store.SetInt("site.7.progress", 7);
}
