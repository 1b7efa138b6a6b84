namespace Seafloor.Game.Scenes;

public static class PlayerContent
{
    public static void Build(GameSceneContext ctx) { }
}
