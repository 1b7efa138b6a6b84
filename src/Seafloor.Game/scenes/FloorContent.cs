using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;
using Seafloor.Game.World;

namespace Seafloor.Game.Scenes;

/// <summary>
/// What makes a built sea floor the level's own. Past level 1 each site's table row is taken as the level asks it
/// (<c>ForLevel</c>): the level's names, so its own save keys, and its needs and prices grown by the level's factor.
/// What has no row of its own, the floor's favoured kinds and the tutorial are seen to once the floor is built
/// (<see cref="Apply"/>).
/// </summary>
public static class FloorContent
{
    /// <summary>Harvestables of a kind the floor favours grow back in this share of their usual time.</summary>
    public const float FavouredRegrow = 0.6f;

    // a step that adds a fixed amount grows with the level; a doubling or a percentage is a rate and stays
    private static int Step(int inc, IncrementType rule, LevelPlan level) => rule == IncrementType.Simple ? level.Scale(inc) : inc;

    public static SitesContent.Producer ForLevel(SitesContent.Producer row, LevelPlan level) => row with
    {
        name = level.Name(row.name),
        unlockAmount = level.Scale(row.unlockAmount),
        startPrice = level.Scale(row.startPrice),
        incPrice = level.Scale(row.incPrice),
        // what a machine holds grows with the level too, so a deeper floor's machines make more per visit
        startStorage = level.Yield(row.startStorage),
        incStorage = level.Yield(row.incStorage),
        generateSpeed = level.Sooner(row.generateSpeed),
    };

    /// <summary>The money machine: what opens it grows; its recipe stays, as it is a trade of goods for coins, not a need.</summary>
    public static SitesContent.MoneySite ForLevel(SitesContent.MoneySite site, LevelPlan level, int gameReward)
    {
        var unlock = new (CollectableTypes kind, int count)[site.unlock.Length];
        for (int i = 0; i < unlock.Length; i++) unlock[i] = (site.unlock[i].kind, level.Scale(site.unlock[i].count));
        // a bundle is worth more on a later level, as its needs are
        int bundle = site.bundle > 0 ? site.bundle : gameReward;
        return site with
        {
            name = level.Name(site.name), unlockName = level.Name(site.unlockName), unlock = unlock,
            bundle = level.display <= 1 ? site.bundle : level.Yield(bundle),
        };
    }

    /// <summary>A dome: each need's start and, for a step that adds, its step.</summary>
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

    public static SitesContent.ShellSite ForLevel(SitesContent.ShellSite site, LevelPlan level) => site with { name = level.Name(site.name) };

    public static WorldContent.GateSite ForLevel(WorldContent.GateSite site, LevelPlan level) =>
        site with { name = level.Name(site.name), count = level.Scale(site.count) };

    /// <summary>A helper's hire and upgrade prices; its own and its pile's names come from its number and the level where it is built.</summary>
    public static WorldContent.HelperSite ForLevel(WorldContent.HelperSite site, LevelPlan level) => site with
    {
        hire = (site.hire.kind, level.Scale(site.hire.count)),
        startPrice = level.Scale(site.startPrice),
        incPrice = level.Scale(site.incPrice),
    };

    public static void Apply(GameSceneContext ctx)
    {
        var level = ctx.level;
        var scene = ctx.scene;
        foreach (var h in scene.FindComponents<TakeDamage>())
            if (level.floor.Favours(h.collectableTypes)) h.time *= FavouredRegrow;
        var startEvent = level.table.startEvent;
        if (startEvent != null && ctx.tutorial != null)
        {
            // the message stays until the floor's new thing is opened: the dome the table names for it
            var news = ctx.tutorial.sceneObject.AddComponent<Levels.StartMessage>();
            news.message = startEvent.Value.message;
            news.tutorial = ctx.tutorial;
            news.until = scene.Find(level.Name(startEvent.Value.untilDome))?.GetComponent<CenterPoint>();
        }
    }
}
