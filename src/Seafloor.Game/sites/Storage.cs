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

    public Transform ObjectParent() => spawnParent ?? transform;

    protected override void OnStart()
    {
        collection = Host.Save.GetInt(name + "Collection", collection);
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

    private void Save() => Host.Save.SetInt(name + "Collection", collection);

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
        StartRoutine(GiveToPlayer());
    }

    private IEnumerator<Wait?> GiveToPlayer()
    {
        if (collection > 0 && player != null)
        {
            InventoryManager.instance?.AddInventory(store, 1);
            collection--;
            CollectableSpawn.CreateJumpToPlayer(store, transform.position, player);
            var parent = storageThingParent;
            if (parent != null && collection < parent.childCount) parent.GetChild(collection).sceneObject.SetActive(false);
            Save();
            yield return Wait.Seconds(0.1f);
        }
        ShowStorage();
        isCollecting = false;
    }
}
