namespace Seafloor.Game.Scenes;

public static class UiContent
{
    public static void Build(GameSceneContext ctx) { }
}
