using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Sites;

/// <summary>The pad in place of the money machine: counts the items it still asks for, then shows the machine for good.</summary>
public sealed class MoneyMachineUnlock : Component, INeedGoods
{
    public MoneyCollection[] thingsToUnlock = Array.Empty<MoneyCollection>();
    public bool unlocked;
    public SceneObject? unlockObj;
    public SceneObject? lockObj;
    public Transform? SpawnParent;
    public bool isCollecting;
    public Transform? player;
    /// <summary>The task the unlock finishes and the hint it starts; a second machine on a floor has its own.</summary>
    public string taskName = "moneymachine1";
    public string hintName = "moneymachine";

    private readonly IndexedSaveKeys _keys = new("curCollection");
    private KeptRoutines<EntriesVisit>? _unlocking;
    private KeptRoutines<EntriesVisit> Unlocking => _unlocking ??= new(() => new EntriesVisit(() => thingsToUnlock.Length, TakeOne, Wait.Seconds(0.05f), EndPass));

    private string Key(int i) => _keys.Of(name, i);

    protected override void OnStart()
    {
        // the visits' routines made with the level, not at the first visit in play
        Unlocking.Ready();
        unlocked = Host.Save.GetInt(name + "unlocked", 0) != 0;
        if (unlocked)
        {
            unlockObj?.SetActive(false);
            lockObj?.SetActive(true);
            return;
        }
        unlockObj?.SetActive(true);
        lockObj?.SetActive(false);
        for (int i = 0; i < thingsToUnlock.Length; i++)
            thingsToUnlock[i].curCollection = Host.Save.GetInt(Key(i), thingsToUnlock[i].startMaxCollection);
        ShowData();
    }

    public void ShowData()
    {
        for (int i = 0; i < thingsToUnlock.Length; i++)
        {
            var e = thingsToUnlock[i];
            if (e._text == null) continue;
            e._text.text = NumberText.Of(e._text.text, e.curCollection);
            e._text.transform.parent?.sceneObject.SetActive(e.curCollection > 0);
        }
    }

    /// <summary>One pass over the entries, at most one item of each, as a routine of owner (kept across passes).</summary>
    public void StartUnlockFromPlayer(Component owner) =>
        Unlocking.Start(owner);

    private bool TakeOne(int i)
    {
        var e = thingsToUnlock[i];
        var bag = InventoryManager.instance;
        if (e.curCollection <= 0 || bag == null || bag.CountOf(e.collectable) < 1 || player == null) return false;
        bag.RemoveInventory(e.collectable, 1);
        e.curCollection--;
        if (SpawnParent != null) CollectableSpawn.CreateCollectableJump(e.collectable, player, null, SpawnParent);
        Host.Save.SetInt(Key(i), e.curCollection);
        ShowData();
        return true;
    }

    private void EndPass()
    {
        isCollecting = false;
        CheckForUnlock();
    }

    private void CheckForUnlock()
    {
        for (int i = 0; i < thingsToUnlock.Length; i++)
            if (thingsToUnlock[i].curCollection != 0) return;
        UnlockObjects();
        var audio = AudioManager.Instance;
        audio?.PlayTrivialSounds(audio.upgradeBtSource);
    }

    public void UnlockObjects()
    {
        unlocked = true;
        Host.Save.SetInt(name + "unlocked", 1);
        unlockObj?.SetActive(false);
        lockObj?.SetActive(true);
        SiteTasks.Report(taskName, false, 0, true);
        // after the report, so the task text it sets does not cover the hint
        SiteTasks.StartHint(hintName);
    }

    public void AddNeeds(int[] need)
    {
        if (!unlocked) foreach (var n in thingsToUnlock) Needs.Add(need, n.collectable, n.curCollection);
    }
}

/// <summary>The pad's trigger volume: starts a delivery pass while the diver stands still on it.</summary>
public sealed class MoneyMachineUnlockBtn : Component
{
    public MoneyMachineUnlock? machineMain;

    protected override void OnTriggerStaying(Collider other)
    {
        var m = machineMain;
        if (m == null || !other.CompareTag("Player") || m.isCollecting) return;
        var fpc = other.sceneObject.GetComponent<FirstPersonController>();
        if (fpc == null || fpc.isMoving()) return;
        m.player = other.transform;
        m.isCollecting = true;
        // owned by the pad, so it ends when the pad is hidden
        m.StartUnlockFromPlayer(this);
    }
}
