using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Sites;

/// <summary>The fish farm: unlocked with sea weed or fish, produces fish shown as fish objects on the machine.</summary>
public sealed class FishingMachine : Component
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
    public float generateSpeed = 30f;
    public bool start = true;
    public float _time;
    public CollectableTypes unlockThing;
    public SceneObject[] lockedObjs = Array.Empty<SceneObject>();
    public SceneObject[] unLockedObjs = Array.Empty<SceneObject>();
    public Image? thingImg;
    public string fishSprite = "";
    public string weedSprite = "";
    public int unlockAmount = 20;
    public int curUnlockAmount;
    public bool unlocked;
    public SceneObject? partUnlock;
    public SceneObject[] fishCollected = Array.Empty<SceneObject>();
    public bool isCollecting;
    public Transform? player;

    // kept across visits, so standing at the farm allocates nothing
    private KeptRoutines<HandOver>? _taking, _giving;
    private readonly RatioTexts _stockTexts = new();

    protected override void OnStart()
    {
        var save = Host.Save;
        curUnlockAmount = save.GetInt(name + "unlockAmount", unlockAmount);
        nextStorage = save.GetInt(name + "Storage", startStorage);
        price = save.GetInt(name + "Price", startPrice);
        SetupMax();
        if (curUnlockAmount > 0)
        {
            unlocked = start = false;
            SiteDisplay.SetAll(lockedObjs, false);
            SiteDisplay.SetAll(unLockedObjs, true);
            SetSprite(weedSprite);
        }
        else
        {
            curUnlockAmount = 0;
            unlocked = start = true;
            SiteDisplay.SetAll(lockedObjs, true);
            SiteDisplay.SetAll(unLockedObjs, false);
            SetSprite(fishSprite);
            ShowFish();
            partUnlock?.SetActive(true);
        }
        // after the lock state is known, so an unlocked farm shows its stock and price from the first frame
        ShowData();
    }

    private void SetSprite(string sprite)
    {
        if (thingImg != null) thingImg.sprite = sprite;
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

    public void ShowFish()
    {
        for (int i = 0; i < fishCollected.Length; i++) fishCollected[i]?.SetActive(i < cur);
    }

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
                }
                ShowData();
                ShowFish();
            }
        }
        else if (unlocked && cur < curStorage) start = true;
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
            (_taking ??= new(() => new HandOver(TakeOne, Wait.Seconds(0.05f), EndVisit))).Start(this);
            CheckForUnlock();
        }
    }

    /// <summary>One item of the unlock from the bag, if there is one; the visit waits either way.</summary>
    private bool TakeOne()
    {
        var bag = InventoryManager.instance;
        bool deliverable = unlockThing == CollectableTypes.Fish || unlockThing == CollectableTypes.SeaWeed;
        if (deliverable && curUnlockAmount > 0 && bag != null && bag.CountOf(unlockThing) >= 1 && player != null)
        {
            bag.RemoveInventory(unlockThing, 1);
            curUnlockAmount--;
            CollectableSpawn.CreateCollectableJump(unlockThing, player, transform, transform);
        }
        ShowData();
        return true;
    }

    private void EndVisit() => isCollecting = false;

    private void CheckForUnlock()
    {
        if (curUnlockAmount > 0) return;
        curUnlockAmount = 0;
        unlocked = start = true;
        SiteDisplay.SetAll(lockedObjs, true);
        SiteDisplay.SetAll(unLockedObjs, false);
        SetSprite(fishSprite);
        ShowFish();
        partUnlock?.SetActive(true);
        ShowData();
        Host.Save.SetInt(name + "unlockAmount", 0);
        var audio = AudioManager.Instance;
        audio?.MakeVibrate(VibrationType.Custom, 10);
        audio?.PlayTrivialSounds(audio.upgradeBtSource);
        SiteTasks.Report("fishmachine1", true, 2, true);
    }

    /// <summary>One fish into the bag, if there is one; the visit waits either way.</summary>
    private bool GiveOne()
    {
        var bag = InventoryManager.instance;
        // a full bag leaves the fish in the farm
        if (cur > 0 && bag != null && !bag.HasRoom) bag.ShowFull();
        else if (cur > 0 && thing == CollectableTypes.Fish && player != null)
        {
            bag?.AddInventory(thing, 1);
            cur--;
            CollectableSpawn.CreateJumpToPlayer(thing, transform.position, player);
        }
        ShowData();
        ShowFish();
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
