/*
 * Checks two places where the diver gathers goods for the bag. The shell tests load the real game
 * scene through SiteScene, stand the diver at a shell and count fixed-length frames to see when
 * the pearl is paid out. The pile tests build a small scene through GameFixture and keep the
 * pile's count in a SaveStore that can outlive one fixture. Each test starts from AtShell or Pile
 * and disposes the scene it was given.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Sites;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tests.Sites;

public class ShellTests
{
    // an exact binary frame time, so 16 frames are exactly the 2 s to collect
    private const float Step = 0.125f;

    /// <summary>
    /// Returns at the end of the frame in which collecting turns true, so shell._time already holds
    /// one Step and callers count on from 0.125 s, not from zero.
    /// </summary>
    private static (SiteScene s, ShellMain shell) AtShell()
    {
        var s = new SiteScene();
        s.f.headless.FrameTime = Step;
        var shell = s.Site<ShellMain>("Shell1");
        s.PutAt(shell.sceneObject, new Vector3(0, 0.05f, 0.3f));
        Assert.True(s.f.headless.RunUntil(() => shell.collecting, 1f));
        return (s, shell);
    }

    [Fact]
    public void The_pearl_comes_in_the_first_frame_after_two_seconds_then_the_shell_closes_and_reopens_after_eighty()
    {
        var (s, shell) = AtShell();
        using var _ = s;
        // the shell lies outside every dome: keep the diver's air for the 80 s wait
        s.Diver.GetComponent<Seafloor.Game.Player.CheckCoverage>()!.lifeDecSpeed = 0f;
        // the frame that started the count already counted once
        s.f.headless.RunFrames(15);
        // 0.125 + 15 × 0.125 is exactly 2, and the pearl is still withheld: reaching two seconds
        // is not enough, the next frame pays.
        Assert.Equal(2f, shell._time);
        Assert.Equal(0, s.f.Bag.curPearl);
        Assert.True(shell.canvas!.activeSelf);
        Assert.Equal(0f, shell.fillBar!.fillAmount);
        s.f.headless.Frame();
        Assert.Equal(1, s.f.Bag.curPearl);
        Assert.True(shell.isCollected);
        Assert.False(shell.hideObjects[0].activeSelf);
        Assert.False(shell.triggerCol!.enabled);
        s.f.headless.Frame();
        Assert.False(shell.canvas.activeSelf);

        // One frame has passed since the pearl, so this run ends 79.625 s after it and the next
        // one at 80.625 s, on either side of the eighty.
        s.f.headless.RunSeconds(79.5f);
        Assert.True(shell.isCollected);
        Assert.Equal(1, s.f.Bag.curPearl);
        s.f.headless.RunSeconds(1f);
        Assert.False(shell.isCollected);
        Assert.True(shell.hideObjects[0].activeSelf);
        Assert.True(shell.triggerCol.enabled);
    }

    [Fact]
    public void Leaving_at_one_point_nine_seconds_restarts_the_count()
    {
        var (s, shell) = AtShell();
        using var _ = s;
        s.f.headless.RunFrames(14);
        Assert.Equal(1.875f, shell._time);
        s.PutAway();
        s.f.headless.Frame();
        Assert.False(shell.collecting);
        Assert.Equal(0f, shell._time);
        s.f.headless.RunFrames(3);
        Assert.False(shell.canvas!.activeSelf);

        s.PutAt(shell.sceneObject, new Vector3(0, 0.05f, 0.3f));
        Assert.True(s.f.headless.RunUntil(() => shell.collecting, 1f));
        // After the return the full sixteen frames are needed again; had the 1.875 s been kept,
        // the pearl would be in the bag long before this.
        s.f.headless.RunFrames(15);
        Assert.Equal(0, s.f.Bag.curPearl);
        s.f.headless.Frame();
        Assert.Equal(1, s.f.Bag.curPearl);
    }

    [Fact]
    public void A_full_bag_leaves_the_pearl_in_the_open_shell_until_there_is_room()
    {
        var (s, shell) = AtShell();
        using var _ = s;
        // With no room the count runs past 2 s without closing the shell, so a single frame after
        // the capacity rises is enough, with no new wait.
        s.f.Bag.storageCapacity = 0;
        s.f.headless.RunSeconds(2.5f);
        Assert.Equal(0, s.f.Bag.curPearl);
        Assert.False(shell.isCollected);
        Assert.True(shell.triggerCol!.enabled);
        Assert.True(s.f.Bag.ShowingFull);
        s.f.Bag.storageCapacity = 50;
        s.f.headless.Frame();
        Assert.Equal(1, s.f.Bag.curPearl);
        Assert.True(shell.isCollected);
    }
}

/// <summary>A pile in a small scene: a diver stand-in, a bag and the pile with three item objects.</summary>
public class StorageTests
{
    /// <summary>
    /// The pile stands 50 units away with a trigger of radius 2, so the diver does not touch it
    /// until a test moves him. The item objects start hidden; by the end of the one frame run here
    /// the pile shows them to match its count.
    /// </summary>
    private static (GameFixture f, Storage pile, SceneObject diver) Pile(SaveStore save, int collection)
    {
        var f = new GameFixture(save);
        Storage pile = null!;
        SceneObject diver = null!;
        f.Build(s =>
        {
            s.Create("InventoryManager").AddComponent<InventoryManager>();
            var o = s.Create("WoodPile");
            o.transform.position = new Vector3(0, 0, 50);
            var t = o.AddComponent<SphereCollider>();
            t.isTrigger = true;
            t.radius = 2f;
            pile = o.AddComponent<Storage>();
            pile.store = CollectableTypes.Wood;
            pile.collection = collection;
            var items = s.Create("Items", o.transform);
            for (int i = 0; i < 3; i++) s.Create("Item" + i, items.transform).SetActive(false);
            pile.storageThingParent = items.transform;
            diver = s.Create("Diver");
            diver.tag = "Player";
            diver.AddComponent<Rigidbody>().useGravity = false;
            diver.AddComponent<CapsuleCollider>();
        });
        f.headless.RunFrames(1);
        return (f, pile, diver);
    }

    private static bool[] Shown(Storage pile)
    {
        var p = pile.storageThingParent!;
        var a = new bool[p.childCount];
        for (int i = 0; i < a.Length; i++) a[i] = p.GetChild(i).sceneObject.activeSelf;
        return a;
    }

    [Fact]
    public void A_pile_of_three_hands_over_its_items_top_first_and_each_count_is_stored()
    {
        var save = SaveStore.InMemory();
        var (f, pile, diver) = Pile(save, 3);
        using var _ = f;
        Assert.Equal(new[] { true, true, true }, Shown(pile));
        diver.GetComponent<Rigidbody>()!.position = pile.transform.position;
        // The predicate compares the pile with the frame before. It scans upwards, so two items
        // vanishing in one frame would be listed low to high; 2, 1, 0 therefore also proves that
        // they go one at a time.
        var hidden = new List<int>();
        var before = Shown(pile);
        Assert.True(f.headless.RunUntil(() =>
        {
            var now = Shown(pile);
            for (int i = 0; i < now.Length; i++) if (before[i] && !now[i]) hidden.Add(i);
            before = now;
            return pile.collection == 0 && !pile.isCollecting;
        }, 2f));
        Assert.Equal(new[] { 2, 1, 0 }, hidden);
        Assert.Equal(3, f.Bag.curWood);
        // The fallback -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, save.GetInt("WoodPileCollection", -1));
    }

    [Fact]
    public void The_count_survives_a_restart_and_counts_past_the_item_objects()
    {
        var save = SaveStore.InMemory();
        var (f, pile, _) = Pile(save, 0);
        using (f)
        {
            Assert.Equal(new[] { false, false, false }, Shown(pile));
            for (int i = 0; i < 5; i++) pile.AddToStorage();
            Assert.Equal(new[] { true, true, true }, Shown(pile));
            pile.RemoveFromStorage();
            Assert.Equal(4, save.GetInt("WoodPileCollection", 0));
        }
        // The same save goes into a second fixture. The 0 passed here gives way to the stored 4,
        // and six removals from 4 stop at 0 instead of going negative.
        var (g, again, _) = Pile(save, 0);
        using (g)
        {
            Assert.Equal(4, again.collection);
            Assert.Equal(new[] { true, true, true }, Shown(again));
            for (int i = 0; i < 6; i++) again.RemoveFromStorage();
            Assert.Equal(0, again.collection);
            Assert.Equal(new[] { false, false, false }, Shown(again));
        }
    }
}
