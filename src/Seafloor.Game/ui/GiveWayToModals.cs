using Seafloor.Engine;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Ui;

/// <summary>
/// While a modal screen is open (the shop, a machine's panel, the pause), the play screen's own panels it names are not
/// drawn, so their large text never shows beside or behind the modal; they come back as they were when it closes.
/// </summary>
public sealed class GiveWayToModals : Component
{
    public SceneObject?[] panels = Array.Empty<SceneObject?>();

    // what this hid, so only that is shown again (a part hidden for its own reasons stays hidden)
    private readonly List<Component> _hidden = new();
    private bool _givingWay;

    protected override void OnLateFrame()
    {
        bool modal = RenderList.Of(Host).ModalsOpen > 0;
        if (modal == _givingWay) return;
        _givingWay = modal;
        if (modal)
        {
            for (int i = 0; i < panels.Length; i++) if (panels[i] is { } p) Hide(p.transform);
        }
        else
        {
            for (int i = 0; i < _hidden.Count; i++) _hidden[i].enabled = true;
            _hidden.Clear();
        }
    }

    private void Hide(Transform t)
    {
        var list = t.sceneObject.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Image or Text or RawImage && list[i].enabled) { list[i].enabled = false; _hidden.Add(list[i]); }
        for (int i = 0; i < t.childCount; i++) Hide(t.GetChild(i));
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _hidden.Count; i++) _hidden[i].enabled = true;
        _hidden.Clear();
        _givingWay = false;
    }
}
