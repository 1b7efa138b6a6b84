using System.Numerics;
using Seafloor.Game.Ui;
using Seafloor.Game.View;

namespace Seafloor.Game.Scenes;

/// <summary>The world buttons' key: one label that stands over the button in reach.</summary>
public static class KeysContent
{
    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var root = scene.Create("WorldButtonKeys");
        var keys = root.AddComponent<WorldButtonKeys>();
        keys.label = WorldPlacement.Label(scene, root.transform, "Key", Vector3.Zero, 0.8f, UiPalette.Accent, faceCamera: true);
        keys.label.text = "E";
    }
}
