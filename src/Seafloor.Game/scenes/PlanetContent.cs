namespace Seafloor.Game.Scenes;

public static class PlanetContent
{
    public static void Build(GameSceneContext ctx) { }
}
