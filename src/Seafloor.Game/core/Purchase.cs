using Seafloor.Engine;
using Seafloor.Engine.Animation;

namespace Seafloor.Game.Core;

/// <summary>Every coin buy in the game goes through here, so the price check and the feedback stay one rule.</summary>
public static class Purchase
{
    /// <summary>Whether the coins held now cover the price; buy buttons dim on it.</summary>
    public static bool CanPay(int price) => UiManager.TotalCoins >= price;

    /// <summary>
    /// Too few coins: the coin counter blinks, the no-money sound plays, the pressed buy button (if any) shakes, false.
    /// Otherwise pays the price.
    /// </summary>
    public static bool TryPay(int price, PriceButton? pressed = null)
    {
        if (!CanPay(price))
        {
            UiManager.Instance?.AnimateCoinsUi();
            var audio = AudioManager.Instance;
            audio?.PlayTrivialSounds(audio.noMoney);
            pressed?.Shake();
            return false;
        }
        Extensions.ScoreReducer(price);
        return true;
    }

    /// <summary>What a buy that went through plays: the upgrade sound and a short buzz.</summary>
    public static void PlayBought()
    {
        var audio = AudioManager.Instance;
        audio?.PlayTrivialSounds(audio.upgradeBtSource);
        audio?.MakeVibrate(VibrationType.Custom, 10);
    }

    /// <summary>The upgrade burst after a buy, as a child of what was bought.</summary>
    public static void PlayUpgradeBurst(Transform at) => PlayBurst(GameManager.instance?.partUpgrade, at);

    public static void PlayBurst(Template? tpl, Transform at)
    {
        var scene = at.sceneObject.Scene;
        if (tpl == null || scene == null) return;
        var fx = scene.Spawn(tpl, at.position, at.rotation, at);
        fx.GetComponent<ParticleEffect>()?.Play();
    }
}
