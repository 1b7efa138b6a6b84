/*
 * Builds the welcome-back panel in code and connects it to AwayEarnings, the component on the root
 * object. Build hands that component its two text fields and its panel, binds the Collect button
 * to it, and hides the canvas last. The root stays active, so the component still holds the
 * reference through which the hidden panel can be shown.
 */
using System.Numerics;
using Seafloor.Game.Sites;
using Seafloor.Game.Ui;

namespace Seafloor.Game.Scenes;

/// <summary>The "Welcome back" panel and the component that credits the time away.</summary>
public static class AwayContent
{
    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var root = scene.Create("Away");
        var away = root.AddComponent<AwayEarnings>();
        var canvas = UiKit.Canvas(scene, "WelcomeCanvas", 50, root.transform);
        UiKit.Shade(scene, canvas.transform);
        var center = new Vector2(0.5f, 0.5f);
        var panel = UiKit.Panel(scene, "WelcomePanel", canvas.transform, center, Vector2.Zero, new Vector2(560, 420));
        UiKit.Scrolls(panel.sceneObject);
        var p = panel.transform;
        UiKit.Label(scene, "Title", p, "Welcome back", 44, new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(500, 56), bold: true);
        away.awayText = UiKit.Label(scene, "AwayTime", p, "", 26, new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(500, 36));
        away.sharesText = UiKit.Label(scene, "Shares", p, "", 26, new Vector2(0.5f, 0f), new Vector2(0, 146), new Vector2(480, 170));
        // The button doubles as the canvas's first focus, so Collect is what keyboard focus lands
        // on.
        canvas.firstFocus = UiKit.Button(scene, "CollectButton", p, "Collect", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(240, 70), away.Collect);
        away.panel = canvas.sceneObject;
        canvas.sceneObject.SetActive(false);
    }
}
