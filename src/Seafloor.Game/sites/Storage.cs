using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Sites;

/// <summary>A pile of one kind, filled by a helper and handed to the diver one item at a time.</summary>
public sealed class Storage : Component, UsedPlayerProperty
{
    public CollectableTypes store = CollectableTypes.Stone;
    public Transform? storageThingParent;
    public int collection;
    public bool isCollecting;
    public Transform? player;
    public Transform? spawnParent;

    // kept across visits, so taking from the pile allocates nothing
    private KeptRoutines<HandOver>? _giving;
    private KeptRoutines<HandOver> Giving => _giving ??= new(() => new HandOver(GiveOne, Wait.Seconds(0.1f), EndVisit));
    private SaveKey _key;

    public Transform ObjectParent() => spawnParent ?? transform;

    protected override void OnStart()
    {
        // the visits' routines made with the level, not at the first visit in play
        Giving.Ready();
        collection = Host.Save.GetInt(_key.Of(name, "Collection"), collection);
        ShowStorage();
    }

    public void AddToStorage()
    {
        collection++;
        Save();
        ShowStorage();
    }

    public void RemoveFromStorage()
    {
        if (collection > 0) collection--;
        Save();
        ShowStorage();
    }

    private void Save() => Host.Save.SetInt(_key.Of(name, "Collection"), collection);

    public void ShowStorage()
    {
        var parent = storageThingParent;
        if (parent == null) return;
        if (collection <= 0)
        {
            for (int i = 0; i < parent.childCount; i++) parent.GetChild(i).sceneObject.SetActive(false);
            return;
        }
        int n = Math.Min(collection, parent.childCount);
        for (int i = 0; i < n; i++) parent.GetChild(i).sceneObject.SetActive(true);
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (!other.CompareTag("Player") || isCollecting) return;
        player = other.transform;
        isCollecting = true;
        Giving.Start(this);
    }

    /// <summary>One item of the pile into the bag; true when one was given.</summary>
    private bool GiveOne()
    {
        if (collection <= 0 || player == null) return false;
        var bag = InventoryManager.instance;
        // a full bag leaves the item on the pile
        if (bag != null && !bag.HasRoom) { bag.ShowFull(); return false; }
        bag?.AddInventory(store, 1);
        collection--;
        CollectableSpawn.CreateJumpToPlayer(store, transform.position, player);
        var parent = storageThingParent;
        if (parent != null && collection < parent.childCount) parent.GetChild(collection).sceneObject.SetActive(false);
        Save();
        return true;
    }

    private void EndVisit()
    {
        ShowStorage();
        isCollecting = false;
    }
}
