using System.Numerics;
using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Sites;
using Seafloor.Game.World;

namespace Seafloor.Game.Autoplay;

/// <summary>
/// The bot's judgement: from what <see cref="SceneView"/> shows it picks the next move. It follows the task text,
/// gathers what a site asks for, delivers standing still, sells when the bag is full, buys useful upgrades and turns
/// back to a dome while it still has the air to get there. It decides where to go; what to buy is
/// <see cref="BuyPlan"/>'s, what to keep <see cref="ReservePlan"/>'s, how far the air reaches <see cref="AirPlan"/>'s.
/// </summary>
public sealed class Planner
{
    private static readonly int Kinds = SceneView.KindCount;

    private readonly SceneView _v;
    private readonly int[] _need = new int[Kinds];
    private readonly int[] _want = new int[Kinds];
    private readonly AirPlan _air;
    private readonly StandingPlaces _places;
    private readonly BuyPlan _buys;
    private readonly ReservePlan _reserve;
    private readonly Reasons _reasons = new();

    /// <summary>The last task the panel named; kept while the panel shows a message or is hidden.</summary>
    public int task = -1;
    public string lastWhy = "";

    private TakeDamage? _harvest;
    private double _harvestSince;
    private bool _shopDone;
    private double _shopLeftAt = -100.0;
    private Vector3 _bounceTo;
    private double _bounceUntil = -1.0;
    // a trip to the shop to make room is kept to until the shop opens: a piece landing in the bag on the way
    // flipped the bag between full and not, and the bot between the shop and the site, for many minutes
    private double _roomUntil = -1.0;
    private int _lastNeedSum = -1;
    private double _needChangedAt;
    private object? _stallSite;
    private double _collectSince = -1.0;
    private double _now;
    private int _lastTask = -2, _lastCoins = -1, _lastBag = -1;
    private double _progressAt;
    private double _recoverUntil = -1.0;

    /// <summary>How long nothing may change (task, coins, bag) before the bot tries another way.</summary>
    public float stallSeconds = 60f;
    public int Recoveries { get; private set; }

    public Planner(SceneView view)
    {
        _v = view;
        _air = new AirPlan(view);
        _places = new StandingPlaces(view);
        _buys = new BuyPlan(view);
        _reserve = new ReservePlan(view, _need);
    }

    public Intent Decide(double now)
    {
        _now = now;
        var v = _v;
        v.Refresh();
        if (_planGeneration != v.Generation) NewScene(v.Generation);
        // the panels that wait for the player go first: the welcome panel stands over the home screen
        if (v.WelcomeShown) return Intent.Press(v.welcomeCollect!, "collect the time away");
        if (v.HomeShown && v.playButton != null) return Intent.Press(v.playButton, "play");
        if (v.FailedShown) return Intent.Press(v.retryButton!, "retry the level");
        if (v.SuccessShown) return Intent.Press(v.continueButton!, "on to the next level");
        if (!v.HasPlayer || !v.Playing) return Intent.Wait("not playing");
        ReadTask();
        if (v.Dead) return Intent.Wait("respawning");
        if (v.ShopOpen) return AtShop();
        if (v.machinePanel != null && v.machinePanel.ActiveInHierarchy) return Close(v.machinePanel, "close machine panel");
        if (v.bagPanel != null && v.bagPanel.ActiveInHierarchy) return Close(v.bagPanel, "close bag panel");
        if (v.StickFrozen) return Intent.Stand("shot playing");

        var safety = _air.Safety();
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
        _places.Clear();
        task = -1;
        _harvest = null;
        _stallSite = null;
        _air.Reset();
        _shopDone = false;
        _bounceUntil = _recoverUntil = _roomUntil = -1f;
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
        if (v.BagFree == 0 || (v.BagTotal > v.BagCapacity / 2 && _reserve.SellableCount(task) > 0))
        {
            _reserve.makeRoom = _reserve.SellableCount(task) == 0;
            return GoShop("stuck: sell to make room");
        }
        if (_buys.CheapestWanted(out _, out int price) && v.Coins >= price) return GoShop("stuck: buy an upgrade");
        return Grind("stuck: earn for upgrades");
    }

    private bool Recovering => _now < _recoverUntil;

    private int CoinReserve => ReservePlan.Coins(task, Recovering);

    private Intent Remember(Intent i)
    {
        _buys.Account(i, _now, _harvest != null);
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

    // ---------- the plan ----------

    private Intent Plan()
    {
        _reserve.grinding = false;
        var v = _v;
        if (v.helper != null && v.helper.unlocked && v.helper.isHungry && v.Count(CollectableTypes.SeaWeed) + v.BagFree > 0
            && _air.Affordable(v.helper.transform.position, 2f))
            return Deliver(v.helper, v.helper.sceneObject, true, "feed the helper");
        if (Hungry(v.helper2) && v.Count(v.helper2!.thingAsFuel) + v.BagFree > 0 && _air.Affordable(v.helper2.transform.position, 2f))
            return Deliver(v.helper2, v.helper2.sceneObject, true, "feed the barrel diver");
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
            case "moneymachinehint": return v.moneyMachine != null && v.collectMoney != null ? CollectCoins(v.moneyMachine, v.collectMoney) : Economy();
            case "unlockarea1": return v.gate != null && !v.gate.open ? Deliver(v.gate, v.gate.sceneObject, false, "open the gate") : Economy();
            case "npc1": return v.helper != null && !v.helper.unlocked ? Deliver(v.helper, v.helper.sceneObject, true, "hire the helper") : Economy();
            case "fishmachine1": return v.fishFarm != null && !v.fishFarm.unlocked ? Deliver(v.fishFarm, v.fishFarm.sceneObject, true, "unlock the fish farm") : Economy();
            case "diamachine1": return v.diamondMachine != null && !v.diamondMachine.unlocked ? Deliver(v.diamondMachine, v.diamondMachine.sceneObject, true, "unlock the diamond machine") : Economy();
            case "expand2": return v.dome2 != null && !v.dome2.maxed ? Deliver(v.dome2, v.dome2.sceneObject, true, "build the second dome") : Economy();
            case "expand3": return v.dome3 != null && v.dome3.isLocked ? Deliver(v.dome3, v.dome3.sceneObject, true, "open the air station") : Economy();
            case "press1": return v.pressUnlock != null && !v.pressUnlock.unlocked && v.pressPad != null ? Deliver(v.pressUnlock, v.pressPad, true, "open the coral press") : Economy();
            case "press2": return v.press != null && v.pressCollect != null ? CollectCoins(v.press, v.pressCollect) : Economy();
            case "npc2": return v.helper2 != null && !v.helper2.unlocked ? Deliver(v.helper2, v.helper2.sceneObject, true, "hire the barrel diver") : Economy();
            case "pearl1": return Harvest(CollectableTypes.Pearl, "pearls for the task");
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
        if (Hungry(v.helper2)) return Deliver(v.helper2!, v.helper2!.sceneObject, true, "feed the barrel diver");
        if (_buys.BestBuy(CoinReserve, out var site, out _, out bool affordable) && affordable)
            return site == null ? GoShop("spend coins") : UpgradeSite(site);
        var open = OpenNext();
        if (open.HasValue) return open.Value;
        var dome = NextDome();
        if (dome != null) return Deliver(dome, dome.sceneObject, true, dome == v.dome1 ? "grow the first dome" : dome == v.dome2 ? "grow the second dome" : "grow the air station");
        return Grind("nothing else to do");
    }

    private static bool Hungry(HelperMain? h) => h != null && h.unlocked && h.isHungry;

    /// <summary>The next locked site, in the order the tutorial of the first floor opens them.</summary>
    private Intent? OpenNext()
    {
        var v = _v;
        if (v.stoneMachine != null && !v.stoneMachine.unlocked) return Deliver(v.stoneMachine, v.stoneMachine.sceneObject, true, "unlock the stone machine");
        if (v.moneyUnlock != null && !v.moneyUnlock.unlocked && v.moneyPad != null) return Deliver(v.moneyUnlock, v.moneyPad, true, "unlock the money machine");
        if (v.pressUnlock != null && !v.pressUnlock.unlocked && v.pressPad != null) return Deliver(v.pressUnlock, v.pressPad, true, "open the coral press");
        if (v.gate != null && !v.gate.open) return Deliver(v.gate, v.gate.sceneObject, false, "open the gate");
        if (v.helper != null && !v.helper.unlocked) return Deliver(v.helper, v.helper.sceneObject, true, "hire the helper");
        if (v.fishFarm != null && !v.fishFarm.unlocked && v.Reachable(v.fishFarm.transform.position)) return Deliver(v.fishFarm, v.fishFarm.sceneObject, true, "unlock the fish farm");
        if (v.helper2 != null && !v.helper2.unlocked && v.fishFarm is { unlocked: true }) return Deliver(v.helper2, v.helper2.sceneObject, true, "hire the barrel diver");
        if (v.diamondMachine != null && !v.diamondMachine.unlocked && v.GateOpen) return Deliver(v.diamondMachine, v.diamondMachine.sceneObject, true, "unlock the diamond machine");
        for (int i = 0; i < v.otherProducers.Count; i++)
        {
            var m = v.otherProducers[i];
            if (!m.unlocked && v.Reachable(m.transform.position)) return Deliver(m, m.sceneObject, true, _reasons.Join("unlock ", m.title));
        }
        return null;
    }

    /// <summary>A dome still below its top that takes deliveries now: the one with the smaller gap first.</summary>
    private World.CenterPoint? NextDome()
    {
        var v = _v;
        World.CenterPoint? best = null;
        int bestGap = int.MaxValue;
        for (int i = 0; i < v.domes.Count; i++) Consider(v.domes[i], v.Reachable(v.domes[i].transform.position));
        return best;

        void Consider(World.CenterPoint? d, bool reachable)
        {
            if (d == null || d.maxed || !reachable) return;
            int gap = 0;
            foreach (var n in d.allNeeds) gap += Math.Max(0, n.curCollection);
            if (!d.canCollect || d.incCover || gap >= bestGap) return;
            // a dome out of the air's reach waits until the nearer one has grown (or life has)
            _places.Reach(d.sceneObject, out var at, out _);
            if (!_air.Affordable(at, 3f)) { _buys.airBlocked = true; return; }
            bestGap = gap;
            best = d;
        }
    }

    private Intent UpgradeSite(SceneObject site)
    {
        var v = _v;
        var button = _buys.UpgradeButton(site);
        if (button == null) return Grind("no upgrade button");
        var at = v.helper != null && site == v.helper.sceneObject && v.helperPile != null ? v.helperPile : site;
        _places.Reach(at, out var c, out float r);
        if (_air.MustRefill(c, 2f)) return Intent.Stand("fill up on air first");
        if (Ground.Surface(v.PlayerPos, c) > r + 2f) return Intent.Walk(c, r + 2f, _reasons.Join("upgrade ", site.name));
        return Intent.Tap(button.position, _reasons.Join("upgrade ", site.name));
    }

    // ---------- gathering ----------

    private Intent Harvest(CollectableTypes kind, string why)
    {
        var v = _v;
        if (v.BagFree == 0) return SellOrDeliverFull(why);
        if (kind == CollectableTypes.Pearl) return Pearls(why);
        // fish are bred, not caught: the farm hands them out
        if (kind == CollectableTypes.Fish && v.fishFarm is { unlocked: true }) return Collect(v.fishFarm.sceneObject, _reasons.Join("fish from the farm for: ", why));
        // what a helper piled is quicker to take than to break
        if (Piled(v.helper, v.helperPile, kind)) return Collect(v.helperPile!, _reasons.Join("from the wood pile for: ", why));
        if (Piled(v.helper2, v.helper2Pile, kind)) return Collect(v.helper2Pile!, _reasons.Join("from the barrel pile for: ", why));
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
                if (!_air.Affordable(p, 4f)) { _buys.airBlocked = true; continue; }
                float d = Vector3.Distance(pos, p);
                if (d < best) { best = d; _harvest = h; }
            }
            _harvestSince = _now;
            if (_harvest == null)
            {
                if (kind == CollectableTypes.Stone && v.stoneMachine != null && v.stoneMachine.unlocked) return Collect(v.stoneMachine.sceneObject, "stone from the machine");
                var maker = OtherMaker(kind);
                return maker != null
                    ? Collect(maker.sceneObject, _reasons.Join("collect from ", maker.title))
                    : Intent.Stand(_reasons.Join("waiting to grow back: ", Reasons.KindName(kind)));
            }
        }
        var at = _harvest.transform.position;
        if (_air.MustRefill(at, 4f)) return Intent.Stand("fill up on air first");
        float range = v.controller!.Range > 0 ? v.controller.Range : 3.5f;
        // stand once the diver works on something within reach of the chosen one
        if (Vector3.Distance(pos, at) <= range - 0.3f && v.controller.target != null) return Intent.Stand(why);
        return Intent.Walk(at, 1.2f, why);
    }

    private bool Piled(HelperMain? h, SceneObject? pile, CollectableTypes kind) =>
        h != null && pile != null && kind == h.thingToCollect && _v.Reachable(pile.transform.position) && _air.Affordable(pile.transform.position, 4f)
        && pile.GetComponent<Storage>() is { collection: > 4 };

    /// <summary>Pearls come from the open shells: stand by the nearest one the air reaches until it gives its pearl.</summary>
    private Intent Pearls(string why)
    {
        var v = _v;
        var pos = v.PlayerPos;
        ShellMain? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < v.shells.Count; i++)
        {
            var s = v.shells[i];
            if (s.isCollected || !v.Reachable(s.transform.position)) continue;
            if (!_air.Affordable(s.transform.position, 4f)) { _buys.airBlocked = true; continue; }
            float d = Vector3.Distance(pos, s.transform.position);
            if (d < bestD) { bestD = d; best = s; }
        }
        if (best == null) return Grind(_reasons.Join("shells closed: ", why));
        var at = best.transform.position;
        if (_air.MustRefill(at, 4f)) return Intent.Stand("fill up on air first");
        if (Vector3.Distance(pos, at) <= 1.2f) return Intent.Stand(why);
        return Intent.Walk(at, 0.8f, why);
    }

    /// <summary>A site the bot knows by no name that holds some of a kind ready and can be walked to.</summary>
    private ProducingSite? OtherMaker(CollectableTypes kind)
    {
        var v = _v;
        for (int i = 0; i < v.otherProducers.Count; i++)
        {
            var m = v.otherProducers[i];
            if (m.unlocked && m.thing == kind && m.cur > 0 && v.Reachable(m.transform.position)) return m;
        }
        return null;
    }

    private static bool Whole(TakeDamage h) => h.sceneObject.ActiveInHierarchy && h.sceneObject.tag != "Untagged";

    private Intent SellOrDeliverFull(string why) => MakeRoom("bag full: sell");

    private Intent MakeRoom(string why)
    {
        // nothing spare to sell: make room anyway with the kind the work at hand asks least for
        _reserve.makeRoom = _reserve.SellableCount(task) == 0;
        if (_roomUntil < _now) _roomUntil = _now + RoomTripSeconds;
        return GoShop(why);
    }

    private const double RoomTripSeconds = 45.0;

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
            if (site is World.CenterPoint done && !done.maxed && done.canCollect) return StandAt(site, at, 0, true, _reasons.Join("let it grow: ", why));
            return site == v.moneyMachine || site == v.press ? Intent.Stand(_reasons.Join("site complete: ", why)) : Grind(_reasons.Join("site busy: ", why));
        }
        if (_now < _roomUntil) return MakeRoom(_reasons.Join("make room: ", why));
        _places.Reach(at, out var siteCentre, out _);
        if (!_air.Affordable(siteCentre, 3f)) { _buys.airBlocked = true; return Grind(_reasons.Join("too far for the air I have: ", why)); }
        if (sum > v.BagCapacity) _buys.bagBlocked = true;
        int cap = v.BagCapacity;
        int reserveOther = 0;
        // the money machine takes recipe after recipe: carry as many as fit
        int times = site == v.moneyMachine || site == v.press ? Math.Max(1, cap / sum) : 1;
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
        // a bag mostly full of what the site does not take carries little of what it does: sell the spare first
        int load = Math.Min(gap, cap / 4);
        if (gapKind >= 0 && v.BagFree < load && _reserve.SellableCount(task) >= load - v.BagFree) return GoShop(_reasons.Join("make room: ", why));
        if (gapKind >= 0 && !full && !(holdsSome && AtSite(at)))
        {
            var kind = (CollectableTypes)gapKind;
            if (kind == CollectableTypes.Stone && v.stoneMachine != null && v.stoneMachine.unlocked && v.stoneMachine.cur > 0 && site != v.stoneMachine)
                return Collect(v.stoneMachine.sceneObject, _reasons.Join("stone from the machine for: ", why));
            return Harvest(kind, _reasons.Join(Reasons.GatherWhy[gapKind], why));
        }
        if (full && !holdsSome && reserveOther > 0) return MakeRoom(_reasons.Join("make room: ", why));
        if (!holdsSome) return Intent.Stand(_reasons.Join("nothing to bring: ", why));
        return StandAt(site, at, sum, standStill, why);
    }

    /// <summary>Walk in; stand while the counts go down; step out and back when they stop.</summary>
    private Intent StandAt(object site, SceneObject at, int needSum, bool standStill, string why)
    {
        var v = _v;
        _places.Reach(at, out var centre, out float reach);
        if (_air.MustRefill(centre, 4f)) return Intent.Stand("fill up on air first");
        if (_stallSite != site) { _stallSite = site; _lastNeedSum = needSum; _needChangedAt = _now; }
        if (needSum != _lastNeedSum) { _lastNeedSum = needSum; _needChangedAt = _now; }
        if (Ground.Surface(v.PlayerPos, centre) > reach) { _needChangedAt = _now; return Intent.Walk(centre, reach, why); }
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
        _places.Reach(at, out var c, out float r);
        return Ground.Surface(_v.PlayerPos, c) <= r + 0.5f;
    }

    private void BounceFrom(Vector3 centre, float reach)
    {
        var pos = _v.PlayerPos;
        var up = Vector3.Normalize(pos);
        var d = Ground.Tangent(pos - centre, up);
        if (d.LengthSquared() < 0.01f) d = Ground.Tangent(Vector3.UnitZ, up);
        _bounceTo = centre + Vector3.Normalize(d) * (reach + 4f);
        _bounceUntil = _now + 1.6f;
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
        if (_buys.BestBuy(CoinReserve, out var site, out _, out bool affordable) && affordable)
            return site == null ? GoShop(_reasons.Join("spend coins: ", why)) : UpgradeSite(site);
        // the press's bundles are worth more: it turns first once open
        if (v.press != null && v.pressUnlock != null && v.pressUnlock.unlocked) return MoneyCycle(v.press, v.pressCollect);
        if (v.moneyMachine != null && v.moneyUnlock != null && v.moneyUnlock.unlocked) return MoneyCycle(v.moneyMachine, v.collectMoney);
        _reserve.grinding = true;
        return Harvest(CollectableTypes.Wood, _reasons.Join("wood to sell: ", why));
    }

    /// <summary>Stand in a machine's trigger while it hands out what it made.</summary>
    private Intent Collect(SceneObject machine, string why)
    {
        if (_v.BagFree == 0) return SellOrDeliverFull(why);
        _places.Reach(machine, out var c, out float r);
        if (_air.MustRefill(c, 6f)) return Intent.Stand("fill up on air first");
        if (Ground.Surface(_v.PlayerPos, c) > r) return Intent.Walk(c, r, why);
        return Intent.Stand(why);
    }

    private Intent CollectCoins(MoneyMachine machine, CollectMoney collect)
    {
        var v = _v;
        // nothing stored to collect yet: make a bundle first
        if (machine.activeMoney < 0) return MoneyCycle(machine, collect);
        var spot = collect.sceneObject;
        _places.Reach(spot, out var c, out float r);
        bool at = Ground.Surface(v.PlayerPos, c) <= r;
        if (!at) { _collectSince = -1f; return Intent.Walk(c, r, "collect the money"); }
        if (_collectSince < 0f) _collectSince = _now;
        // nothing paid out for a while: feed the machine a recipe, then come back
        if (_now - _collectSince > 4f) { _collectSince = -1f; return MoneyCycle(machine, collect); }
        return Intent.Walk(c, 0.3f, "collect the money");
    }

    /// <summary>The recipe into a money machine, then the bundles from its collection spot.</summary>
    private Intent MoneyCycle(MoneyMachine m, CollectMoney? collect)
    {
        if (m.activeMoney >= 2 && collect != null)
        {
            _places.Reach(collect.sceneObject, out var c, out float r);
            return Intent.Walk(c, MathF.Min(r, 0.6f), "collect the bundles");
        }
        return Deliver(m, m.sceneObject, true, m == _v.press ? "feed the coral press" : "feed the money machine");
    }

    // ---------- the shop ----------

    private Intent GoShop(string why)
    {
        var v = _v;
        if (v.shop == null) return Intent.Stand("no shop");
        _places.Reach(v.shop, out var c, out float r);
        bool inside = Ground.Surface(v.PlayerPos, c) <= r + 0.8f;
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

    private Intent AtShop()
    {
        var v = _v;
        _roomUntil = -1.0;
        _shopLeftAt = _now;
        var sell = _buys.Sell;
        string name = TaskTable.NameOf(task);
        bool mustBuy = name == "shop2" || name == "shop1" || (Recovering && v.BagFree > 0);
        if (sell != null && _buys.CheapestWanted(out var row, out int price) && v.Coins >= price && (mustBuy || v.Coins >= price + CoinReserve))
        {
            if (v.SellPageShown) return PressNamed(v.shopPanel!, "UpgradeTab", "upgrade tab");
            var buy = row!.priceTxt?.transform.parent?.Find("BuyButton");
            if (buy != null) { _shopDone = true; return Intent.Press(buy.sceneObject, _reasons.Join("buy ", row.name)); }
        }
        // nothing to buy: sell what is spare, even when the visit was meant for buying (a stuck bot needs the coins)
        if (sell != null && name != "shop2")
        {
            int kind = _reserve.SellableKind(task);
            if (kind >= 0)
            {
                if (!v.SellPageShown) return PressNamed(v.shopPanel!, "SellTab", "sell tab");
                var rowObj = v.sellPage!.transform.Find(Reasons.SellRow[kind]);
                var btn = rowObj?.Find("SellButton");
                if (btn != null) { _shopDone = true; _reserve.makeRoom = false; return Intent.Press(btn.sceneObject, _reasons.Join("sell ", Reasons.KindName((CollectableTypes)kind))); }
            }
        }
        _shopDone = true;
        _reserve.makeRoom = false;
        return Close(v.shopPanel!, "close the shop");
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
