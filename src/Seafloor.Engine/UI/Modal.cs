using Seafloor.Engine.Rendering;

namespace Seafloor.Engine.UI;

/// <summary>Marks a screen that stands over play (a panel, a shade): while it is shown the world's labels stay hidden.</summary>
public sealed class Modal : Component
{
    protected internal override void OnEnable() => RenderList.Of(Host).OpenModal();
    protected internal override void OnDisable() => RenderList.Of(Host).CloseModal();
}
