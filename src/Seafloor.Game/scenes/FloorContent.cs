using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;
using Seafloor.Game.Sites;
using Seafloor.Game.World;

namespace Seafloor.Game.Scenes;

/// <summary>
/// What makes the built sea floor the level's own, applied once over whatever the site builders placed: past
/// level 1 every site gets the level's names (so its own save keys) and its needs and prices grow by the level's
/// factor; the floor's favoured kinds grow back sooner; the tutorial runs on level 1 only.
/// </summary>
public static class FloorContent
{
    /// <summary>Harvestables of a kind the floor favours grow back in this share of their usual time.</summary>
    public const float FavouredRegrow = 0.6f;

    public static void Apply(GameSceneContext ctx)
    {
        var level = ctx.level;
        var scene = ctx.scene;
        if (level.display > 1)
        {
            foreach (var c in scene.FindComponents<CenterPoint>()) Dome(c, level);
            foreach (var m in scene.FindComponents<CarvingMachine>()) Carving(m, level);
            foreach (var f in scene.FindComponents<FishingMachine>()) Fishing(f, level);
            foreach (var u in scene.FindComponents<MoneyMachineUnlock>()) MoneyUnlock(u, level);
            foreach (var g in scene.FindComponents<GateBreak>()) Gate(g, level);
            foreach (var h in scene.FindComponents<HelperMain>()) Helper(h, level);
            // these keep only what they hold, which belongs to their floor too
            foreach (var m in scene.FindComponents<MoneyMachine>()) Rename(m, level);
            foreach (var s in scene.FindComponents<Storage>()) Rename(s, level);
            foreach (var s in scene.FindComponents<ShellMain>()) Rename(s, level);
            var shop = scene.Find("Shop");
            if (shop != null) shop.name = level.Name(shop.name);
        }
        foreach (var h in scene.FindComponents<TakeDamage>())
            if (level.floor.Favours(h.collectableTypes)) h.time *= FavouredRegrow;
        if (!level.IncludesTutorial) WithoutTutorial(ctx);
    }

    private static void Rename(Component c, LevelPlan level) => c.sceneObject.name = level.Name(c.sceneObject.name);

    // a step that adds a fixed amount grows with the level; a doubling or a percentage is a rate and stays
    private static int Step(int inc, IncrementType rule, LevelPlan level) => rule == IncrementType.Simple ? level.Scale(inc) : inc;

    private static void Dome(CenterPoint c, LevelPlan level)
    {
        Rename(c, level);
        foreach (var n in c.allNeeds)
        {
            n.startMaxCollection = level.Scale(n.startMaxCollection);
            n.nextIncrement = Step(n.nextIncrement, n.incType, level);
        }
    }

    private static void Carving(CarvingMachine m, LevelPlan level)
    {
        Rename(m, level);
        m.unlockAmount = level.Scale(m.unlockAmount);
        m.startPrice = level.Scale(m.startPrice);
        m.IncrPrice = Step(m.IncrPrice, m.incType, level);
    }

    private static void Fishing(FishingMachine f, LevelPlan level)
    {
        Rename(f, level);
        f.unlockAmount = level.Scale(f.unlockAmount);
        f.startPrice = level.Scale(f.startPrice);
        f.IncrPrice = Step(f.IncrPrice, f.incType, level);
    }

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

    /// <summary>The task list and its panel belong to level 1: sites report to no tutorial elsewhere.</summary>
    private static void WithoutTutorial(GameSceneContext ctx)
    {
        if (ctx.inventory != null) ctx.inventory.tutorial = null;
        ctx.tutorial?.sceneObject.SetActive(false);
        ctx.scene.Find("TutorialPanel")?.SetActive(false);
    }
}
