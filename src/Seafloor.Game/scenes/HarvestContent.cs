namespace Seafloor.Game.Scenes;

public static class HarvestContent
{
    public static void Build(GameSceneContext ctx) { }
}
