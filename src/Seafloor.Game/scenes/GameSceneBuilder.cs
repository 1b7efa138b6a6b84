using Seafloor.Engine;

namespace Seafloor.Game.Scenes;

/// <summary>Builds the game scene (build index 2): each area of content in its own file, one call line each.</summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene)
    {
        var ctx = new GameSceneContext(scene);
        CoreContent.Build(ctx);
        PlanetContent.Build(ctx);
        PlayerContent.Build(ctx);
        HarvestContent.Build(ctx);
        UiContent.Build(ctx);
        ShellContent.Build(ctx);
        ShopContent.Build(ctx);
        SitesContent.Build(ctx);
        WorldContent.Build(ctx);
        TutorialContent.Build(ctx);
        CoreContent.Wire(ctx);
    }
}
