using System.Numerics;
using System.Runtime.CompilerServices;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Autoplay;

/// <summary>
/// The bot's judgement: from what <see cref="SceneView"/> shows it picks the next move. It follows the task text,
/// gathers what a site asks for, delivers standing still, sells when the bag is full, buys useful upgrades and turns
/// back to a dome while it still has the air to get there.
/// </summary>
public sealed class Planner
{
    private static readonly int Kinds = SceneView.KindCount;

    private readonly SceneView _v;
    private readonly int[] _need = new int[Kinds];
    private readonly int[] _want = new int[Kinds];
    private SellUpgrade? _sell;

    /// <summary>The last task the panel named; kept while the panel shows a message or is hidden.</summary>
    public int task = -1;
    public string lastWhy = "";

    private bool _retreating;
    private TakeDamage? _harvest;
    private float _harvestSince;
    private bool _shopDone;
    private float _shopLeftAt = -100f;
    private Vector3 _bounceTo;
    private float _bounceUntil = -1f;
    private int _lastNeedSum = -1;
    private float _needChangedAt;
    private object? _stallSite;
    private float _collectSince = -1f;
    private float _now;
    private bool _grinding;
    private bool _makeRoom;
    private int _lastTask = -2, _lastCoins = -1, _lastBag = -1;
    private float _progressAt;
    private float _recoverUntil = -1f;

    /// <summary>How long nothing may change (task, coins, bag) before the bot tries another way.</summary>
    public float stallSeconds = 60f;
    public int Recoveries { get; private set; }

    public Planner(SceneView view) => _v = view;

    // the reasons and names it composes come from a small fixed set: each is joined once and kept, so deciding allocates nothing
    private static readonly string[] KindNames = BuildKindNames();
    private static readonly string[] SellRow = Prefixed("Sell_", "");
    private static readonly string[] GatherWhy = Prefixed("gather ", " to ");
    private readonly Dictionary<(string, string), string> _joined = new(SamePair.Instance);

    // the parts are literals, names and earlier joins, so the same pair comes back as the same references
    private sealed class SamePair : IEqualityComparer<(string, string)>
    {
        public static readonly SamePair Instance = new();
        public bool Equals((string, string) x, (string, string) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((string, string) p) => HashCode.Combine(RuntimeHelpers.GetHashCode(p.Item1), RuntimeHelpers.GetHashCode(p.Item2));
    }

    private static string[] BuildKindNames()
    {
        var n = new string[Kinds];
        for (int k = 0; k < Kinds; k++) n[k] = ((CollectableTypes)k).ToString();
        return n;
    }

    private static string[] Prefixed(string before, string after)
    {
        var n = new string[Kinds];
        for (int k = 0; k < Kinds; k++) n[k] = before + KindNames[k] + after;
        return n;
    }

    private static string KindName(CollectableTypes kind) => (uint)kind < Kinds ? KindNames[(int)kind] : kind.ToString();

    private string Join(string a, string b)
    {
        if (!_joined.TryGetValue((a, b), out var s))
        {
            s = string.Concat(a, b);
            _joined[(a, b)] = s;
        }
        return s;
    }

    public Intent Decide(float now)
    {
        _now = now;
        var v = _v;
        v.Refresh();
        if (_planGeneration != v.Generation) NewScene(v.Generation);
        if (v.HomeShown && v.playButton != null) return Intent.Press(v.playButton, "play");
        if (v.SuccessShown) return Intent.Press(v.continueButton!, "on to the next level");
        if (!v.HasPlayer || !v.Playing) return Intent.Wait("not playing");
        ReadTask();
        if (v.Dead) return Intent.Wait("respawning");
        if (v.ShopOpen) return AtShop();
        if (v.machinePanel != null && v.machinePanel.ActiveInHierarchy) return Close(v.machinePanel, "close machine panel");
        if (v.bagPanel != null && v.bagPanel.ActiveInHierarchy) return Close(v.bagPanel, "close bag panel");
        if (v.StickFrozen) return Intent.Stand("shot playing");

        var safety = Safety();
        if (safety.HasValue) return Remember(safety.Value);
        if (now < _bounceUntil) return Remember(Intent.Walk(_bounceTo, 0.8f, "step out and back in"));
        WatchProgress();
        if (now < _recoverUntil) return Remember(Recover());
        return Remember(Plan());
    }

    private int _planGeneration = -1;

    /// <summary>A new scene (the next level): what the bot held on to belonged to the old one.</summary>
    private void NewScene(int generation)
    {
        _planGeneration = generation;
        _reaches.Clear();
        task = -1;
        _harvest = null;
        _stallSite = null;
        _retreating = false;
        _shopDone = false;
        _bounceUntil = _recoverUntil = -1f;
    }

    // ---------- getting unstuck ----------

    private void WatchProgress()
    {
        var v = _v;
        int coins = v.Coins, bag = v.BagTotal;
        if (task != _lastTask || coins != _lastCoins || bag != _lastBag)
        {
            _lastTask = task; _lastCoins = coins; _lastBag = bag;
            _progressAt = _now;
            return;
        }
        if (_now - _progressAt < stallSeconds || _now < _recoverUntil) return;
        // whatever the plan was, it is going nowhere: make room or earn upgrades for a while, then try it again
        _progressAt = _now;
        _recoverUntil = _now + 90f;
        _stallSite = null;
        _harvest = null;
        Recoveries++;
    }

    private Intent Recover()
    {
        var v = _v;
        if (v.BagFree == 0 || (v.BagTotal > v.BagCapacity / 2 && SellableCount() > 0))
        {
            _makeRoom = SellableCount() == 0;
            return GoShop("stuck: sell to make room");
        }
        if (CheapestWanted(out _, out int price) && v.Coins >= price) return GoShop("stuck: buy an upgrade");
        return Grind("stuck: earn for upgrades");
    }

    private bool Recovering => _now < _recoverUntil;

    private Intent Remember(Intent i)
    {
        Account(i);
        lastWhy = i.why;
        return i;
    }

    private string? _panelText;
    private int _panelTask = -1;

    private void ReadTask()
    {
        // the panel is read again only when its text is another string than the one read last
        var text = _v.PanelText;
        if (!ReferenceEquals(text, _panelText)) { _panelText = text; _panelTask = TaskTable.IndexOf(text); }
        int i = _panelTask;
        if (i >= 0 && i != task)
        {
            task = i;
            _shopDone = false;
            _stallSite = null;
        }
    }

    // ---------- air ----------

    /// <summary>A retreat to the air when the life left would not carry the diver back, else null.</summary>
    private Intent? Safety()
    {
        var v = _v;
        if (!v.HasLife) return null;
        var pos = v.PlayerPos;
        if (!v.NearestAir(pos, out var centre, out float radius)) return null;
        float outside = MathF.Max(0f, Surface(pos, centre) - radius);
        if (_retreating)
        {
            if (v.Covered && v.Life >= v.MaxLife * 0.95f) _retreating = false;
            else return Intent.Walk(Inside(pos, centre, radius), 0.8f, "back to the air");
        }
        if (!v.Covered && v.Life < LifeToReach(outside) + 10f)
        {
            _retreating = true;
            return Intent.Walk(Inside(pos, centre, radius), 0.8f, "back to the air");
        }
        return null;
    }

    // a shot holds the stick but not the air; keep a second's margin for the frames around it
    private float LifeToReach(float distance) => Travel(distance) + ShotSeconds * _v.LifeDrain;

    private float Travel(float distance) => distance / _v.WalkSpeed * _v.LifeDrain * 1.15f;

    private const float ShotSeconds = 1f;

    /// <summary>Whether a trip from the air to a point and a stay there of the given seconds fits in the life the diver has.</summary>
    private bool Affordable(Vector3 point, float stay)
    {
        var v = _v;
        if (!v.HasLife || !v.NearestAir(point, out var c, out float r)) return true;
        float outside = MathF.Max(0f, Surface(point, c) - r);
        if (outside <= 0.01f) return true;
        float need = Travel(outside) * 2f + (ShotSeconds + stay) * v.LifeDrain + 10f;
        return need < v.MaxLife;
    }

    /// <summary>Before leaving the air for a point, stand until life is up to what the trip needs.</summary>
    private bool MustRefill(Vector3 point, float stay)
    {
        var v = _v;
        if (!v.HasLife || !v.Covered || !v.NearestAir(point, out var c, out float r)) return false;
        float outside = MathF.Max(0f, Surface(point, c) - r);
        if (outside <= 0.01f) return false;
        return v.Life < MathF.Min(v.MaxLife * 0.98f, Travel(outside) * 2f + (ShotSeconds + stay) * v.LifeDrain + 10f);
    }

    private static Vector3 Inside(Vector3 pos, Vector3 centre, float radius)
    {
        var up = Vector3.Normalize(centre);
        var d = Tangent(pos - centre, up);
        float len = d.Length();
        if (len < 0.01f) return centre;
        float keep = MathF.Max(0f, MathF.Min(len, radius - 2.5f));
        return centre + d / len * keep;
    }

    public static Vector3 Tangent(Vector3 d, Vector3 up) => d - up * Vector3.Dot(d, up);

    /// <summary>Distance along the ground between two points (the arc over the planet at a's height; heights are ignored).</summary>
    public static float Surface(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-3f || lb < 1e-3f) return Vector3.Distance(a, b);
        float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return la * MathF.Acos(cos);
    }

    // ---------- the plan ----------

    private Intent Plan()
    {
        _grinding = false;
        var v = _v;
        if (v.helper != null && v.helper.unlocked && v.helper.isHungry && v.Count(CollectableTypes.SeaWeed) + v.BagFree > 0
            && Affordable(v.helper.transform.position, 2f))
            return Deliver(v.helper, v.helper.sceneObject, true, "feed the helper");
        switch (TaskTable.NameOf(task))
        {
            case "wood1": return Harvest(CollectableTypes.Wood, "wood for the task");
            case "shop1":
            case "shop2": return GoShop("task: the shop");
            case "weed1": return Harvest(CollectableTypes.SeaWeed, "sea weed for the task");
            case "drop1":
            case "point1":
            case "point2":
            case "expand1": return v.dome1 != null && !v.dome1.maxed ? Deliver(v.dome1, v.dome1.sceneObject, true, "grow the dome") : Economy();
            case "machine1": return v.stoneMachine != null && !v.stoneMachine.unlocked ? Deliver(v.stoneMachine, v.stoneMachine.sceneObject, true, "unlock the stone machine") : Economy();
            case "machine2": return v.stoneMachine != null ? Collect(v.stoneMachine.sceneObject, "collect stone") : Economy();
            case "moneymachine1": return v.moneyUnlock != null && !v.moneyUnlock.unlocked && v.moneyPad != null ? Deliver(v.moneyUnlock, v.moneyPad, true, "unlock the money machine") : Economy();
            case "moneymachinehint": return CollectCoins();
            case "unlockarea1": return v.gate != null && !v.gate.open ? Deliver(v.gate, v.gate.sceneObject, false, "open the gate") : Economy();
            case "npc1": return v.helper != null && !v.helper.unlocked ? Deliver(v.helper, v.helper.sceneObject, true, "hire the helper") : Economy();
            case "fishmachine1": return v.fishFarm != null && !v.fishFarm.unlocked ? Deliver(v.fishFarm, v.fishFarm.sceneObject, true, "unlock the fish farm") : Economy();
            case "diamachine1": return v.diamondMachine != null && !v.diamondMachine.unlocked ? Deliver(v.diamondMachine, v.diamondMachine.sceneObject, true, "unlock the diamond machine") : Economy();
            case "expand2": return v.dome2 != null && !v.dome2.maxed ? Deliver(v.dome2, v.dome2.sceneObject, true, "build the second dome") : Economy();
            default: return Economy();
        }
    }

    /// <summary>
    /// Once the tasks run out (or on a floor without them): keep the helper fed, spend coins where they lift the
    /// slowest part of the loop, open what is still locked in the order the first floor teaches, grow every dome to
    /// its top, and earn.
    /// </summary>
    private Intent Economy()
    {
        var v = _v;
        if (v.helper != null && v.helper.unlocked && v.helper.isHungry) return Deliver(v.helper, v.helper.sceneObject, true, "feed the helper");
        if (BestBuy(out var site, out _, out bool affordable) && affordable)
            return site == null ? GoShop("spend coins") : UpgradeSite(site);
        var open = OpenNext();
        if (open.HasValue) return open.Value;
        var dome = NextDome();
        if (dome != null) return Deliver(dome, dome.sceneObject, true, dome == v.dome1 ? "grow the first dome" : "grow the second dome");
        return Grind("nothing else to do");
    }

    private bool GateOpen => _v.gate == null || _v.gate.open;

    /// <summary>The next locked site, in the order the tutorial of the first floor opens them.</summary>
    private Intent? OpenNext()
    {
        var v = _v;
        if (v.stoneMachine != null && !v.stoneMachine.unlocked) return Deliver(v.stoneMachine, v.stoneMachine.sceneObject, true, "unlock the stone machine");
        if (v.moneyUnlock != null && !v.moneyUnlock.unlocked && v.moneyPad != null) return Deliver(v.moneyUnlock, v.moneyPad, true, "unlock the money machine");
        if (v.gate != null && !v.gate.open) return Deliver(v.gate, v.gate.sceneObject, false, "open the gate");
        if (v.helper != null && !v.helper.unlocked) return Deliver(v.helper, v.helper.sceneObject, true, "hire the helper");
        if (v.fishFarm != null && !v.fishFarm.unlocked) return Deliver(v.fishFarm, v.fishFarm.sceneObject, true, "unlock the fish farm");
        if (v.diamondMachine != null && !v.diamondMachine.unlocked && GateOpen) return Deliver(v.diamondMachine, v.diamondMachine.sceneObject, true, "unlock the diamond machine");
        return null;
    }

    /// <summary>A dome still below its top that takes deliveries now: the one with the smaller gap first.</summary>
    private World.CenterPoint? NextDome()
    {
        var v = _v;
        World.CenterPoint? best = null;
        int bestGap = int.MaxValue;
        Consider(v.dome1, true);
        Consider(v.dome2, GateOpen);
        return best;

        void Consider(World.CenterPoint? d, bool reachable)
        {
            if (d == null || d.maxed || !reachable) return;
            int gap = 0;
            foreach (var n in d.allNeeds) gap += Math.Max(0, n.curCollection);
            if (!d.canCollect || d.incCover || gap >= bestGap) return;
            // a dome out of the air's reach waits until the nearer one has grown (or life has)
            Reach(d.sceneObject, out var at, out _);
            if (!Affordable(at, 3f)) { _airBlocked = true; return; }
            bestGap = gap;
            best = d;
        }
    }

    // ---------- what to buy ----------

    // seconds (decaying) the loop spent on each part: walking, harvesting, waiting on air, a full bag
    private float _walkTime, _harvestTime, _airTime, _fullTime;
    private float _lastDecide = -1f;
    // set while deciding: the air kept the bot from a target, or a site asks for more than the bag holds
    private bool _airBlocked, _bagBlocked;
    private const float PartHalfLife = 600f;

    /// <summary>Counts the time since the last decision to the part of the loop the last intent served.</summary>
    private void Account(Intent i)
    {
        float dt = _lastDecide < 0f ? 0f : Math.Clamp(_now - _lastDecide, 0f, 1f);
        _lastDecide = _now;
        if (dt <= 0f) return;
        float keep = MathF.Pow(0.5f, dt / PartHalfLife);
        _walkTime *= keep; _harvestTime *= keep; _airTime *= keep; _fullTime *= keep;
        var why = i.why;
        bool air = _airBlocked, bag = _bagBlocked;
        _airBlocked = _bagBlocked = false;
        if (air || why.StartsWith("back to the air", StringComparison.Ordinal) || why.StartsWith("fill up on air", StringComparison.Ordinal)) _airTime += dt;
        else if (bag || why.StartsWith("bag full", StringComparison.Ordinal) || why.StartsWith("make room", StringComparison.Ordinal)) _fullTime += dt;
        else if (i.act == Act.Walk) _walkTime += dt;
        else if (i.act == Act.Stand && _harvest != null) _harvestTime += dt;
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
    /// the helper (null site: the shop). Affordable when the coins cover it and the reserve the tasks keep.
    /// </summary>
    private bool BestBuy(out SceneObject? site, out int price, out bool affordable)
    {
        var v = _v;
        // what the buy rests on only changes between looks: once per decision is enough
        if (_buyLook != v.Look) { _buyLook = v.Look; FindBestBuy(); }
        site = _buySite;
        price = _buyPrice;
        affordable = price != int.MaxValue && v.Coins >= price + CoinReserve();
        return price != int.MaxValue;
    }

    private int _buyLook = -1;

    private void FindBestBuy()
    {
        var v = _v;
        _buySite = null;
        _buyPrice = int.MaxValue;
        _buyScore = 0f;
        if (CheapestWanted(out var row, out int rowPrice)) { _buyPrice = rowPrice; _buyScore = Lift(row!.name) / rowPrice; }
        // a machine's room and a helper's fuel are worth about half the slowest part of the diver's own loop
        ConsiderSite(v.stoneMachine?.unlocked == true ? v.stoneMachine.sceneObject : null, v.stoneMachine?.price ?? 0, 0.5f);
        ConsiderSite(v.diamondMachine?.unlocked == true && GateOpen ? v.diamondMachine.sceneObject : null, v.diamondMachine?.price ?? 0, 0.3f);
        ConsiderSite(v.fishFarm?.unlocked == true && GateOpen ? v.fishFarm.sceneObject : null, v.fishFarm?.price ?? 0, 0.3f);
        ConsiderSite(v.helper?.unlocked == true ? v.helper.sceneObject : null, v.helper?.price ?? 0, 0.4f);
    }

    private SceneObject? _buySite;
    private int _buyPrice;
    private float _buyScore;

    private void ConsiderSite(SceneObject? o, int p, float lift)
    {
        if (o == null || p <= 0 || UpgradeButton(o) == null) return;
        float score = lift / p;
        if (score > _buyScore) { _buyScore = score; _buyPrice = p; _buySite = o; }
    }

    /// <summary>The world button that upgrades a machine (beside it) or a helper (beside its pile), while shown.</summary>
    private Transform? UpgradeButton(SceneObject site)
    {
        var v = _v;
        var under = v.helper != null && site == v.helper.sceneObject ? v.helperPile : site;
        var b = under == null ? null : v.UpgradeButtonUnder(under);
        return b != null && b.sceneObject.ActiveInHierarchy ? b.transform : null;
    }

    private Intent UpgradeSite(SceneObject site)
    {
        var v = _v;
        var button = UpgradeButton(site);
        if (button == null) return Grind("no upgrade button");
        var at = v.helper != null && site == v.helper.sceneObject && v.helperPile != null ? v.helperPile : site;
        Reach(at, out var c, out float r);
        if (MustRefill(c, 2f)) return Intent.Stand("fill up on air first");
        if (Surface(v.PlayerPos, c) > r + 2f) return Intent.Walk(c, r + 2f, Join("upgrade ", site.name));
        return Intent.Tap(button.position, Join("upgrade ", site.name));
    }

    // ---------- gathering ----------

    private Intent Harvest(CollectableTypes kind, string why)
    {
        var v = _v;
        if (v.BagFree == 0) return SellOrDeliverFull(why);
        var pos = v.PlayerPos;
        if (_harvest != null && (!Whole(_harvest) || _harvest.collectableTypes != kind || _now - _harvestSince > 14f)) _harvest = null;
        if (_harvest == null)
        {
            float best = float.PositiveInfinity;
            for (int i = 0; i < v.harvestables.Count; i++)
            {
                var h = v.harvestables[i];
                if (h.collectableTypes != kind || !Whole(h)) continue;
                var p = h.transform.position;
                if (!Affordable(p, 4f)) { _airBlocked = true; continue; }
                float d = Vector3.Distance(pos, p);
                if (d < best) { best = d; _harvest = h; }
            }
            _harvestSince = _now;
            if (_harvest == null) return kind == CollectableTypes.Stone && v.stoneMachine != null && v.stoneMachine.unlocked
                ? Collect(v.stoneMachine.sceneObject, "stone from the machine")
                : Intent.Stand(Join("waiting to grow back: ", KindName(kind)));
        }
        var at = _harvest.transform.position;
        if (MustRefill(at, 4f)) return Intent.Stand("fill up on air first");
        float range = v.controller!.Range > 0 ? v.controller.Range : 3.5f;
        // stand once the diver works on something within reach of the chosen one
        if (Vector3.Distance(pos, at) <= range - 0.3f && v.controller.target != null) return Intent.Stand(why);
        return Intent.Walk(at, 1.2f, why);
    }

    private static bool Whole(TakeDamage h) => h.sceneObject.ActiveInHierarchy && h.sceneObject.tag != "Untagged";

    private Intent SellOrDeliverFull(string why)
    {
        // nothing spare to sell: make room anyway with the kind the work at hand asks least for
        _makeRoom = SellableCount() == 0;
        return GoShop("bag full: sell");
    }

    // ---------- sites ----------

    /// <summary>Fill the site's open needs into a carry plan, gather the largest gap, else walk in and stand.</summary>
    private Intent Deliver(INeedGoods site, SceneObject at, bool standStill, string why)
    {
        var v = _v;
        int sum = ReadNeeds(site);
        if (sum <= 0)
        {
            if (site is World.CenterPoint cp && cp.incCover) return Intent.Stand("watch the dome grow");
            // everything delivered but the ring not grown yet: it grows while the diver stands still inside
            if (site is World.CenterPoint done && !done.maxed && done.canCollect) return StandAt(site, at, 0, true, Join("let it grow: ", why));
            return site == v.moneyMachine ? Intent.Stand(Join("site complete: ", why)) : Grind(Join("site busy: ", why));
        }
        Reach(at, out var siteCentre, out _);
        if (!Affordable(siteCentre, 3f)) { _airBlocked = true; return Grind(Join("too far for the air I have: ", why)); }
        if (sum > v.BagCapacity) _bagBlocked = true;
        int cap = v.BagCapacity;
        int reserveOther = 0;
        // the money machine takes recipe after recipe: carry as many as fit
        int times = site == v.moneyMachine ? Math.Max(1, cap / sum) : 1;
        for (int k = 0; k < Kinds; k++) _want[k] = _need[k] * times;
        if (sum * times > cap)
            for (int k = 0; k < Kinds; k++) _want[k] = _need[k] * cap / sum;
        int gapKind = -1, gap = 0;
        bool holdsSome = false;
        for (int k = 0; k < Kinds; k++)
        {
            if (_need[k] <= 0) continue;
            int have = v.Count((CollectableTypes)k);
            if (have > 0) holdsSome = true;
            int g = _want[k] - have;
            if (g > gap) { gap = g; gapKind = k; }
        }
        for (int k = 0; k < Kinds; k++) if (_need[k] <= 0) reserveOther += v.Count((CollectableTypes)k);
        bool full = v.BagFree == 0;
        if (gapKind >= 0 && !full && !(holdsSome && AtSite(at)))
        {
            var kind = (CollectableTypes)gapKind;
            if (kind == CollectableTypes.Stone && v.stoneMachine != null && v.stoneMachine.unlocked && v.stoneMachine.cur > 0 && site != v.stoneMachine)
                return Collect(v.stoneMachine.sceneObject, Join("stone from the machine for: ", why));
            return Harvest(kind, Join(GatherWhy[gapKind], why));
        }
        if (full && !holdsSome && reserveOther > 0) return GoShop(Join("make room: ", why));
        if (!holdsSome) return Intent.Stand(Join("nothing to bring: ", why));
        return StandAt(site, at, sum, standStill, why);
    }

    /// <summary>Walk in; stand while the counts go down; step out and back when they stop.</summary>
    private Intent StandAt(object site, SceneObject at, int needSum, bool standStill, string why)
    {
        var v = _v;
        Reach(at, out var centre, out float reach);
        if (MustRefill(centre, 4f)) return Intent.Stand("fill up on air first");
        if (_stallSite != site) { _stallSite = site; _lastNeedSum = needSum; _needChangedAt = _now; }
        if (needSum != _lastNeedSum) { _lastNeedSum = needSum; _needChangedAt = _now; }
        if (Surface(v.PlayerPos, centre) > reach) { _needChangedAt = _now; return Intent.Walk(centre, reach, why); }
        if (_now - _needChangedAt > 2.5f)
        {
            // a site that took nothing for a while wants the diver to leave and come back
            BounceFrom(centre, reach);
            _needChangedAt = _now + 3f;
        }
        return standStill ? Intent.Stand(why) : Intent.Walk(centre, 0.3f, why);
    }

    private bool AtSite(SceneObject at)
    {
        Reach(at, out var c, out float r);
        return Surface(_v.PlayerPos, c) <= r + 0.5f;
    }

    private void BounceFrom(Vector3 centre, float reach)
    {
        var pos = _v.PlayerPos;
        var up = Vector3.Normalize(pos);
        var d = Tangent(pos - centre, up);
        if (d.LengthSquared() < 0.01f) d = Tangent(Vector3.UnitZ, up);
        _bounceTo = centre + Vector3.Normalize(d) * (reach + 4f);
        _bounceUntil = _now + 1.6f;
    }

    // where to stand for each site, worked out once per look
    private readonly List<(SceneObject at, int look, Vector3 centre, float reach)> _reaches = new();

    private void Reach(SceneObject at, out Vector3 centre, out float reach)
    {
        int look = _v.Look;
        int i = 0;
        while (i < _reaches.Count && _reaches[i].at != at) i++;
        if (i < _reaches.Count && _reaches[i].look == look) { (_, _, centre, reach) = _reaches[i]; return; }
        StandingPlace(at, out centre, out reach);
        if (i < _reaches.Count) _reaches[i] = (at, look, centre, reach);
        else _reaches.Add((at, look, centre, reach));
    }

    /// <summary>Where to stand for a site: inside its trigger volume, with a margin.</summary>
    private void StandingPlace(SceneObject at, out Vector3 centre, out float reach)
    {
        _v.VolumeOf(at, out var s, out var box);
        if (s != null)
        {
            centre = s.transform.TransformPoint(s.center);
            reach = MathF.Max(0.5f, s.radius * MathF.Abs(s.transform.lossyScale.X) - 0.6f);
            return;
        }
        if (box != null)
        {
            centre = box.transform.TransformPoint(box.center);
            var sc = box.transform.lossyScale;
            reach = MathF.Max(0.4f, MathF.Min(box.size.X * MathF.Abs(sc.X), box.size.Z * MathF.Abs(sc.Z)) * 0.5f - 0.6f);
            return;
        }
        centre = at.transform.position;
        reach = 1.2f;
    }

    /// <summary>What a site still asks for, per kind, as its labels show; returns the total.</summary>
    private int ReadNeeds(INeedGoods site)
    {
        Array.Clear(_need);
        site.AddNeeds(_need);
        int sum = 0;
        for (int k = 0; k < Kinds; k++) sum += _need[k];
        return sum;
    }

    /// <summary>Earn coins for upgrades: spend what is there, else run the money machine, else sell wood.</summary>
    private Intent Grind(string why)
    {
        var v = _v;
        if (BestBuy(out var site, out _, out bool affordable) && affordable)
            return site == null ? GoShop(Join("spend coins: ", why)) : UpgradeSite(site);
        if (v.moneyMachine != null && v.moneyUnlock != null && v.moneyUnlock.unlocked) return MoneyCycle();
        _grinding = true;
        return Harvest(CollectableTypes.Wood, Join("wood to sell: ", why));
    }

    /// <summary>Stand in a machine's trigger while it hands out what it made.</summary>
    private Intent Collect(SceneObject machine, string why)
    {
        if (_v.BagFree == 0) return SellOrDeliverFull(why);
        Reach(machine, out var c, out float r);
        if (MustRefill(c, 6f)) return Intent.Stand("fill up on air first");
        if (Surface(_v.PlayerPos, c) > r) return Intent.Walk(c, r, why);
        return Intent.Stand(why);
    }

    private Intent CollectCoins()
    {
        var v = _v;
        if (v.collectMoney == null) return Economy();
        // nothing stored to collect yet: make a bundle first
        if (v.moneyMachine is { activeMoney: < 0 }) return MoneyCycle();
        var spot = v.collectMoney.sceneObject;
        Reach(spot, out var c, out float r);
        bool at = Surface(v.PlayerPos, c) <= r;
        if (!at) { _collectSince = -1f; return Intent.Walk(c, r, "collect the money"); }
        if (_collectSince < 0f) _collectSince = _now;
        // nothing paid out for a while: feed the machine a recipe, then come back
        if (_now - _collectSince > 4f && v.moneyMachine != null) { _collectSince = -1f; return MoneyCycle(); }
        return Intent.Walk(c, 0.3f, "collect the money");
    }

    /// <summary>Stone and wood into the money machine, then the bundles from the collection spot.</summary>
    private Intent MoneyCycle()
    {
        var v = _v;
        var m = v.moneyMachine!;
        if (m.activeMoney >= 2 && v.collectMoney != null)
        {
            Reach(v.collectMoney.sceneObject, out var c, out float r);
            return Intent.Walk(c, MathF.Min(r, 0.6f), "collect the bundles");
        }
        return Deliver(m, m.sceneObject, true, "feed the money machine");
    }

    // ---------- the shop ----------

    private int _sellGeneration = -1;

    // found again in each scene: the next level's shop is a new one
    private SellUpgrade? Sell
    {
        get
        {
            if (_sellGeneration != _v.Generation) { _sell = null; _sellGeneration = _v.Generation; }
            return _sell ??= UiManager.Instance?.sceneObject.GetComponent<SellUpgrade>() ?? _v.Host.Scene.FindComponent<SellUpgrade>();
        }
    }

    private Intent GoShop(string why)
    {
        var v = _v;
        if (v.shop == null) return Intent.Stand("no shop");
        Reach(v.shop, out var c, out float r);
        bool inside = Surface(v.PlayerPos, c) <= r + 0.8f;
        if (_shopDone && inside) { BounceFrom(c, r); _shopDone = false; _shopLeftAt = _now; return Intent.Walk(_bounceTo, 0.8f, "leave the shop"); }
        if (inside && _now - _shopLeftAt > 1.5f)
        {
            // the shop opens on entering; still closed means it wants a fresh entry
            BounceFrom(c, r);
            _shopLeftAt = _now;
            return Intent.Walk(_bounceTo, 0.8f, "re-enter the shop");
        }
        return Intent.Walk(c, MathF.Min(r, 0.8f), why);
    }

    private int CoinReserve() => !Recovering && task >= 0 && task <= 10 ? 60 : 0;

    private Intent AtShop()
    {
        var v = _v;
        _shopLeftAt = _now;
        var sell = Sell;
        string name = TaskTable.NameOf(task);
        bool mustBuy = name == "shop2" || name == "shop1" || (Recovering && v.BagFree > 0);
        if (sell != null && CheapestWanted(out var row, out int price) && v.Coins >= price && (mustBuy || v.Coins >= price + CoinReserve()))
        {
            if (v.SellPageShown) return PressNamed(v.shopPanel!, "UpgradeTab", "upgrade tab");
            var buy = row!.priceTxt?.transform.parent?.Find("BuyButton");
            if (buy != null) { _shopDone = true; return Intent.Press(buy.sceneObject, Join("buy ", row.name)); }
        }
        // nothing to buy: sell what is spare, even when the visit was meant for buying (a stuck bot needs the coins)
        if (sell != null && name != "shop2")
        {
            int kind = SellableKind();
            if (kind >= 0)
            {
                if (!v.SellPageShown) return PressNamed(v.shopPanel!, "SellTab", "sell tab");
                var rowObj = v.sellPage!.transform.Find(SellRow[kind]);
                var btn = rowObj?.Find("SellButton");
                if (btn != null) { _shopDone = true; _makeRoom = false; return Intent.Press(btn.sceneObject, Join("sell ", KindName((CollectableTypes)kind))); }
            }
        }
        _shopDone = true;
        _makeRoom = false;
        return Close(v.shopPanel!, "close the shop");
    }

    /// <summary>The shop row that lifts the slowest part of the loop the most per coin.</summary>
    private bool CheapestWanted(out UpgradeData? row, out int price)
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
            _priceText = new string?[sell.allUpgrades.Length];
            _price = new int[sell.allUpgrades.Length];
        }
        if (!ReferenceEquals(_priceText[row], text)) { _price[row] = SceneView.ParseLeadingInt(text, int.MaxValue); _priceText[row] = text; }
        return _price[row];
    }

    /// <summary>A kind in the bag that nothing the bot is working towards asks for.</summary>
    private int SellableKind()
    {
        if (_makeRoom)
        {
            int best = -1, most = 0;
            for (int k = 0; k < Kinds; k++)
            {
                int n = _v.Count((CollectableTypes)k);
                if (_need[k] > 0) n /= 4;
                if (n > most) { most = n; best = k; }
            }
            return best;
        }
        for (int k = Kinds - 1; k >= 0; k--)
            if (_v.Count((CollectableTypes)k) > 0 && !Reserved((CollectableTypes)k)) return k;
        return -1;
    }

    private int SellableCount()
    {
        int n = 0;
        for (int k = 0; k < Kinds; k++) if (!Reserved((CollectableTypes)k)) n += _v.Count((CollectableTypes)k);
        return n;
    }

    private bool Reserved(CollectableTypes kind)
    {
        var v = _v;
        string name = TaskTable.NameOf(task);
        switch (kind)
        {
            case CollectableTypes.Wood:
                if (_grinding) return false;
                return task <= 11 || (v.dome1 != null && !v.dome1.maxed) || (v.moneyUnlock != null && v.moneyUnlock.unlocked);
            case CollectableTypes.SeaWeed:
                return task <= 5 || name == "fishmachine1" || (v.dome1 != null && !v.dome1.maxed) || (v.helper != null && v.helper.unlocked);
            case CollectableTypes.Stone:
                return task <= 15 || (v.dome2 != null && !v.dome2.maxed) || (v.moneyUnlock != null && v.moneyUnlock.unlocked);
            case CollectableTypes.Barrel:
                return (v.gate != null && !v.gate.open) || (v.dome2 != null && !v.dome2.maxed);
            case CollectableTypes.Diamond:
                return v.diamondMachine != null && !v.diamondMachine.unlocked;
            default:
                return false;
        }
    }

    private Intent PressNamed(SceneObject panel, string child, string why)
    {
        var t = panel.transform.Find(child);
        return t != null ? Intent.Press(t.sceneObject, why) : Close(panel, why);
    }

    private static Intent Close(SceneObject panel, string why)
    {
        var t = panel.transform.Find("Close");
        return t != null ? Intent.Press(t.sceneObject, why) : Intent.Stand(why);
    }
}
