using System.Numerics;
using Seafloor.Game.Core;
using Seafloor.Game.Levels;
using Seafloor.Game.Scenes;

namespace Seafloor.Game.Tests.Levels;

/// <summary>Each floor's table as a layout: nothing stands in anything else, and the walled area holds what it should.</summary>
public class LevelTablesTests
{
    public static TheoryData<int> Floors() => new(Enumerable.Range(0, LevelTables.All.Length));

    /// <summary>The floors laid out here; the first floor's places are the world document's own.</summary>
    public static TheoryData<int> LaterFloors() => new(Enumerable.Range(1, LevelTables.All.Length - 1));

    // about the half-width of each thing's model at its size
    private static float Room(CollectableTypes kind) => kind switch
    {
        CollectableTypes.SeaWeed => 0.5f,
        CollectableTypes.Stone => 0.8f,
        _ => 0.9f,
    };

    private static Vector3 At((float d, float b) p) => WorldPlacement.Position(p.d, p.b);

    /// <summary>Every placed thing of a floor with the room it takes: sites, harvestables, piles, shells, rocks, domes' pads.</summary>
    private static List<(string what, Vector3 at, float room)> Things(LevelTable t)
    {
        var all = new List<(string, Vector3, float)> { ("shop", At(t.shopAt), 2f) };
        foreach (var g in t.harvest)
            for (int i = 0; i < g.places.Length; i++) all.Add((g.name + (i + 1), At(g.places[i]), Room(g.kind)));
        foreach (var m in t.machines) all.Add((m.name, At(m.at), 1.6f));
        foreach (var m in t.money) { all.Add((m.name, At(m.at), 1.6f)); all.Add((m.name + " coins", At(m.collectAt), 1f)); }
        foreach (var s in t.shells) all.Add((s.name, At(s.at), 0.8f));
        for (int i = 0; i < t.tallRocks.Length; i++) all.Add(("tall rock " + (i + 1), At(t.tallRocks[i]), 1f));
        foreach (var h in t.helpers)
        {
            all.Add((h.pileName, At(h.pileAt), 0.8f));
            for (int i = 0; i < h.boats.Length; i++) all.Add((h.npcName + " boat " + (i + 1), At(h.boats[i]), Room(h.collects)));
        }
        // the first dome's middle is the start, where the diver stands: only the pads of the others take room
        foreach (var d in t.domes) if (d.startCover == 0) all.Add((d.name, At(d.at), 1.5f));
        return all;
    }

    [Theory]
    [MemberData(nameof(LaterFloors))]
    public void Nothing_of_a_floor_stands_in_anything_else(int floor)
    {
        var things = Things(LevelTables.All[floor]);
        var crowded = new List<string>();
        for (int i = 0; i < things.Count; i++)
            for (int j = i + 1; j < things.Count; j++)
            {
                var (a, pa, ra) = things[i];
                var (b, pb, rb) = things[j];
                if (Vector3.Distance(pa, pb) - ra - rb < 0.2f) crowded.Add($"{a} and {b} are {Vector3.Distance(pa, pb):0.0} apart");
            }
        Assert.True(crowded.Count == 0, $"floor {floor + 1}: " + string.Join("; ", crowded));
    }

    [Theory]
    [MemberData(nameof(Floors))]
    public void The_walled_area_holds_its_dome_and_machines_and_nothing_else_stands_in_its_wall(int floor)
    {
        var t = LevelTables.All[floor];
        foreach (var g in t.gates)
        {
            var centre = At(g.wallAt);
            float Ground(Vector3 p) => WorldPlacement.PlanetRadius * MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p), Vector3.Normalize(centre)), -1f, 1f));
            // the second dome and the two machines made from the area's goods stand inside; everything else well outside
            foreach (var (what, at, room) in Things(t))
            {
                bool inside = what is "Dome2" or "DiamondMachine" or "FishFarm" && !(what == "FishFarm" && t == LevelTables.Kelp);
                float d = Ground(at);
                if (inside) Assert.True(d + room < g.wallRadius - 1f, $"floor {floor + 1}: {what} is not inside the walls ({d:0.0})");
                else Assert.True(d - room > g.wallRadius + 1.5f, $"floor {floor + 1}: {what} stands in or behind the wall ({d:0.0})");
            }
        }
    }

    [Fact]
    public void The_first_floor_is_the_world_as_first_built_and_every_later_one_brings_a_new_thing_of_its_own()
    {
        var first = LevelTables.Shallows;
        Assert.Same(SitesContent.StoneMachine, first.machines[0]);
        Assert.Same(WorldContent.Dome1, first.domes[0]);
        Assert.Equal(HarvestContent.BoatsA, first.harvest[0].places);
        Assert.Null(first.news);
        var later = LevelTables.All.Skip(1).ToArray();
        Assert.All(later, t => Assert.NotNull(t.news));
        Assert.Equal(later.Length, later.Select(t => t.news!.what).Distinct().Count());
        // a short list that starts with what is new
        Assert.All(later, t => Assert.InRange(t.tasks.tasks.Length, 3, 5));
    }

    [Fact]
    public void Every_task_names_a_place_its_floor_has_and_every_message_too()
    {
        foreach (var t in LevelTables.All)
        {
            var places = t.tasks.places.Select(p => p.place).ToHashSet();
            foreach (var task in t.tasks.tasks.Concat(t.tasks.again ?? Array.Empty<TaskRow>())) Assert.Contains(task.place, places);
            foreach (var m in t.tasks.events.Concat(t.tasks.hints)) Assert.Contains(m.place, places);
        }
    }
}
