namespace Seafloor.Game.Scenes;

public static class CoreContent
{
    public static void Build(GameSceneContext ctx) { }
    public static void Wire(GameSceneContext ctx) { }
}
