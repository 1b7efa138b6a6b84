using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Autoplay;

/// <summary>
/// What to buy: the bot watches where its loop spends the time (walking, harvesting, waiting on air, a full bag)
/// and picks the purchase that lifts the slowest part the most per coin, a shop row or a site's upgrade.
/// </summary>
internal sealed class BuyPlan
{
    private readonly SceneView _v;
    private SellUpgrade? _sell;
    private int _sellGeneration = -1;

    // seconds (decaying) the loop spent on each part: walking, harvesting, waiting on air, a full bag
    private float _walkTime, _harvestTime, _airTime, _fullTime;
    private double _lastDecide = -1.0;
    private const float PartHalfLife = 600f;

    /// <summary>Three times the start: the diver still comes to rest within about two metres of letting go, inside
    /// the shop's reach. Past it a player buys no more walk speed, only overshoot.</summary>
    public const float WalkSpeedTop = 15f;

    /// <summary>Set while deciding: the air kept the bot from a target.</summary>
    public bool airBlocked;
    /// <summary>Set while deciding: a site asks for more than the bag holds.</summary>
    public bool bagBlocked;

    public BuyPlan(SceneView view)
    {
        _v = view;
        // what a look found is found again at the next look anyway
        view.SceneChanged += () =>
        {
            _sell = _pricesOf = null;
            _buySite = null;
            _wantedRow = null;
            _buyLook = _wantedLook = -1;
        };
    }

    // found again in each scene: the next level's shop is a new one
    public SellUpgrade? Sell
    {
        get
        {
            if (_sellGeneration != _v.Generation) { _sell = null; _sellGeneration = _v.Generation; }
            return _sell ??= UiManager.Instance?.sceneObject.GetComponent<SellUpgrade>() ?? _v.Host.Scene.FindComponent<SellUpgrade>();
        }
    }

    /// <summary>Counts the time since the last decision to the part of the loop the last intent served.</summary>
    public void Account(Intent i, double now, bool harvesting)
    {
        float dt = _lastDecide < 0.0 ? 0f : (float)Math.Clamp(now - _lastDecide, 0.0, 1.0);
        _lastDecide = now;
        if (dt <= 0f) return;
        float keep = MathF.Pow(0.5f, dt / PartHalfLife);
        _walkTime *= keep; _harvestTime *= keep; _airTime *= keep; _fullTime *= keep;
        var why = i.why;
        bool air = airBlocked, bag = bagBlocked;
        airBlocked = bagBlocked = false;
        if (air || why.StartsWith("back to the air", StringComparison.Ordinal) || why.StartsWith("fill up on air", StringComparison.Ordinal)) _airTime += dt;
        else if (bag || why.StartsWith("bag full", StringComparison.Ordinal) || why.StartsWith("make room", StringComparison.Ordinal)) _fullTime += dt;
        else if (i.act == Act.Walk) _walkTime += dt;
        else if (i.act == Act.Stand && harvesting) _harvestTime += dt;
    }

    /// <summary>How much a shop row would lift the slowest part of the loop: the share of time that part takes.</summary>
    private float Lift(string row)
    {
        float total = _walkTime + _harvestTime + _airTime + _fullTime;
        float share = row switch
        {
            "Speed" => _walkTime,
            "Tools" => _harvestTime,
            "Life" => _airTime,
            "Bag" => _fullTime,
            _ => 0f,
        };
        // a small floor keeps every row in view before the loop has been watched for long
        return (total > 0f ? share / total : 0.25f) + 0.05f;
    }

    /// <summary>
    /// The purchase that lifts the most per coin: a shop row by the share of the loop it speeds up, or a machine or
    /// the helper (null site: the shop). Affordable when the coins cover it and the reserve kept besides.
    /// </summary>
    public bool BestBuy(int reserve, out SceneObject? site, out int price, out bool affordable)
    {
        var v = _v;
        // what the buy rests on only changes between looks: once per decision is enough
        if (_buyLook != v.Look) { _buyLook = v.Look; FindBestBuy(); }
        site = _buySite;
        price = _buyPrice;
        affordable = price != int.MaxValue && v.Coins >= price + reserve;
        return price != int.MaxValue;
    }

    private int _buyLook = -1;
    private SceneObject? _buySite;
    private int _buyPrice;
    private float _buyScore;

    private void FindBestBuy()
    {
        var v = _v;
        _buySite = null;
        _buyPrice = int.MaxValue;
        _buyScore = 0f;
        if (CheapestWanted(out var row, out int rowPrice)) { _buyPrice = rowPrice; _buyScore = Lift(row!.name) / rowPrice; }
        // a machine's room and a helper's fuel are worth about half the slowest part of the diver's own loop
        ConsiderSite(v.stoneMachine?.unlocked == true ? v.stoneMachine.sceneObject : null, v.stoneMachine?.price ?? 0, 0.5f);
        ConsiderSite(v.diamondMachine?.unlocked == true && v.GateOpen ? v.diamondMachine.sceneObject : null, v.diamondMachine?.price ?? 0, 0.3f);
        ConsiderSite(v.fishFarm?.unlocked == true && v.GateOpen ? v.fishFarm.sceneObject : null, v.fishFarm?.price ?? 0, 0.3f);
        ConsiderSite(v.helper?.unlocked == true ? v.helper.sceneObject : null, v.helper?.price ?? 0, 0.4f);
        for (int i = 0; i < v.otherProducers.Count; i++)
        {
            var m = v.otherProducers[i];
            ConsiderSite(m.unlocked && v.Reachable(m.transform.position) ? m.sceneObject : null, m.price, 0.3f);
        }
    }

    private void ConsiderSite(SceneObject? o, int p, float lift)
    {
        if (o == null || p <= 0 || UpgradeButton(o) == null) return;
        float score = lift / p;
        if (score > _buyScore) { _buyScore = score; _buyPrice = p; _buySite = o; }
    }

    /// <summary>The world button that upgrades a machine (beside it) or a helper (beside its pile), while shown.</summary>
    public Transform? UpgradeButton(SceneObject site)
    {
        var v = _v;
        var under = v.helper != null && site == v.helper.sceneObject ? v.helperPile : site;
        var b = under == null ? null : v.UpgradeButtonUnder(under);
        return b != null && b.sceneObject.ActiveInHierarchy ? b.transform : null;
    }

    /// <summary>The shop row that lifts the slowest part of the loop the most per coin.</summary>
    public bool CheapestWanted(out UpgradeData? row, out int price)
    {
        // prices and the loop's shares only change between looks
        if (_wantedLook != _v.Look) { _wantedLook = _v.Look; FindCheapestWanted(out _wantedRow, out _wantedPrice); }
        row = _wantedRow;
        price = _wantedPrice;
        return row != null;
    }

    private int _wantedLook = -1;
    private UpgradeData? _wantedRow;
    private int _wantedPrice;

    private void FindCheapestWanted(out UpgradeData? row, out int price)
    {
        row = null;
        price = int.MaxValue;
        var sell = Sell;
        if (sell == null) return;
        float best = 0f;
        for (int i = 0; i < sell.allUpgrades.Length; i++)
        {
            var u = sell.allUpgrades[i];
            if (u.priceTxt == null) continue;
            int p = PriceOf(sell, i, u.priceTxt.text);
            if (p <= 0 || p == int.MaxValue) continue;
            if (u.name == "Speed" && _v.WalkSpeed >= WalkSpeedTop) continue;
            float score = Lift(u.name) / p;
            if (score > best) { best = score; price = p; row = u; }
        }
    }

    // a row's price label is read again only when its text is another string than the one read last
    private SellUpgrade? _pricesOf;
    private string?[] _priceText = Array.Empty<string?>();
    private int[] _price = Array.Empty<int>();

    private int PriceOf(SellUpgrade sell, int row, string text)
    {
        if (_pricesOf != sell || _priceText.Length != sell.allUpgrades.Length)
        {
            _pricesOf = sell;
            // a new level's shop has as many rows as the last one's: the same arrays serve
            if (_priceText.Length == sell.allUpgrades.Length) Array.Clear(_priceText);
            else
            {
                _priceText = new string?[sell.allUpgrades.Length];
                _price = new int[sell.allUpgrades.Length];
            }
        }
        if (!ReferenceEquals(_priceText[row], text)) { _price[row] = SceneView.ParseLeadingInt(text, int.MaxValue); _priceText[row] = text; }
        return _price[row];
    }
}
