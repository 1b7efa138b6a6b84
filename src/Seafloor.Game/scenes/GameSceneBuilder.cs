using Seafloor.Engine;
using Seafloor.Game.Shell;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Scenes;

/// <summary>Builds the game scene (build index 2): each area of content in its own file, one call line each.</summary>
public static class GameSceneBuilder
{
    public static void Build(Scene scene) => Build(scene, null);

    /// <summary>The game scene with more content of the caller's (a bigger world), added before the last wiring.</summary>
    public static void Build(Scene scene, Action<GameSceneContext>? more)
    {
        Seafloor.Game.Core.RatioTexts.NewLevel();
        var ctx = new GameSceneContext(scene) { level = LevelCatalogue.Current() };
        // the other levels' keys wait packed until that level is played again
        scene.Host.Save.SetAside(LevelCatalogue.OtherLevelsPrefix(ctx.level.display));
        CoreContent.Build(ctx);
        PlanetContent.Build(ctx);
        PlayerContent.Build(ctx);
        HarvestContent.Build(ctx);
        PlayScreenContent.Build(ctx);
        ShellContent.Build(ctx);
        ShopContent.Build(ctx);
        SitesContent.Build(ctx);
        WorldContent.Build(ctx);
        TutorialContent.Build(ctx);
        AwayContent.Build(ctx);
        KeysContent.Build(ctx);
        more?.Invoke(ctx);
        CoreContent.Wire(ctx);
        FloorContent.Apply(ctx);
    }
}
