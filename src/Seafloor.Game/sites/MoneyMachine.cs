using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Sites;

/// <summary>One need of a recipe (or of the money machine's unlock).</summary>
public sealed class MoneyCollection
{
    public CollectableTypes collectable;
    public int startMaxCollection;
    public TextLabel? _text;
    public int curCollection;
}

/// <summary>Turns delivered recipes into coin bundles on its output stack; the coins waiting persist.</summary>
public sealed class MoneyMachine : Component, UsedPlayerProperty, INeedGoods
{
    public MoneyCollection[] allNeeds = Array.Empty<MoneyCollection>();
    public int moneyReward;
    /// <summary>Coins per bundle of this machine; 0 takes the game-wide reward.</summary>
    public int bundleValue;
    public SceneObject? uiCanvas;
    public LegacyAnimation? anim;
    public Transform? spawnMoneyParent;
    public SceneObject? moneyParticles;
    public Transform? player;
    public bool canCollect = true;
    public bool isCollecting;
    public int activeMoney;
    public int storedMoney;
    public int moneyToSpawn;
    public bool startSpawing;
    public bool once = true;
    public Transform? spawnParent;

    // kept across visits and runs, so delivering and minting allocate nothing
    private KeptRoutines<EntriesVisit>? _taking;
    private KeptRoutines<Minting>? _minting;
    private KeptRoutines<EntriesVisit> Taking => _taking ??= new(() => new EntriesVisit(() => allNeeds.Length, TakeOne, Wait.Seconds(0.1f), EndVisit));
    private KeptRoutines<Minting> Mintings => _minting ??= new(() => new Minting(this));
    private SaveKey _storedKey, _toMintKey;
    private Action? _storeMinted;

    private string StoredKey => _storedKey.Of(name, "storedMoney");
    /// <summary>Recipes delivered and not yet minted: a quit in the second before the bundle keeps them.</summary>
    private string ToMintKey => _toMintKey.Of(name, "toMint");

    public Transform ObjectParent() => spawnParent ?? transform;

    public void LoadData()
    {
        moneyReward = bundleValue > 0 ? bundleValue : GameManager.instance?.moneyMachineReward ?? moneyReward;
        // older saves could store a pay-out past zero: the machine cannot owe coins
        storedMoney = Host.Save.GetInt(StoredKey, 0);
        if (storedMoney < 0)
        {
            Host.Log($"money machine {name}: stored {storedMoney} waiting coins is below zero; using 0");
            storedMoney = 0;
            Host.Save.SetInt(StoredKey, 0);
        }
        // what was fed towards the next recipe stays fed (older saves hold none: a full recipe to go)
        bool any = false;
        for (int i = 0; i < allNeeds.Length; i++)
        {
            var n = allNeeds[i];
            int v = Host.Save.GetInt(_needKeys.Of(name, i), n.startMaxCollection);
            n.curCollection = v >= 0 && v <= n.startMaxCollection ? v : n.startMaxCollection;
            any |= n.curCollection > 0;
        }
        // a recipe complete but not counted cannot be stored; read it as a new one
        if (!any) for (int i = 0; i < allNeeds.Length; i++) allNeeds[i].curCollection = allNeeds[i].startMaxCollection;
    }

    protected override void OnStart()
    {
        // the visits' routines made with the level, not at the first visit in play
        Taking.Ready();
        Mintings.Ready();
        LoadData();
        // recipes delivered before the last quit are minted now (older saves have none waiting)
        moneyToSpawn = Math.Max(0, Host.Save.GetInt(ToMintKey, 0));
        if (moneyToSpawn > 0) startSpawing = true;
        // exactly the bundles stored: slots 0 .. n-1, none when nothing is stored
        int n = Bundles();
        activeMoney = n - 1;
        var p = spawnMoneyParent;
        if (p != null)
            for (int i = 0; i < p.childCount; i++) SetSlot(i, i < n);
        anim?.Stop();
        moneyParticles?.SetActive(false);
    }

    private int Reward => moneyReward > 0 ? moneyReward : 10;

    /// <summary>Whole bundles the stored coins make.</summary>
    public int Bundles() => Math.Max(0, storedMoney) / Reward;

    /// <summary>Takes one bundle's coins out of the store and writes it at once; false when no bundle is stored.</summary>
    public bool TakeBundle(out int coins)
    {
        coins = Reward;
        if (storedMoney < coins) return false;
        storedMoney -= coins;
        Host.Save.SetInt(StoredKey, storedMoney);
        activeMoney = Bundles() - 1;
        return true;
    }

    /// <summary>Shows or hides bundle slot i; a slot past the last child is only counted.</summary>
    public void SetSlot(int i, bool shown)
    {
        var p = spawnMoneyParent;
        if (p != null && i >= 0 && i < p.childCount) p.GetChild(i).sceneObject.SetActive(shown);
    }

    protected override void OnFrame()
    {
        if (startSpawing && once)
        {
            once = false;
            Mintings.Start(this);
        }
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.CompareTag("Player") || !canCollect || isCollecting) return;
        var fpc = other.sceneObject.GetComponent<FirstPersonController>();
        if (fpc == null || fpc.isMoving()) return;
        player = other.transform;
        isCollecting = true;
        Taking.Start(this);
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (!other.CompareTag("Player") || !isCollecting) return;
        canCollect = true;
        isCollecting = false;
    }

    /// <summary>One item of need i from the bag; true when one was taken.</summary>
    private bool TakeOne(int i)
    {
        var need = allNeeds[i];
        var bag = InventoryManager.instance;
        if (need.curCollection <= 0 || !canCollect || bag == null || bag.CountOf(need.collectable) < 1 || player == null) return false;
        _taken = i;
        // the item leaving the bag and the recipe it completes are written together
        Host.Save.Together(_takeTogether ??= TakeTogether);
        CollectableSpawn.CreateCollectableJump(need.collectable, player, null, ObjectParent());
        return true;
    }

    private int _taken;
    private Action? _takeTogether;
    private readonly IndexedSaveKeys _needKeys = new("curCollection");

    private void TakeTogether()
    {
        var need = allNeeds[_taken];
        InventoryManager.instance!.RemoveInventory(need.collectable, 1);
        need.curCollection--;
        Host.Save.SetInt(_needKeys.Of(name, _taken), need.curCollection);
        CheckForUpgrade();
    }

    private void EndVisit() => isCollecting = false;

    private void CheckForUpgrade()
    {
        for (int i = 0; i < allNeeds.Length; i++)
            if (allNeeds[i].curCollection != 0) return;
        startSpawing = true;
        // recipes waiting to be minted, stored at once: the items have left the bag
        moneyToSpawn++;
        Host.Save.SetInt(ToMintKey, moneyToSpawn);
        for (int i = 0; i < allNeeds.Length; i++)
        {
            allNeeds[i].curCollection = allNeeds[i].startMaxCollection;
            Host.Save.SetInt(_needKeys.Of(name, i), allNeeds[i].curCollection);
        }
    }

    /// <summary>End of the frame; the machine runs 1 s; then a bundle a second until every waiting recipe is minted; then it stops.</summary>
    private sealed class Minting(MoneyMachine m) : KeptRoutine
    {
        public override bool MoveNext()
        {
            switch (step)
            {
                case 0: step = 1; Current = Wait.EndOfFrame; return true;
                case 1:
                    m.anim?.Play();
                    m.moneyParticles?.SetActive(true);
                    step = 2; Current = Wait.Seconds(1f); return true;
                case 2:
                    // shown and stored in one step, so a quit or a pay-out can never see one without the other
                    m.MintBundle();
                    if (m.moneyToSpawn > 0) { Current = Wait.Seconds(1f); return true; }
                    step = 3; Current = null;
                    m.StopMinting();
                    return false;
                default: return false;
            }
        }
    }

    private void MintBundle()
    {
        if (moneyToSpawn > 0) moneyToSpawn--;
        storedMoney = (int)Math.Min(int.MaxValue, (long)Math.Max(0, storedMoney) + Reward);
        // the bundle and the recipe it used up in one write: a quit between them neither loses nor doubles it
        Host.Save.Together(_storeMinted ??= StoreMinted);
        activeMoney = Bundles() - 1;
        SetSlot(activeMoney, true);
    }

    private void StoreMinted()
    {
        Host.Save.SetInt(StoredKey, storedMoney);
        Host.Save.SetInt(ToMintKey, moneyToSpawn);
    }

    private void StopMinting()
    {
        startSpawing = false;
        once = true;
        anim?.Stop();
        moneyParticles?.SetActive(false);
        // what was fed towards the next recipe during the run is kept (it is stored item by item)
        LoadData();
    }

    public void AddNeeds(int[] need)
    {
        foreach (var n in allNeeds) Needs.Add(need, n.collectable, n.curCollection);
    }
}
