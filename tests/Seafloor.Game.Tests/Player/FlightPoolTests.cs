using System.Numerics;
using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.Player;

namespace Seafloor.Game.Tests.Player;

/// <summary>Pieces and items are recycled on landing and a spawn takes them again: a reused one flies like a fresh one.</summary>
public class FlightPoolTests
{
    private static Transform Diver(GameFixture f) => f.Scene.FindWithTag("Player")!.transform;
    private static TakeDamage Harvestable(GameFixture f, string name) => f.Scene.Find(name)!.GetComponent<TakeDamage>()!;

    /// <summary>What one flight did, from its spawn to its landing.</summary>
    private sealed record Flight(SceneObject obj, int frames, Transform? parentLying, Vector3 scaleLying, int partsShown, Transform? parentBeforeLanding);

    /// <summary>Spawns n pieces in one frame and follows each to its landing.</summary>
    private static Flight[] FollowPieces(GameFixture f, TakeDamage source, int n)
    {
        var objs = new SceneObject[n];
        for (int i = 0; i < n; i++) objs[i] = CollectableSpawn.SpawnPiece(source, Diver(f))!;
        var landed = new int[n];
        var lying = new Transform?[n];
        var last = new Transform?[n];
        var scale = new Vector3[n];
        var shown = new int[n];
        for (int frame = 1; frame <= 600 && landed.Any(l => l == 0); frame++)
        {
            f.headless.Frame();
            for (int i = 0; i < n; i++)
            {
                var o = objs[i];
                if (landed[i] != 0) continue;
                if (o.IsRemoved) { landed[i] = frame; continue; }
                last[i] = o.transform.parent;
                // on the ground, between the first jump and the shaking
                if (frame == 60)
                {
                    lying[i] = o.transform.parent;
                    scale[i] = o.transform.lossyScale;
                    shown[i] = o.GetComponent<Jump>()!.parts.Count(p => p.activeSelf);
                }
            }
        }
        return Enumerable.Range(0, n).Select(i => new Flight(objs[i], landed[i], lying[i], scale[i], shown[i], last[i])).ToArray();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_piece_taken_from_the_pool_flies_and_lands_in_the_bag_like_a_fresh_one(float scale)
    {
        using var f = GameFixture.GameScene();
        var bag = f.Bag;
        var boat = Harvestable(f, "BoatA1");
        boat.transform.localScale = new Vector3(scale);
        var first = FollowPieces(f, boat, 1)[0];
        Assert.Equal(1, bag.curWood);
        // 0.8 s + a physics step + collect time + the 1 s jump
        Assert.InRange(first.frames / 60f, 5.75f, 5.95f);

        // the first comes from the pool, the second is built fresh: side by side they must not differ
        var pair = FollowPieces(f, boat, 2);
        var (pooled, fresh) = (pair[0], pair[1]);

        Assert.Same(first.obj, pooled.obj);
        Assert.NotSame(first.obj, fresh.obj);
        Assert.Equal(3, bag.curWood);
        Assert.Equal(fresh.frames, pooled.frames);
        Assert.Same(boat.transform, pooled.parentLying);
        Assert.Same(boat.transform, fresh.parentLying);
        Assert.Same(Diver(f), pooled.parentBeforeLanding);
        Assert.Same(Diver(f), fresh.parentBeforeLanding);
        // a piece keeps its own size in the world beside a boat of any scale, though the pooled one last sat under the diver
        Assert.Equal(fresh.scaleLying.X, pooled.scaleLying.X, 0.05f);
        Assert.Equal(1f, pooled.scaleLying.X, 0.05f);
        Assert.Equal(1, pooled.partsShown);
        Assert.Equal(1, fresh.partsShown);
    }

    [Fact]
    public void A_reused_item_jumps_into_the_diver_and_changes_no_count()
    {
        using var f = GameFixture.GameScene();
        var bag = f.Bag;
        var from = f.Scene.Find("BoatA1")!.transform.position;
        var first = CollectableSpawn.CreateJumpToPlayer(CollectableTypes.Stone, from, Diver(f))!;
        f.headless.RunSeconds(1.5f);
        Assert.True(first.IsRemoved);
        int before = bag.curStorage;

        var second = CollectableSpawn.CreateJumpToPlayer(CollectableTypes.Stone, from, Diver(f))!;
        Assert.Same(first, second);
        Assert.Same(Diver(f), second.transform.parent);
        Assert.Equal(Vector3.One, second.transform.localScale);
        int frames = 0;
        while (!second.IsRemoved && frames < 300) { f.headless.Frame(); frames++; }

        Assert.InRange(frames, 60, 63);
        Assert.Equal(before, bag.curStorage);
        // the kinds share the pool: the same tree flies again as a fish
        var fish = CollectableSpawn.CreateJumpToPlayer(CollectableTypes.Fish, from, Diver(f))!;
        Assert.Same(first, fish);
        Assert.Equal("Fish", fish.name);
    }

    [Fact]
    public void A_long_harvest_reuses_a_bounded_set_of_pieces_and_keeps_the_scene_bounded()
    {
        using var f = GameFixture.GameScene();
        var bag = f.Bag;
        bag.storageCapacity = 100_000;
        var boat = Harvestable(f, "BoatA1");
        var diver = f.Scene.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
        diver.rb!.position = boat.transform.position + boat.transform.forward * 2.9f;
        f.headless.RunSeconds(30f);
        int objectsAt30 = f.Scene.ObjectCount;

        var seen = new HashSet<Jump>();
        int most = 0;
        for (int s = 0; s < 150; s++)
        {
            f.headless.RunSeconds(1f);
            foreach (var j in f.Scene.FindComponents<Jump>()) seen.Add(j);
            most = Math.Max(most, f.Scene.ObjectCount);
        }

        Assert.True(bag.curWood > 150, $"only {bag.curWood} pieces landed");
        // pieces in flight at once, not one per piece
        Assert.InRange(seen.Count, 1, 40);
        Assert.InRange(most, objectsAt30 - 40, objectsAt30 + 40);
        Assert.Equal(0, f.Host.ErrorCount);
    }
}
