using Seafloor.Engine;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Core;

/// <summary>
/// Builds the flying pieces, items, coin bundles and pop-ups ahead of play, so a running game takes them from the
/// pools instead of building trees when a harvest or a sale sends more of them into the air than ever before.
/// A few trees a frame over the first seconds, so the first frame of play stays short; a reloaded scene finds
/// the pools its templates kept and builds only what flew when the old scene went. Every kind's pieces share one
/// pool, and so do its items; each keeps at most a bag's worth, the most one sale or one harvest sends up at once,
/// and gives back what a smaller bag no longer needs.
/// </summary>
public sealed class FlightPools : Component
{
    /// <summary>Pieces and items built ahead for the first harvests and sales; the pools grow by use to a bag's worth.
    /// As many pieces as items: the pieces' pool otherwise keeps growing for hours, by rare harvests that break more
    /// at once than ever before.</summary>
    public int pieces = 48;
    public int items = 48;
    public int coinBundles = 16;
    public int popups = 8;
    /// <summary>Trees built in one frame.</summary>
    public int perFrame = 4;

    private readonly List<Template> _templates = new();
    private readonly List<int> _missing = new();
    private int _at, _left, _bagFor = -1;

    /// <summary>Trees still to be built.</summary>
    public int Missing => _left;

    protected override void OnStart()
    {
        var gm = GameManager.instance;
        if (gm == null) { enabled = false; return; }
        TopUp(gm.MoneyPrefab, coinBundles);
        TopUp(gm.MoneyAnim, popups);
    }

    // the trees a pool lacks for count, beside those already waiting to be built
    private void TopUp(Template? template, int count)
    {
        if (template == null) return;
        var pool = template.Pool;
        int at = _templates.IndexOf(pool);
        int missing = count - Scene.ParkedCount(pool) - (at < 0 ? 0 : _missing[at]);
        if (missing <= 0) return;
        if (at < 0) { _templates.Add(pool); _missing.Add(missing); }
        else _missing[at] += missing;
        _left += missing;
    }

    protected override void OnFrame()
    {
        if (InventoryManager.instance is { } bag && bag.storageCapacity != _bagFor) FollowBag(bag.storageCapacity);
        if (_left > 0) Build();
    }

    private void FollowBag(int capacity)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        bool starting = _bagFor < 0;
        _bagFor = capacity;
        // every kind's template leads to the shared pools; the first kind's is enough
        Follow(gm.BrokenTemplate(0), pieces, Math.Max(0, capacity), starting);
        Follow(gm.WholeTemplate(0), items, Math.Max(0, capacity), starting);
    }

    // at most a bag's worth. Built ahead as the scene starts: the first flights', or as many as the pool held before
    // (a won level's load takes the trees that were flying with the old scene). Later the pool grows by use only:
    // what is out flying comes back to it.
    private void Follow(Template? template, int ahead, int capacity, bool starting)
    {
        if (template == null) return;
        Scene.LimitParked(template, capacity);
        int want = Math.Min(capacity, Math.Max(ahead, Scene.ParkedMost(template)));
        int at = _templates.IndexOf(template.Pool);
        // a smaller bag: what was still to be built for the larger one is not needed
        if (at >= 0 && _missing[at] > want - Scene.ParkedCount(template)) { _left -= _missing[at]; _missing[at] = 0; }
        if (starting) TopUp(template, want);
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
