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
public sealed class MoneyMachine : Component, UsedPlayerProperty
{
    public MoneyCollection[] allNeeds = Array.Empty<MoneyCollection>();
    public int moneyReward;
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

    public Transform ObjectParent() => spawnParent ?? transform;

    public void LoadData()
    {
        moneyReward = GameManager.instance?.moneyMachineReward ?? moneyReward;
        storedMoney = Host.Save.GetInt(name + "storedMoney", 0);
        for (int i = 0; i < allNeeds.Length; i++) allNeeds[i].curCollection = allNeeds[i].startMaxCollection;
    }

    protected override void OnStart()
    {
        LoadData();
        // one bundle per 10 stored coins; slot 0 stays as the scene has it
        if (storedMoney >= 10)
        {
            int n = storedMoney / 10;
            for (int k = 0; k < n; k++)
            {
                activeMoney++;
                SetSlot(activeMoney, true);
            }
        }
        anim?.Stop();
        moneyParticles?.SetActive(false);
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
            StartRoutine(SpawnMoney());
        }
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.CompareTag("Player") || !canCollect || isCollecting) return;
        var fpc = other.sceneObject.GetComponent<FirstPersonController>();
        if (fpc == null || fpc.isMoving()) return;
        player = other.transform;
        isCollecting = true;
        StartRoutine(TakeFromPlayer());
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (!other.CompareTag("Player") || !isCollecting) return;
        canCollect = true;
        isCollecting = false;
    }

    private IEnumerator<Wait?> TakeFromPlayer()
    {
        for (int i = 0; i < allNeeds.Length; i++)
        {
            var need = allNeeds[i];
            var bag = InventoryManager.instance;
            if (need.curCollection <= 0 || !canCollect || bag == null || bag.CountOf(need.collectable) < 1 || player == null) continue;
            bag.RemoveInventory(need.collectable, 1);
            need.curCollection--;
            CollectableSpawn.CreateCollectableJump(need.collectable, player, null, ObjectParent());
            CheckForUpgrade();
            yield return Wait.Seconds(0.1f);
        }
        isCollecting = false;
    }

    private void CheckForUpgrade()
    {
        for (int i = 0; i < allNeeds.Length; i++)
            if (allNeeds[i].curCollection != 0) return;
        startSpawing = true;
        moneyToSpawn++;
        for (int i = 0; i < allNeeds.Length; i++) allNeeds[i].curCollection = allNeeds[i].startMaxCollection;
    }

    private IEnumerator<Wait?> SpawnMoney()
    {
        yield return Wait.EndOfFrame;
        anim?.Play();
        moneyParticles?.SetActive(true);
        yield return Wait.Seconds(1f);
        do
        {
            activeMoney++;
            SetSlot(activeMoney, true);
            yield return Wait.Seconds(1f);
            storedMoney += moneyReward;
            Host.Save.SetInt(name + "storedMoney", storedMoney);
        }
        while (moneyToSpawn > activeMoney);
        startSpawing = false;
        once = true;
        anim?.Stop();
        moneyParticles?.SetActive(false);
        // also drops items delivered towards the next recipe during the run
        LoadData();
    }
}
