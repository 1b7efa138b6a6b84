using System.Globalization;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Trade;

/// <summary>The money pop-up: shows "+money$" and replays its appearing animation at every activation.</summary>
public sealed class MoneyAnim : Component
{
    public int money;
    public Text? moneyTxt;

    // the user sets money just before showing the pop-up, so the label is written on activation
    protected override void OnEnable()
    {
        if (moneyTxt != null) moneyTxt.text = "+" + money.ToString(CultureInfo.InvariantCulture) + "$";
        GetComponent<LegacyAnimation>()?.Play();
    }
}
