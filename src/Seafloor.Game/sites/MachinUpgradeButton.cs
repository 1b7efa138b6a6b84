using Seafloor.Engine;
using Seafloor.Game.World;

namespace Seafloor.Game.Sites;

/// <summary>A world-space upgrade button beside a machine or helper; a tap on it runs that object's own upgrade.</summary>
public sealed class MachinUpgradeButton : Component
{
    /// <summary>The producing site it upgrades, whichever kind; when set, it wins over <see cref="helper"/>.</summary>
    public ProducingSite? machine;
    public HelperMain? helper;

    public void ButtonClicked()
    {
        if (machine != null) machine.Upgrade();
        else if (helper != null) helper.Upgrade();
    }
}
