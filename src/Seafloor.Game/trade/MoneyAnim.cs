using System.Globalization;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Trade;

/// <summary>The money pop-up: shows "+money" beside a coin icon, as the coin counter does, and replays its appearing animation at every activation.</summary>
public sealed class MoneyAnim : Component
{
    public int money;
    public Text? moneyTxt;

    // the last label built: a pooled pop-up shows the same reward again and again
    private int _labelMoney;
    private string? _label;

    // the user sets money just before showing the pop-up, so the label is written on activation
    protected override void OnEnable()
    {
        if (_label == null || _labelMoney != money)
        {
            _label = "+" + money.ToString(CultureInfo.InvariantCulture);
            _labelMoney = money;
        }
        if (moneyTxt != null) moneyTxt.text = _label;
        GetComponent<LegacyAnimation>()?.Play();
    }
}
