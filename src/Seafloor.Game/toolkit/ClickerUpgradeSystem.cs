using System.Globalization;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;

namespace Seafloor.Game.Toolkit;

/// <summary>One upgrade of the panel: a value and a price that grow with its level.</summary>
public sealed class UpgradeButton
{
    public string name = "";
    public float startValue;
    public float valueIncrement;
    public IncrementType incValueType;
    public int startPrice;
    public int priceIncrement;
    public IncrementType incPriceType;
    public Button? button;
    public Text? valueCurTxt;
    public Text? valueNextTxt;
    public Text? priceTxt;
    public int upgradeLevel;
    public int price;
    public float valueCur;
    public float valueNext;
}

/// <summary>The merge offer: shown while its whole set of objects exists; buying it consumes the set.</summary>
public sealed class MergeButton
{
    public string name = "Merge";
    public SceneObject? mergeButtonGO;
    public SceneObject?[] mergingObjects = Array.Empty<SceneObject?>();
    public int startPrice;
    public int priceIncrement;
    public IncrementType incPriceType;
    public Button? button;
    public Text? priceTxt;
    public int upgradeLevel;
    public int price;
}

/// <summary>The template's upgrade panel: buttons raise named values for growing prices; levels persist per button.</summary>
public sealed class ClickerUpgradeSystem : Component
{
    private const string LevelSuffix = "UpLevel";

    public UpgradeButton[] allButton = Array.Empty<UpgradeButton>();
    public bool isMergeButton;
    public MergeButton merge = new();

    protected override void OnStart()
    {
        for (int i = 0; i < allButton.Length; i++)
        {
            var b = allButton[i];
            b.upgradeLevel = Host.Save.GetInt(b.name + LevelSuffix, 0);
            SetupValue(b);
            SetupNextPrice(b);
        }
        ShowData();
        CheckAllButtonToEnable();
        if (isMergeButton)
        {
            merge.upgradeLevel = Host.Save.GetInt(merge.name + LevelSuffix, 0);
            SetupMergePrice();
        }
    }

    // coins also change outside the panel, so availability follows them every frame
    protected override void OnFrame()
    {
        CheckAllButtonToEnable();
        if (isMergeButton) CheckCanMerge();
    }

    public void TaskOnClick(int buttonNo)
    {
        if ((uint)buttonNo >= (uint)allButton.Length) return;
        var b = allButton[buttonNo];
        // the button's flag can lag a coin change made this frame: the price is checked again as it is paid
        if (!Purchase.TryPay(b.price, b.button?.GetComponent<PriceButton>())) return;
        b.valueCur = b.valueNext;
        b.upgradeLevel++;
        Host.Save.SetInt(b.name + LevelSuffix, b.upgradeLevel);
        SetupValue(b);
        SetupNextPrice(b);
        ShowData();
        CheckAllButtonToEnable();
        Purchase.PlayBought();
    }

    public void MergeButtonClick()
    {
        if (!isMergeButton || !Purchase.TryPay(merge.price, merge.button?.GetComponent<PriceButton>())) return;
        var set = merge.mergingObjects;
        // removal lands at the end of the frame; dropping the references hides the offer at once,
        // so it cannot be bought a second time before the objects are gone
        for (int i = 0; i < set.Length; i++)
        {
            if (Exists(set[i])) Scene.Remove(set[i]!);
            set[i] = null;
        }
        merge.upgradeLevel++;
        Host.Save.SetInt(merge.name + LevelSuffix, merge.upgradeLevel);
        SetupMergePrice();
        ShowData();
        CheckAllButtonToEnable();
        Purchase.PlayBought();
    }

    public void PlayButtonAnimation(LegacyAnimation _anim) => _anim.Play();

    private void ThisGameLogic(int buttonNo) { }

    private static void SetupValue(UpgradeButton b)
    {
        (b.valueCur, b.valueNext) = GrowthRules.CurrentAndNext(b.upgradeLevel, b.startValue, b.valueIncrement, b.incValueType);
    }

    private static void SetupNextPrice(UpgradeButton b)
    {
        b.price = GrowthRules.Level(b.upgradeLevel, b.startPrice, b.priceIncrement, b.incPriceType);
    }

    private void SetupMergePrice()
    {
        merge.price = GrowthRules.Level(merge.upgradeLevel, merge.startPrice, merge.priceIncrement, merge.incPriceType);
        if (merge.priceTxt != null) merge.priceTxt.text = merge.price.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowData()
    {
        for (int i = 0; i < allButton.Length; i++)
        {
            var b = allButton[i];
            if (b.valueCurTxt != null) b.valueCurTxt.text = b.valueCur.ToString(CultureInfo.InvariantCulture);
            if (b.valueNextTxt != null) b.valueNextTxt.text = b.valueNext.ToString(CultureInfo.InvariantCulture);
            if (b.priceTxt != null) b.priceTxt.text = b.price.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void CheckAllButtonToEnable()
    {
        for (int i = 0; i < allButton.Length; i++)
        {
            var button = allButton[i].button;
            if (button != null) button.interactable = Purchase.CanPay(allButton[i].price);
        }
    }

    private void CheckCanMerge()
    {
        var set = merge.mergingObjects;
        int existing = 0;
        for (int i = 0; i < set.Length; i++)
            if (Exists(set[i])) existing++;
        if (existing < set.Length)
        {
            merge.mergeButtonGO?.SetActive(false);
            return;
        }
        merge.mergeButtonGO?.SetActive(true);
        if (merge.button != null) merge.button.interactable = Purchase.CanPay(merge.price);
    }

    private static bool Exists(SceneObject? o) => o != null && !o.IsRemoved;
}
