using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;
using Seafloor.Game.World;

namespace Seafloor.Game.Scenes;

/// <summary>
/// What makes the built sea floor the level's own: past level 1 every site gets the level's names (so its own save
/// keys) and its needs and prices grow by the level's factor, through the site tables (<see cref="ForLevel(SitesContent.Producer, LevelPlan)"/>)
/// where a site has one and over the built site otherwise (<see cref="Apply"/>); the floor's favoured kinds grow
/// back sooner; the tutorial runs on level 1 only.
/// </summary>
public static class FloorContent
{
    /// <summary>Harvestables of a kind the floor favours grow back in this share of their usual time.</summary>
    public const float FavouredRegrow = 0.6f;

    /// <summary>A production site's row as the level asks it.</summary>
    public static SitesContent.Producer ForLevel(SitesContent.Producer row, LevelPlan level) => row with
    {
        name = level.Name(row.name),
        unlockAmount = level.Scale(row.unlockAmount),
        startPrice = level.Scale(row.startPrice),
        incPrice = level.Scale(row.incPrice),
    };

    /// <summary>A dome's row as the level asks it: each need's start and, for a step that adds, its step.</summary>
    public static WorldContent.DomeSite ForLevel(WorldContent.DomeSite site, LevelPlan level)
    {
        var needs = new (CollectableTypes kind, int start, int inc, IncrementType rule)[site.needs.Length];
        for (int i = 0; i < needs.Length; i++)
        {
            var n = site.needs[i];
            needs[i] = (n.kind, level.Scale(n.start), Step(n.inc, n.rule, level), n.rule);
        }
        return site with { name = level.Name(site.name), needs = needs };
    }

    /// <summary>The sites built without a table of their own, and what every level changes.</summary>
    public static void Apply(GameSceneContext ctx)
    {
        var level = ctx.level;
        var scene = ctx.scene;
        if (level.display > 1)
        {
            foreach (var u in scene.FindComponents<MoneyMachineUnlock>()) MoneyUnlock(u, level);
            foreach (var g in scene.FindComponents<GateBreak>()) Gate(g, level);
            foreach (var h in scene.FindComponents<HelperMain>()) Helper(h, level);
            // these keep only what they hold, which belongs to their floor too
            foreach (var m in scene.FindComponents<MoneyMachine>()) Rename(m, level);
            foreach (var s in scene.FindComponents<Storage>()) Rename(s, level);
            foreach (var s in scene.FindComponents<ShellMain>()) Rename(s, level);
        }
        foreach (var h in scene.FindComponents<TakeDamage>())
            if (level.floor.Favours(h.collectableTypes)) h.time *= FavouredRegrow;
        if (!level.IncludesTutorial) WithoutTutorial(ctx);
    }

    private static void Rename(Component c, LevelPlan level) => c.sceneObject.name = level.Name(c.sceneObject.name);

    // a step that adds a fixed amount grows with the level; a doubling or a percentage is a rate and stays
    private static int Step(int inc, IncrementType rule, LevelPlan level) => rule == IncrementType.Simple ? level.Scale(inc) : inc;

    private static void MoneyUnlock(MoneyMachineUnlock u, LevelPlan level)
    {
        Rename(u, level);
        foreach (var n in u.thingsToUnlock) n.startMaxCollection = level.Scale(n.startMaxCollection);
    }

    private static void Gate(GateBreak g, LevelPlan level)
    {
        Rename(g, level);
        g.maxObjects = level.Scale(g.maxObjects);
    }

    private static void Helper(HelperMain h, LevelPlan level)
    {
        Rename(h, level);
        h.npcName = level.Name(h.npcName);
        foreach (var n in h.allNeeds) n.startMaxCollection = level.Scale(n.startMaxCollection);
        h.startPrice = level.Scale(h.startPrice);
        h.IncrPrice = Step(h.IncrPrice, h.incType, level);
    }

    /// <summary>The task list belongs to level 1 (its places and panel are not built elsewhere): sites report to no tutorial.</summary>
    private static void WithoutTutorial(GameSceneContext ctx)
    {
        if (ctx.inventory != null) ctx.inventory.tutorial = null;
        ctx.tutorial?.sceneObject.SetActive(false);
    }
}
