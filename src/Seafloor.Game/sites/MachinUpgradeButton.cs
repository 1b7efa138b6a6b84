using Seafloor.Engine;
using Seafloor.Game.World;

namespace Seafloor.Game.Sites;

/// <summary>A world-space upgrade button beside a machine or helper; a tap on it runs that object's own upgrade.</summary>
public sealed class MachinUpgradeButton : Component
{
    public CarvingMachine? machine1;
    public FishingMachine? machine2;
    public HelperMain? helper;

    /// <summary>Only the first reference set is used.</summary>
    public void ButtonClicked()
    {
        if (machine1 != null) machine1.Upgrade();
        else if (machine2 != null) machine2.Upgrade();
        else if (helper != null) helper.Upgrade();
    }
}
