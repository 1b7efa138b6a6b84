using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Sites;

/// <summary>
/// What the stone/diamond machine and the fish farm share: unlocked by delivering goods one visit at a time,
/// then making its kind up to its storage, handed out one a visit; coins buy more storage.
/// </summary>
public abstract class ProducingSite : Component, INeedGoods
{
    /// <summary>The name the player reads, as the welcome-back panel lists what it made.</summary>
    public string title = "";
    /// <summary>The tutorial tasks its unlock and a hand-out report; none when null.</summary>
    public string? unlockTask, collectTask;
    public int startStorage;
    public int incStorage;
    public IncrementType incrementType = IncrementType.Simple;
    public int cur;
    public TextLabel? uiText;
    public int curStorage;
    public int nextStorage;
    public int price;
    public int startPrice = 50;
    public int IncrPrice = 50;
    public IncrementType incType = IncrementType.Simple;
    public TextLabel? uiPriceText;
    public CollectableTypes thing = CollectableTypes.Stone;
    public float generateSpeed = 10f;
    public bool start = true;
    public float _time;
    public SceneObject[] lockedObjs = Array.Empty<SceneObject>();
    public SceneObject[] unLockedObjs = Array.Empty<SceneObject>();
    public int unlockAmount = 20;
    public int curUnlockAmount;
    public bool unlocked;
    public SceneObject? partUnlock;
    public bool isCollecting;
    public Transform? player;

    // kept across visits, so standing at the site allocates nothing
    private KeptRoutines<HandOver>? _taking, _giving;
    private KeptRoutines<HandOver> Giving => _giving ??= new(() => new HandOver(GiveOne, Wait.Seconds(0.1f), EndVisit));
    private KeptRoutines<HandOver> Taking => _taking ??= new(() => new HandOver(TakeOne, Wait.Seconds(TakeWait), EndVisit));
    private readonly RatioTexts _stockTexts = new();
    // kept, so an upgrade bought in play builds no key
    private SaveKey _priceKey, _storageKey;
    private string PriceKey => _priceKey.Of(name, "Price");
    private string StorageKey => _storageKey.Of(name, "Storage");

    /// <summary>The kind delivered to unlock.</summary>
    protected abstract CollectableTypes UnlockKind { get; }

    /// <summary>The pause after an item of the unlock.</summary>
    protected abstract float TakeWait { get; }

    /// <summary>Reads the stored unlock (after the counts are read); true when the site is unlocked.</summary>
    protected abstract bool LoadUnlocked();

    /// <summary>Stores the unlock and reports it to the tasks.</summary>
    protected abstract void StoreUnlocked();

    /// <summary>One item of the unlock from the bag; says whether the visit waits before it ends.</summary>
    protected abstract bool TakeOne();

    /// <summary>One made item into the bag; says whether the visit waits before it ends.</summary>
    protected abstract bool GiveOne();

    /// <summary>The site's own look for locked or unlocked, beside the shared object groups.</summary>
    protected virtual void ShowUnlocked(bool on) { }

    /// <summary>Making started or stopped.</summary>
    protected virtual void ShowRunning(bool on) { }

    /// <summary>The made count changed.</summary>
    protected virtual void ShowStock() { }

    protected override void OnStart()
    {
        // the visits' routines made with the level, not at the first visit in play
        Giving.Ready();
        Taking.Ready();
        var save = Host.Save;
        curUnlockAmount = save.GetInt(name + "unlockAmount", unlockAmount);
        nextStorage = save.GetInt(StorageKey, startStorage);
        price = save.GetInt(PriceKey, startPrice);
        bool stored = LoadUnlocked();
        SetupMax();
        if (stored)
        {
            curUnlockAmount = 0;
            unlocked = start = true;
            ShowGroups(true);
            partUnlock?.SetActive(true);
        }
        else
        {
            unlocked = start = false;
            ShowGroups(false);
        }
        // after the lock state is known, so an unlocked site shows its stock and price from the first frame
        ShowData();
    }

    private void ShowGroups(bool on)
    {
        ShowRunning(on);
        SiteDisplay.SetAll(lockedObjs, on);
        SiteDisplay.SetAll(unLockedObjs, !on);
        ShowUnlocked(on);
    }

    private void SetupMax()
    {
        curStorage = nextStorage;
        nextStorage = GrowthRules.Step(nextStorage, incStorage, incrementType);
    }

    private void UpgradePrice()
    {
        price = GrowthRules.Step(price, IncrPrice, incType);
        Host.Save.SetInt(PriceKey, price);
    }

    /// <summary>What its rate makes in the time the game was closed, up to its storage, added to its stock; the number made.</summary>
    public virtual int CreditAway(float seconds)
    {
        if (!unlocked || generateSpeed <= 0f || seconds <= 0f) return 0;
        int n = Math.Min(Math.Max(0, curStorage - cur), (int)(seconds / generateSpeed));
        if (n <= 0) return 0;
        cur += n;
        ShowData();
        ShowStock();
        return n;
    }

    public void ShowData() => SiteDisplay.ShowMachine(unlocked, cur, curStorage, curUnlockAmount, price, uiText, uiPriceText, _stockTexts);

    protected override void OnFrame()
    {
        if (start)
        {
            _time += Time.deltaTime;
            if (_time % 60f >= generateSpeed)
            {
                _time = 0f;
                cur++;
                if (cur >= curStorage)
                {
                    cur = curStorage;
                    start = false;
                    ShowRunning(false);
                }
                ShowData();
                ShowStock();
            }
        }
        else if (unlocked && cur < curStorage)
        {
            // taking items out of a full site restarts it from 0 s
            start = true;
            ShowRunning(true);
        }
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.CompareTag("Player") || isCollecting) return;
        var fpc = other.sceneObject.GetComponent<FirstPersonController>();
        if (fpc == null || fpc.isMoving()) return;
        player = other.transform;
        isCollecting = true;
        if (unlocked) Giving.Start(this);
        else
        {
            Taking.Start(this);
            // the item of the routine's first step counts at once
            CheckForUnlock();
        }
    }

    private void EndVisit() => isCollecting = false;

    /// <summary>Moves one item of the unlock kind from the bag into the site, when there is one to move.</summary>
    protected bool TakeFromBag()
    {
        var bag = InventoryManager.instance;
        var kind = UnlockKind;
        if (curUnlockAmount <= 0 || bag == null || bag.CountOf(kind) < 1 || player == null) return false;
        bag.RemoveInventory(kind, 1);
        curUnlockAmount--;
        CollectableSpawn.CreateCollectableJump(kind, player, transform, transform);
        return true;
    }

    /// <summary>A full bag leaves the item in the site: shows the bag full and says so.</summary>
    protected static bool BagFullShown()
    {
        var bag = InventoryManager.instance;
        if (bag == null || bag.HasRoom) return false;
        bag.ShowFull();
        return true;
    }

    /// <summary>Moves one made item into the bag, when there is one.</summary>
    protected bool GiveToBag()
    {
        if (cur <= 0 || player == null) return false;
        InventoryManager.instance?.AddInventory(thing, 1);
        cur--;
        CollectableSpawn.CreateJumpToPlayer(thing, transform.position, player);
        return true;
    }

    private void CheckForUnlock()
    {
        if (curUnlockAmount > 0) return;
        curUnlockAmount = 0;
        unlocked = start = true;
        ShowGroups(true);
        partUnlock?.SetActive(true);
        ShowData();
        StoreUnlocked();
    }

    /// <summary>Tells the tutorial the site is open, when its row names a task for that.</summary>
    protected void ReportUnlock()
    {
        if (unlockTask != null) SiteTasks.Report(unlockTask, true, 2, true);
    }

    /// <summary>Tells the tutorial an item was handed out, when its row names a task for that.</summary>
    protected void ReportCollect()
    {
        if (collectTask != null) SiteTasks.Report(collectTask, false, 0, true);
    }

    protected static void PlayUnlockFeedback()
    {
        var audio = AudioManager.Instance;
        audio?.MakeVibrate(VibrationType.Custom, 10);
        audio?.PlayTrivialSounds(audio.upgradeBtSource);
    }

    /// <summary>One more storage step, paid in coins; pressed is the buy button that shakes when they fall short.</summary>
    public void Upgrade(PriceButton? pressed = null)
    {
        if (!Purchase.TryPay(price, pressed)) return;
        Purchase.PlayUpgradeBurst(transform);
        UpgradePrice();
        SetupMax();
        Host.Save.SetInt(StorageKey, curStorage);
        ShowData();
        Purchase.PlayBought();
    }

    public void AddNeeds(int[] need)
    {
        if (!unlocked) Needs.Add(need, UnlockKind, curUnlockAmount);
    }
}
