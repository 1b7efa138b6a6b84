namespace Seafloor.Engine;

/// <summary>The component's frame hooks only feed the picture (billboards turning): a host that draws nothing
/// (<see cref="GameHost.Drawn"/> false) does not call them. Nothing play reads may come from such a component.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class PictureOnlyAttribute : Attribute { }
