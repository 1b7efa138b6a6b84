using Seafloor.Engine;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Core;

/// <summary>
/// Builds the flying pieces, items, coin bundles and pop-ups ahead of play, so a running game takes them from the
/// pools instead of building trees when a harvest or a sale sends more of them into the air than ever before.
/// A few trees a frame over the first seconds, so the first frame of play stays short; a reloaded scene finds
/// the pools its templates kept and builds nothing. The pieces' and items' pools keep at most one bag's worth of
/// each kind, the most one sale or one harvest sends up at once, and give back what a smaller bag no longer needs.
/// </summary>
public sealed class FlightPools : Component
{
    public int piecesPerKind = 24;
    public int itemsPerKind = 48;
    public int coinBundles = 16;
    public int popups = 8;
    /// <summary>Trees built in one frame.</summary>
    public int perFrame = 4;

    private readonly List<Template> _templates = new();
    private readonly List<int> _missing = new();
    private int _at, _left, _limitFor = -1;

    /// <summary>Trees still to be built.</summary>
    public int Missing => _left;

    protected override void OnStart()
    {
        var gm = GameManager.instance;
        if (gm == null) { enabled = false; return; }
        for (int k = 0; k < Kinds.Count; k++)
        {
            Want(gm.BrokenTemplate((CollectableTypes)k), piecesPerKind);
            Want(gm.WholeTemplate((CollectableTypes)k), itemsPerKind);
        }
        Want(gm.MoneyPrefab, coinBundles);
        Want(gm.MoneyAnim, popups);
    }

    private void Want(Template? template, int count)
    {
        if (template == null) return;
        int missing = count - Scene.ParkedCount(template);
        if (missing <= 0) return;
        _templates.Add(template);
        _missing.Add(missing);
        _left += missing;
    }

    protected override void OnFrame()
    {
        if (InventoryManager.instance is { } bag && bag.storageCapacity != _limitFor) Limit(bag.storageCapacity);
        if (_left > 0) Build();
    }

    private void Limit(int capacity)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        _limitFor = capacity;
        for (int k = 0; k < Kinds.Count; k++)
        {
            if (gm.BrokenTemplate((CollectableTypes)k) is { } piece) Scene.LimitParked(piece, Math.Max(0, capacity));
            if (gm.WholeTemplate((CollectableTypes)k) is { } item) Scene.LimitParked(item, Math.Max(0, capacity));
        }
    }

    private void Build()
    {
        var scene = Scene;
        // one tree of each pool in turn, so every kind has some early
        for (int built = 0; built < perFrame && _left > 0; _at = (_at + 1) % _templates.Count)
        {
            if (_missing[_at] == 0) continue;
            var t = _templates[_at];
            // exactly one more, whatever is out flying just now
            scene.Prewarm(t, scene.ParkedCount(t) + 1);
            _missing[_at]--;
            _left--;
            built++;
        }
    }
}
