using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Core;

/// <summary>
/// The look of a buy button that tells whether it can be paid: dimmed face and price while the coins fall short,
/// and a short side-to-side shake when pressed anyway (both asked by `Purchase`). Stays pressable, so the press still plays the no-money sound.
/// </summary>
public sealed class PriceButton : Component
{
    public Image? face;
    public Text? priceTxt;
    public Color affordable = Color.White;
    public Color unaffordable = Ui.UiPalette.Muted;
    public Color priceAffordable = Color.White;
    public Color priceUnaffordable = Ui.UiPalette.TextFaint;
    public float shakeSeconds = 0.35f;
    public float shakeWidth = 9f;

    public bool canPay { get; private set; } = true;

    private UiRect? _rect;
    private Vector2 _rest;
    private float _shakeLeft;

    protected override void OnCreate()
    {
        _rect = GetComponent<UiRect>();
        if (_rect != null) _rest = _rect.offset;
    }

    /// <summary>Shows whether price can be paid from the coins held now.</summary>
    public void Show(int price)
    {
        bool can = Purchase.CanPay(price);
        canPay = can;
        if (face != null) face.color = can ? affordable : unaffordable;
        if (priceTxt != null) priceTxt.color = can ? priceAffordable : priceUnaffordable;
    }

    public void Shake() => _shakeLeft = shakeSeconds;

    protected override void OnDisable()
    {
        _shakeLeft = 0f;
        if (_rect != null) _rect.offset = _rest;
    }

    protected override void OnFrame()
    {
        if (_shakeLeft <= 0f || _rect == null) return;
        // real time: the shop may be open while the game is paused or slowed
        _shakeLeft -= Time.unscaledDeltaTime;
        float k = MathF.Max(0f, _shakeLeft / shakeSeconds);
        _rect.offset = _rest + new Vector2(MathF.Sin(_shakeLeft * 70f) * shakeWidth * k, 0f);
        if (_shakeLeft <= 0f) _rect.offset = _rest;
    }
}
