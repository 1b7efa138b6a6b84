using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Sites;

/// <summary>A machine unlocked by delivering its own kind; then produces that kind until full.</summary>
public sealed class CarvingMachine : Component
{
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
    public AnimationController? anim;
    public float _time;
    public SceneObject[] lockedObjs = Array.Empty<SceneObject>();
    public SceneObject[] unLockedObjs = Array.Empty<SceneObject>();
    public int unlockAmount = 20;
    public int curUnlockAmount;
    public bool unlocked;
    public SceneObject? partUnlock;
    public bool isCollecting;
    public Transform? player;

    // kept across visits, so standing at the machine allocates nothing
    private KeptRoutines<HandOver>? _taking, _giving;
    private readonly RatioTexts _stockTexts = new();

    protected override void OnStart()
    {
        var save = Host.Save;
        curUnlockAmount = save.GetInt(name + "unlockAmount", unlockAmount);
        nextStorage = save.GetInt(name + "Storage", startStorage);
        price = save.GetInt(name + "Price", startPrice);
        unlocked = save.GetInt(name + "unlocked", 0) != 0;
        SetupMax();
        ShowData();
        if (unlocked)
        {
            curUnlockAmount = 0;
            unlocked = start = true;
            SetAnim(true);
            SiteDisplay.SetAll(lockedObjs, true);
            SiteDisplay.SetAll(unLockedObjs, false);
            partUnlock?.SetActive(true);
        }
        else
        {
            unlocked = start = false;
            SetAnim(false);
            SiteDisplay.SetAll(lockedObjs, false);
            SiteDisplay.SetAll(unLockedObjs, true);
        }
    }

    private void SetAnim(bool on)
    {
        if (anim != null) anim.enabled = on;
    }

    private void SetupMax()
    {
        curStorage = nextStorage;
        nextStorage = GrowthRules.Step(nextStorage, incStorage, incrementType);
    }

    private void UpgradePrice()
    {
        price = GrowthRules.Step(price, IncrPrice, incType);
        Host.Save.SetInt(name + "Price", price);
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
                    SetAnim(false);
                }
                ShowData();
            }
        }
        else if (unlocked && cur < curStorage)
        {
            // taking items out of a full machine restarts it from 0 s
            start = true;
            SetAnim(true);
        }
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.CompareTag("Player") || isCollecting) return;
        var fpc = other.sceneObject.GetComponent<FirstPersonController>();
        if (fpc == null || fpc.isMoving()) return;
        player = other.transform;
        isCollecting = true;
        if (unlocked) (_giving ??= new(() => new HandOver(GiveOne, Wait.Seconds(0.1f), EndVisit))).Start(this);
        else
        {
            (_taking ??= new(() => new HandOver(TakeOne, Wait.Seconds(0.1f), EndVisit))).Start(this);
            // the item of the routine's first step counts at once
            CheckForUnlock();
        }
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.CompareTag("Player") && isCollecting) isCollecting = false;
    }

    /// <summary>One item of the unlock from the bag; true when one was taken.</summary>
    private bool TakeOne()
    {
        var bag = InventoryManager.instance;
        if (curUnlockAmount <= 0 || bag == null || bag.CountOf(thing) < 1 || player == null) return false;
        bag.RemoveInventory(thing, 1);
        curUnlockAmount--;
        CollectableSpawn.CreateCollectableJump(thing, player, transform, transform);
        ShowData();
        return true;
    }

    private void EndVisit() => isCollecting = false;

    private void CheckForUnlock()
    {
        if (curUnlockAmount > 0) return;
        curUnlockAmount = 0;
        unlocked = start = true;
        SetAnim(true);
        SiteDisplay.SetAll(lockedObjs, true);
        SiteDisplay.SetAll(unLockedObjs, false);
        partUnlock?.SetActive(true);
        ShowData();
        if (thing == CollectableTypes.Diamond) SiteTasks.Report("diamachine1", true, 2, true);
        if (thing == CollectableTypes.Stone) SiteTasks.Report("machine1", true, 2, true);
        Host.Save.SetInt(name + "unlocked", 1);
        var audio = AudioManager.Instance;
        audio?.MakeVibrate(VibrationType.Custom, 10);
        audio?.PlayTrivialSounds(audio.upgradeBtSource);
    }

    /// <summary>One made item into the bag; true when one was given.</summary>
    private bool GiveOne()
    {
        if (cur <= 0 || player == null) return false;
        var bag = InventoryManager.instance;
        // a full bag leaves the item in the machine
        if (bag != null && !bag.HasRoom) { bag.ShowFull(); return false; }
        bag?.AddInventory(thing, 1);
        cur--;
        CollectableSpawn.CreateJumpToPlayer(thing, transform.position, player);
        SiteTasks.Report("machine2", false, 0, true);
        ShowData();
        return true;
    }

    public void Upgrade()
    {
        if (!SiteDisplay.TryPay(price)) return;
        SiteDisplay.PlayUpgradeEffect(this);
        UpgradePrice();
        SetupMax();
        Host.Save.SetInt(name + "Storage", curStorage);
        ShowData();
        var audio = AudioManager.Instance;
        audio?.PlayTrivialSounds(audio.upgradeBtSource);
        audio?.MakeVibrate(VibrationType.Custom, 10);
    }
}
