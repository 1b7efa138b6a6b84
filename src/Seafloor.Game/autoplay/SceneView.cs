using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Physics;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Sites;
using Seafloor.Game.World;

namespace Seafloor.Game.Autoplay;

/// <summary>
/// What the bot sees: where things stand, the task text, the bag column, the coin counter, the life bar and the
/// counts the world labels show. It only reads; what it finds missing (a site not built yet) it treats as absent.
/// </summary>
public sealed class SceneView
{
    public static readonly int KindCount = Kinds.Count;

    private readonly GameHost _host;
    private Scene? _scene;
    private int _sceneVersion = -1;

    public SceneObject? player;
    public FirstPersonController? controller;
    public CheckCoverage? coverage;
    public DragController? stick;
    public SceneObject? joystickArea;
    public SceneObject? tutoPanel;
    public Text? tutoTxt;
    public Text? coinTxt;
    public Text? bagTxt;
    public readonly Text?[] kindTxt = new Text?[KindCount];
    public SceneObject? playButton;
    public SceneObject? continueButton;
    public SceneObject? shopPanel;
    public SceneObject? sellPage;
    public SceneObject? bagPanel;
    public SceneObject? machinePanel;
    /// <summary>Buttons of the panels that wait for the player before play goes on.</summary>
    public SceneObject? welcomeCollect, retryButton;

    public SceneObject? shop;
    public SphereCollider? shopTrigger;
    public CenterPoint? dome1, dome2, dome3;
    /// <summary>Every dome of the floor, in the table's order.</summary>
    public readonly List<CenterPoint> domes = new();
    public CarvingMachine? stoneMachine, diamondMachine;
    public FishingMachine? fishFarm;
    /// <summary>The producing sites the bot knows by no name of its own (a site a floor's table adds): it opens,
    /// upgrades and collects from them by the same rules, after the ones it knows.</summary>
    public readonly List<ProducingSite> otherProducers = new();
    private readonly int[] _needs = new int[KindCount];
    public MoneyMachineUnlock? moneyUnlock;
    public SceneObject? moneyPad;
    public MoneyMachine? moneyMachine;
    public CollectMoney? collectMoney;
    public GateBreak? gate;
    public HelperMain? helper;
    public SceneObject? helperPile;
    /// <summary>A floor's second helper (the barrel diver) and its pile, where the floor has one.</summary>
    public HelperMain? helper2;
    public SceneObject? helper2Pile;
    /// <summary>A floor's second money machine (the coral press), its pad and its collection spot.</summary>
    public MoneyMachineUnlock? pressUnlock;
    public SceneObject? pressPad;
    public MoneyMachine? press;
    public CollectMoney? pressCollect;
    /// <summary>No gate on this floor, or it stands open: what lies behind it can be reached.</summary>
    public bool GateOpen => gate == null || gate.open;

    /// <summary>Whether a point can be walked to now: outside the walls, or inside with the gate open.</summary>
    public bool Reachable(Vector3 point) => GateOpen || wallRing == null || Ground.Surface(point, wallRing.transform.position) > 11f;

    /// <summary>Whether a site still open on the floor asks for a kind (a dome, the gate, the second helper, a locked machine, pad or helper).</summary>
    public bool Wanted(CollectableTypes kind)
    {
        for (int i = 0; i < domes.Count; i++)
        {
            var d = domes[i];
            if (d.maxed) continue;
            foreach (var n in d.allNeeds) if (n.collectable == kind) return true;
        }
        if (gate != null && !gate.open && gate.collectable == kind) return true;
        if (helper2 != null && helper2.thingAsFuel == kind) return true;
        for (int i = 0; i < otherProducers.Count; i++)
            if (Asks(otherProducers[i], kind)) return true;
        return Asks(stoneMachine, kind) || Asks(diamondMachine, kind) || Asks(fishFarm, kind) || Asks(moneyUnlock, kind) || Asks(pressUnlock, kind)
            || (helper is { unlocked: false } && Asks(helper, kind)) || (helper2 is { unlocked: false } && Asks(helper2, kind));
    }

    /// <summary>Whether a site still locked asks for a kind to open (the machines and pads ask nothing once open).</summary>
    private bool Asks(INeedGoods? m, CollectableTypes kind)
    {
        if (m == null) return false;
        Array.Clear(_needs);
        m.AddNeeds(_needs);
        return (uint)kind < (uint)_needs.Length && _needs[(int)kind] > 0;
    }

    /// <summary>The start of the names of the level's sites ("" on the first floor).</summary>
    public string sitePrefix = "";
    public SceneObject? wallRing;
    public readonly List<ShellMain> shells = new();
    public readonly List<TakeDamage> harvestables = new();
    private readonly List<SceneObject> _scratch = new();

    public SceneView(GameHost host) => _host = host;

    /// <summary>Goes up each time the things are found again (a scene loaded): what was held from before is gone.</summary>
    public int Generation { get; private set; }

    public GameHost Host => _host;

    // goes up at each look: what is worked out from the scene holds until the next one
    private int _look;

    /// <summary>Counts the looks (<see cref="Refresh"/> calls): what is worked out from one holds until the next.</summary>
    public int Look => _look;

    /// <summary>A new scene (or a rebuilt one): what was kept of the old must be let go now, not at its next use,
    /// or the old scene stays alive until then.</summary>
    public event Action? SceneChanged;

    /// <summary>Starts a look at the scene; finds the named things again after a scene change or a rebuild.</summary>
    public void Refresh()
    {
        _look++;
        var scene = _host.Scene;
        if (scene == _scene && _sceneVersion == scene.buildIndex && player != null && !player.IsRemoved) return;
        _scene = scene;
        _sceneVersion = scene.buildIndex;
        Generation++;
        SceneChanged?.Invoke();
        player = scene.FindWithTag("Player");
        controller = player?.GetComponent<FirstPersonController>();
        coverage = player?.GetComponent<CheckCoverage>() ?? scene.FindComponent<CheckCoverage>();
        joystickArea = scene.Find("Joystick");
        stick = joystickArea?.GetComponent<DragController>();
        tutoPanel = scene.Find("TutorialPanel");
        tutoTxt = scene.Find("TutoTxt")?.GetComponent<Text>();
        coinTxt = scene.Find("CoinTxt")?.GetComponent<Text>();
        bagTxt = scene.Find("BagTxt")?.GetComponent<Text>();
        for (int k = 0; k < KindCount; k++) kindTxt[k] = scene.Find(Kinds.All[k].BadgeLabel)?.GetComponent<Text>();
        playButton = scene.Find("PlayButton");
        continueButton = scene.Find("NextButton");
        shopPanel = scene.Find("ShopPanel");
        sellPage = scene.Find("SellPage");
        bagPanel = scene.Find("BagPanel");
        machinePanel = scene.Find("MachineUpgradeUi");
        welcomeCollect = scene.Find("CollectButton");
        retryButton = scene.Find("RetryButton");

        var p = sitePrefix = Shell.LevelCatalogue.Prefix(Shell.LevelManager.LevelDisplay);
        shop = scene.Find(p + "Shop");
        shopTrigger = shop == null ? null : TriggerOf(shop);
        var table = Shell.LevelCatalogue.Current().table;
        domes.Clear();
        foreach (var d in table.domes)
        {
            var cp = scene.Find(p + d.name)?.GetComponent<CenterPoint>();
            if (cp != null) domes.Add(cp);
        }
        dome1 = scene.Find(p + "Dome1")?.GetComponent<CenterPoint>();
        dome2 = scene.Find(p + "Dome2")?.GetComponent<CenterPoint>();
        dome3 = scene.Find(p + "Dome3")?.GetComponent<CenterPoint>();
        stoneMachine = scene.Find(p + "StoneMachine")?.GetComponent<CarvingMachine>();
        diamondMachine = scene.Find(p + "DiamondMachine")?.GetComponent<CarvingMachine>();
        fishFarm = scene.Find(p + "FishFarm")?.GetComponent<FishingMachine>();
        otherProducers.Clear();
        foreach (var m in scene.FindComponents<ProducingSite>())
            if (m != stoneMachine && m != diamondMachine && m != fishFarm) otherProducers.Add(m);
        var unlock = scene.Find(p + "MoneyUnlock");
        moneyUnlock = unlock?.GetComponent<MoneyMachineUnlock>();
        moneyPad = unlock?.transform.Find("Pad")?.sceneObject ?? unlock;
        moneyMachine = scene.Find(p + "MoneyMachine")?.GetComponent<MoneyMachine>();
        collectMoney = moneyMachine?.GetComponentInChildren<CollectMoney>(true) ?? scene.FindComponent<CollectMoney>();
        pressUnlock = null; pressPad = null; press = null; pressCollect = null;
        if (table.money.Length > 1)
        {
            var second = table.money[1];
            var pu = scene.Find(p + second.unlockName);
            pressUnlock = pu?.GetComponent<MoneyMachineUnlock>();
            pressPad = pu?.transform.Find("Pad")?.sceneObject ?? pu;
            press = scene.Find(p + second.name)?.GetComponent<MoneyMachine>();
            pressCollect = press?.GetComponentInChildren<CollectMoney>(true);
        }
        gate = scene.Find(p + "Gate1")?.GetComponent<GateBreak>() ?? scene.FindComponent<GateBreak>();
        wallRing = scene.Find("WallRing");
        helper = scene.Find(p + "npc1")?.GetComponent<HelperMain>() ?? scene.FindComponent<HelperMain>();
        helperPile = scene.Find(p + "WoodPile");
        helper2 = null; helper2Pile = null;
        if (table.helpers.Length > 1)
        {
            helper2 = scene.Find(p + table.helpers[1].npcName)?.GetComponent<HelperMain>();
            helper2Pile = scene.Find(p + table.helpers[1].pileName);
        }
        shells.Clear();
        for (int i = 1; i <= 8; i++)
        {
            var s = scene.Find(p + "Shell" + i)?.GetComponent<ShellMain>();
            if (s != null) shells.Add(s);
        }
        harvestables.Clear();
        Collect("Boat");
        Collect("Plant");
        _volumes.Clear();
        _buttons.Clear();
        // one set of rings per dome, kept from scene to scene
        while (_rings.Count < domes.Count) _rings.Add(new Rings());
        for (int i = 0; i < _rings.Count; i++) _rings[i].Forget();
    }

    // harvestables are found while whole (tagged); broken ones lose the tag, so the list is taken once and kept
    private void Collect(string tag)
    {
        _scene!.FindAllWithTag(tag, _scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var td = _scratch[i].GetComponent<TakeDamage>();
            if (td != null && !harvestables.Contains(td)) harvestables.Add(td);
        }
        _scratch.Clear();
    }

    // what the scene builds stays put: the volumes, buttons and rings found under a site are found once per scene
    private readonly List<(SceneObject at, SphereCollider? sphere, BoxCollider? box)> _volumes = new();
    private readonly List<(SceneObject under, MachinUpgradeButton? button)> _buttons = new();
    private readonly List<Rings> _rings = new();

    /// <summary>A site's trigger volume: its sphere (<see cref="TriggerOf"/>), else its own box trigger, else neither.</summary>
    public void VolumeOf(SceneObject at, out SphereCollider? sphere, out BoxCollider? box)
    {
        for (int i = 0; i < _volumes.Count; i++)
        {
            var e = _volumes[i];
            if (e.at != at) continue;
            // a volume switched to solid or removed no longer counts: look again
            if (Counts(e.sphere) && Counts(e.box)) { sphere = e.sphere; box = e.box; return; }
            _volumes.RemoveAt(i);
            break;
        }
        sphere = TriggerOf(at);
        box = null;
        if (sphere == null)
        {
            var b = at.GetComponent<BoxCollider>();
            if (b != null && b.isTrigger) box = b;
        }
        _volumes.Add((at, sphere, box));
    }

    private static bool Counts(Collider? c) => c == null || (c.isTrigger && !c.sceneObject.IsRemoved);

    /// <summary>The first upgrade button in an object's tree, shown or not.</summary>
    public MachinUpgradeButton? UpgradeButtonUnder(SceneObject under)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var e = _buttons[i];
            if (e.under != under) continue;
            if (e.button == null || !e.button.sceneObject.IsRemoved) return e.button;
            _buttons.RemoveAt(i);
            break;
        }
        var b = under.GetComponentInChildren<MachinUpgradeButton>(true);
        _buttons.Add((under, b));
        return b;
    }

    public static SphereCollider? TriggerOf(SceneObject o)
    {
        var own = o.GetComponent<SphereCollider>();
        if (own != null && own.isTrigger) return own;
        for (int i = 0; i < o.transform.childCount; i++)
        {
            var c = o.transform.GetChild(i).sceneObject.GetComponent<SphereCollider>();
            if (c != null && c.isTrigger) return c;
        }
        return null;
    }

    // ---------- the screen ----------

    public bool HasPlayer => player != null && controller != null;
    public Vector3 PlayerPos => player!.transform.position;
    public bool Playing => UiManager.IsPlaying;
    public bool SuccessShown => continueButton != null && continueButton.ActiveInHierarchy && (continueButton.GetComponent<Button>()?.interactable ?? false);
    public bool HomeShown => playButton != null && playButton.ActiveInHierarchy;
    public bool WelcomeShown => welcomeCollect != null && welcomeCollect.ActiveInHierarchy;
    public bool FailedShown => retryButton != null && retryButton.ActiveInHierarchy;
    public bool ShopOpen => shopPanel != null && shopPanel.ActiveInHierarchy;
    public bool SellPageShown => sellPage != null && sellPage.ActiveInHierarchy;
    public bool StickFrozen => stick != null && !stick.enabled;

    /// <summary>The task panel's text while it is shown.</summary>
    public string? PanelText => tutoPanel != null && tutoPanel.ActiveInHierarchy && tutoTxt != null ? tutoTxt.text : null;

    // a label is read again only when its text is another string than the one read last
    private struct Reading { public string? text; public int value; }
    private Reading _coins, _bagTotal, _bagCapacity;
    private readonly Reading[] _kindCounts = new Reading[KindCount];

    private static int Read(string? s, ref Reading r, int fallback)
    {
        if (s == null) return fallback;
        if (!ReferenceEquals(s, r.text)) { r.value = ParseLeadingInt(s, fallback); r.text = s; }
        return r.value;
    }

    public int Coins => Read(coinTxt?.text, ref _coins, 0);
    public int BagTotal => Read(bagTxt?.text, ref _bagTotal, 0);

    public int BagCapacity
    {
        get
        {
            var s = bagTxt?.text;
            if (s == null) return 50;
            if (!ReferenceEquals(s, _bagCapacity.text)) { _bagCapacity.value = CapacityOf(s); _bagCapacity.text = s; }
            return _bagCapacity.value;
        }
    }

    private static int CapacityOf(string s)
    {
        int slash = s.IndexOf('/');
        return slash < 0 ? 50 : ParseLeadingInt(s.AsSpan(slash + 1), 50);
    }

    /// <summary>A kind's count on its badge; hidden badges mean none.</summary>
    public int Count(CollectableTypes kind)
    {
        var t = kindTxt[(int)kind];
        if (t == null || !t.sceneObject.ActiveInHierarchy) return 0;
        return Read(t.text, ref _kindCounts[(int)kind], 0);
    }

    /// <summary>The bag-full feedback: the total shown red. A strike or a site refused the bag, though the count may
    /// still show room (the pieces lying and flying in take it).</summary>
    public bool BagFullShown => bagTxt != null && bagTxt.color == Trade.InventoryManager.FullColor;

    /// <summary>Room the bag shows; none while the full feedback shows.</summary>
    public int BagFree => BagFullShown ? 0 : Math.Max(0, BagCapacity - BagTotal);

    public bool HasLife => coverage != null && controller != null && coverage.enabled;
    public float Life => coverage?.curLife ?? 100f;
    public float MaxLife => controller?.life ?? 100f;
    public float LifeDrain => coverage?.lifeDecSpeed ?? 0f;
    public float WalkSpeed => controller != null && controller.walkSpeed > 0.1f ? controller.walkSpeed : 5f;
    public bool Covered => coverage == null || coverage.isCovered;
    public bool Dead => controller != null && controller.die;

    /// <summary>The first whole number in a label ("12/50" gives 12, "x 7" gives 7), else the fallback.</summary>
    public static int ParseLeadingInt(string? s, int fallback) => s == null ? fallback : ParseLeadingInt(s.AsSpan(), fallback);

    public static int ParseLeadingInt(ReadOnlySpan<char> s, int fallback)
    {
        if (s.IsEmpty) return fallback;
        int i = 0;
        while (i < s.Length && !char.IsAsciiDigit(s[i]) && s[i] != '-') i++;
        int start = i;
        if (i < s.Length && s[i] == '-') i++;
        while (i < s.Length && char.IsAsciiDigit(s[i])) i++;
        return int.TryParse(s.Slice(start, i - start), out int v) ? v : fallback;
    }

    /// <summary>
    /// The way through the walled area's opening: the points just outside and just inside the gate, and whether a
    /// point lies within the walls. False while there is no wall or no gate (or the gate is still shut).
    /// </summary>
    public bool GateWay(out Vector3 outside, out Vector3 inside, out Vector3 wallCentre, out float wallRadius)
    {
        outside = inside = wallCentre = default;
        wallRadius = 0f;
        if (wallRing == null || gate == null || !gate.open) return false;
        wallCentre = wallRing.transform.position;
        var g = gate.transform.position;
        // asked every frame of a walk; the walls and the gate stand still
        if (_way.known && _way.centre == wallCentre && _way.gate == g)
        {
            outside = _way.outside;
            inside = _way.inside;
            wallRadius = _way.radius;
            return _way.open;
        }
        _way.known = true;
        _way.centre = wallCentre;
        _way.gate = g;
        _way.open = Way(g, wallCentre, out outside, out inside, out wallRadius);
        _way.outside = outside;
        _way.inside = inside;
        _way.radius = wallRadius;
        return _way.open;
    }

    private struct CachedWay
    {
        public bool known, open;
        public Vector3 centre, gate, outside, inside;
        public float radius;
    }

    private CachedWay _way;

    private static bool Way(Vector3 g, Vector3 wallCentre, out Vector3 outside, out Vector3 inside, out float wallRadius)
    {
        outside = inside = default;
        var up = Vector3.Normalize(g);
        var outward = Ground.Tangent(g - wallCentre, up);
        wallRadius = outward.Length();
        if (wallRadius < 1f) return false;
        outward /= wallRadius;
        outside = g + outward * 3f;
        inside = g - outward * 3f;
        return true;
    }

    /// <summary>Centre and radius of the air the domes give as of the last look (rings shown, dome unlocked), nearest first.</summary>
    public bool NearestAir(Vector3 from, out Vector3 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        float best = float.PositiveInfinity;
        for (int i = 0; i < domes.Count; i++) Consider(domes[i], _rings[i], from, ref centre, ref radius, ref best);
        return radius > 0f;
    }

    private void Consider(CenterPoint? dome, Rings rings, Vector3 from, ref Vector3 centre, ref float radius, ref float best)
    {
        if (!AirOf(dome, rings, out var c, out float r)) return;
        float d = Vector3.Distance(from, c) - r;
        if (d < best) { best = d; centre = c; radius = r; }
    }

    // a dome's air, worked out once per look
    private bool AirOf(CenterPoint? dome, Rings rings, out Vector3 centre, out float radius)
    {
        if (rings.airLook != _look || rings.airOf != dome)
        {
            rings.airLook = _look;
            rings.airOf = dome;
            rings.hasAir = false;
            if (dome != null && !dome.isLocked && dome.curCover > 0)
            {
                float r = AirRadius(dome);
                if (r > 0f) { rings.hasAir = true; rings.airRadius = r; rings.airCentre = dome.transform.position; }
            }
        }
        centre = rings.airCentre;
        radius = rings.airRadius;
        return rings.hasAir;
    }

    /// <summary>The rings of one dome and the volume found for each.</summary>
    private sealed class Rings
    {
        public SkinnedMesh[]? masks;
        public SkinnedMesh?[] of = Array.Empty<SkinnedMesh?>();
        public SphereCollider?[] volumes = Array.Empty<SphereCollider?>();
        public int look = -1;
        public float radius;
        public CenterPoint? airOf;
        public int airLook = -1;
        public bool hasAir;
        public Vector3 airCentre;
        public float airRadius;

        /// <summary>A new scene: nothing of the old one may stay held here.</summary>
        public void Forget()
        {
            masks = null;
            of = Array.Empty<SkinnedMesh?>();
            volumes = Array.Empty<SphereCollider?>();
            airOf = null;
            look = airLook = -1;
        }
    }

    /// <summary>The outer shown ring's trigger reach, as the bubble shows it.</summary>
    public float AirRadius(CenterPoint dome)
    {
        float r = 0f;
        var masks = dome.masks;
        if (masks == null) return 0f;
        int at = domes.IndexOf(dome);
        var rings = at >= 0 ? _rings[at] : null;
        if (rings != null && rings.masks != masks)
        {
            rings.masks = masks;
            // a new level's dome has as many rings as the last one's: the same arrays serve
            if (rings.of.Length == masks.Length) { Array.Clear(rings.of); Array.Clear(rings.volumes); }
            else
            {
                rings.of = new SkinnedMesh?[masks.Length];
                rings.volumes = new SphereCollider?[masks.Length];
            }
            rings.look = -1;
        }
        if (rings != null && rings.look == _look) return rings.radius;
        for (int i = 0; i < masks.Length && i < dome.curCover; i++)
        {
            var m = masks[i];
            if (m == null) continue;
            SphereCollider? s;
            if (rings == null) s = RingVolume(m);
            else
            {
                if (rings.of[i] != m) { rings.of[i] = m; rings.volumes[i] = RingVolume(m); }
                s = rings.volumes[i];
            }
            if (s != null) r = MathF.Max(r, s.radius * MathF.Abs(s.transform.lossyScale.X));
        }
        if (rings != null) { rings.look = _look; rings.radius = r; }
        return r;
    }

    private static SphereCollider? RingVolume(SkinnedMesh m) =>
        m.sceneObject.GetComponent<SphereCollider>() ?? m.sceneObject.GetComponentInChildren<SphereCollider>(true);
}
