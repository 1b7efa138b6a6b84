/*
 * Plays the step from unlocking the money machine to the gate task in the full game scene,
 * checking the tutorial's text and its saved progress at each stage.
 */
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Tutorial;

/// <summary>Unlocking the money machine in the real game scene, with the tasks before it done.</summary>
public class MoneyMachineHintTests
{
    [Fact]
    public void Unlocking_shows_the_hint_counts_the_task_after_it_and_the_tutorial_moves_on()
    {
        var save = SaveStore.InMemory();
        // Tasks 0 to 7 are saved as done before the scene is built, so the tutorial opens on task
        // 8, the unlock.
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
        // One unlock completes two tasks: 8 and, through the hint, 9. The next text is therefore
        // the gate's, once the hint's few seconds have passed.
        Assert.Equal(1, save.GetInt("tutoDone8", 0));
        Assert.Equal(1, save.GetInt("tutoDone9", 0));

        f.headless.RunSeconds(5f);
        Assert.Equal(1, save.GetInt("tutoHintDone0", 0));
        Assert.Equal("Open the gate with barrels", tuto.tutoTxt.text);
    }
}
