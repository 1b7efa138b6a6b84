/*
 * Plays the tutorial from unlocking the money machine to the first collected bundle, in the real
 * scene with a prepared save. The steps build on each other: unlock, read the hint, feed the
 * machine, collect. Saved flags and the task text are checked between them, so a step that
 * finishes too early shows up.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Tutorial;

/// <summary>Unlocking the money machine in the real game scene, with the tasks before it done.</summary>
public class MoneyMachineHintTests
{
    private static void StandAt(GameFixture f, SceneObject site, Vector3 local)
    {
        // The point is given in the site's own space, so it holds however the site is turned on
        // the planet. Only the rigidbody is moved, and callers run frames afterwards.
        var rb = f.Scene.FindWithTag("Player")!.GetComponent<Rigidbody>()!;
        rb.position = site.transform.TransformPoint(local);
        rb.rotation = site.transform.rotation;
        rb.velocity = Vector3.Zero;
    }

    [Fact]
    public void Unlocking_shows_the_hint_then_sends_the_diver_to_collect_and_the_first_collection_moves_on()
    {
        var save = SaveStore.InMemory();
        // Flags 0 to 7 make the ninth task, index 8, the current one.
        for (int i = 0; i < 8; i++) save.SetInt("tutoDone" + i, 1);
        using var f = GameFixture.GameScene(save);
        var tuto = InventoryManager.instance!.tutorial!;
        Assert.Equal("Unlock the money machine", tuto.tutoTxt!.text);
        f.headless.RunSeconds(5f);

        var unlock = f.Scene.Find("MoneyUnlock")!.GetComponent<MoneyMachineUnlock>()!;
        f.Bag.AddInventory(CollectableTypes.Stone, 10);
        f.Bag.AddInventory(CollectableTypes.Wood, 20);
        World.WorldTestKit.Teleport(f, unlock.unlockObj!.transform);
        Assert.True(f.headless.RunUntil(() => unlock.unlocked, 10f));
        f.headless.RunFrames(1);
        Assert.Equal("Bring stone and wood to the money machine", tuto.tutoTxt.text);
        Assert.Equal(1, save.GetInt("tutoDone8", 0));
        // the unlock is not a collection
        Assert.Equal(0, save.GetInt("tutoDone9", 0));

        f.headless.RunSeconds(5f);
        // The hint has its own key, apart from the task flags, and passes by itself within 5 s.
        Assert.Equal(1, save.GetInt("tutoHintDone0", 0));
        Assert.Equal("Collect your money", tuto.tutoTxt.text);

        // one recipe fed, then the bundle collected at the spot
        var mm = f.Scene.Find("MoneyMachine")!.GetComponent<MoneyMachine>()!;
        f.Bag.AddInventory(CollectableTypes.Stone, 3);
        f.Bag.AddInventory(CollectableTypes.Wood, 2);
        StandAt(f, mm.sceneObject, new Vector3(0, 0.05f, 1.9f));
        Assert.True(f.headless.RunUntil(() => mm.activeMoney == 0, 10f));
        // Feeding the machine does not finish the task; only the collection below does.
        Assert.Equal("Collect your money", tuto.tutoTxt.text);
        StandAt(f, f.Scene.Find("CollectMoney")!, new Vector3(0, 0.05f, 0));
        Assert.True(f.headless.RunUntil(() => save.GetInt("tutoDone9", 0) == 1, 5f));
        // the first bundle collected moves the tutorial on in the same frame
        Assert.Equal("Open the gate with barrels", tuto.tutoTxt.text);
    }
}
