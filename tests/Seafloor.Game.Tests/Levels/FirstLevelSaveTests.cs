/*
 * Resumes a stored save database in the real game scene and checks that the world, the coins, the
 * bag and the task list carry on from it. The save is copied to a temporary path, opened as a
 * SaveStore and handed to GameFixture.GameScene, after which the asserts read scene objects and
 * the save's own keys. The fixture and the store must both be disposed before the copy is deleted.
 */
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;
using Seafloor.Game.World;

namespace Seafloor.Game.Tests.Levels;

/// <summary>A save the game wrote before its floors became tables (nine minutes of play on level 1) still reads as level 1.</summary>
public class FirstLevelSaveTests
{
    [Fact]
    public void A_save_of_the_first_floor_from_before_the_tables_loads_as_level_1_with_all_its_progress()
    {
        string path = Path.Combine(Path.GetTempPath(), "seafloor-level1-" + Guid.NewGuid().ToString("N") + ".db");
        // Playing can write to the save, so the run gets a copy and level1-save.db stays the same
        // for the next run.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Levels", "level1-save.db"), path);
        try
        {
            using var save = SaveStore.Open(path);
            using var f = GameFixture.GameScene(save);
            Assert.Equal(1, LevelManager.LevelDisplay);
            Assert.Null(f.Scene.Find("L01_Dome1"));
            Assert.Equal(2, f.Scene.Find("Dome1")!.GetComponent<CenterPoint>()!.curCover);
            Assert.True(f.Scene.Find("StoneMachine")!.GetComponent<CarvingMachine>()!.unlocked);
            Assert.True(f.Scene.Find("MoneyUnlock")!.GetComponent<MoneyMachineUnlock>()!.unlocked);
            Assert.False(f.Scene.Find("Gate1")!.GetComponent<GateBreak>()!.open);
            Assert.Equal((26, 13, 108), (f.Bag.CountOf(CollectableTypes.Stone), f.Bag.CountOf(CollectableTypes.Wood), UiManager.TotalCoins));
            // the task list goes on where it stopped, under the keys it always had
            var tuto = f.Bag.tutorial!;
            // A reach of 10 means tasks 0 to 9 are behind the player, which is why tutoDone9 is
            // the last one checked below.
            Assert.Equal(("", 17, 10), (tuto.keyPrefix, tuto.allTuto.Length, tuto.tutoReach));
            Assert.Equal("unlockarea1", tuto.allTuto[tuto.tutoReach].name);
            f.headless.RunSeconds(5f);
            Assert.False(save.HasKey("L01_tutoDone0"));
            Assert.Equal(1, save.GetInt("tutoDone9"));
        }
        finally
        {
            // Both using locals end with the try block, so the database is closed before it and
            // its write-ahead side files are deleted.
            foreach (var p in new[] { path, path + "-wal", path + "-shm" }) if (File.Exists(p)) File.Delete(p);
        }
    }
}
