using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.UI;
using Seafloor.Game.Trade;
using Seafloor.Game.World;

namespace Seafloor.Game.Player;

/// <summary>The diver's air: drains outside every unlocked dome, refills five times as fast inside, kills at zero.</summary>
public sealed class CheckCoverage : Component
{
    public FirstPersonController? playerController;
    public float curLife;
    public float lifeDecSpeed = 10f;
    public bool isCovered;
    public Image? healthBar;
    public Transform? masks;
    public Vector3 startingScale;
    public SceneObject? healthCanvas;
    public SceneObject? decreaseEffect;
    /// <summary>Below this fraction of air the bar turns red, a warning shows and a sound plays once.</summary>
    public float lowAirFraction = 0.35f;
    public SceneObject? lowAirWarning;
    public Engine.Rendering.Color airColor = Engine.Rendering.Color.White;
    public Engine.Rendering.Color lowAirColor = Engine.Rendering.Color.White;
    /// <summary>Says what a death cost and where air is; it hides itself.</summary>
    public SceneObject? deathMessage;

    public bool lowAirShown { get; private set; }

    private float MaxLife => playerController?.life ?? 0f;

    protected override void OnStart()
    {
        curLife = MaxLife;
        if (masks != null) startingScale = masks.localScale;
        decreaseEffect?.SetActive(false);
        lowAirWarning?.SetActive(false);
        deathMessage?.SetActive(false);
    }

    /// <summary>A volume gives air only if it is a dome's mask and that dome is unlocked.</summary>
    private static bool GivesCover(Collider other)
    {
        if (other.sceneObject.tag != "GlowMask") return false;
        var centre = other.sceneObject.GetComponentInParent<CenterPoint>();
        return centre != null && !centre.isLocked;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (GivesCover(other)) isCovered = true;
    }

    protected override void OnTriggerStaying(Collider other)
    {
        if (!isCovered && GivesCover(other)) isCovered = true;
    }

    protected override void OnTriggerLeft(Collider other)
    {
        // with overlapping domes the other one's next stay report sets it again
        if (isCovered && GivesCover(other)) isCovered = false;
    }

    protected override void OnFrame()
    {
        float max = MaxLife;
        float dt = Time.deltaTime;
        if (isCovered)
        {
            if (curLife > max)
            {
                curLife = max;
                if (healthCanvas != null && healthCanvas.activeSelf) healthCanvas.SetActive(false);
                return;
            }
            if (curLife < max) curLife += dt * lifeDecSpeed * 5f;
            ShowLife(max);
            if (decreaseEffect != null && decreaseEffect.activeSelf) decreaseEffect.SetActive(false);
            SetLowAir(false);
        }
        else
        {
            if (curLife > 0f)
            {
                // a tutorial shot holding the joystick would otherwise drown a diver who cannot walk back
                if (!TutorialHoldsJoystick) curLife -= dt * lifeDecSpeed;
                if (healthCanvas != null && !healthCanvas.activeSelf) healthCanvas.SetActive(true);
                ShowLife(max);
                if (max > 0f && curLife < max * lowAirFraction) SetLowAir(true);
            }
            else
            {
                curLife = 0f;
                if (playerController != null && !playerController.die)
                {
                    playerController.Die();
                    SetLowAir(false);
                    // shown afresh, so it stays its full time after a quick second death
                    if (deathMessage != null)
                    {
                        deathMessage.SetActive(false);
                        deathMessage.SetActive(true);
                    }
                }
            }
            if (decreaseEffect != null && !decreaseEffect.activeSelf) decreaseEffect.SetActive(true);
        }
    }

    private void SetLowAir(bool low)
    {
        if (lowAirShown == low) return;
        lowAirShown = low;
        lowAirWarning?.SetActive(low);
        if (healthBar != null) healthBar.color = low ? lowAirColor : airColor;
        if (low)
        {
            lowAirWarning?.GetComponent<Engine.Animation.LegacyAnimation>()?.Play();
            var audio = Core.AudioManager.Instance;
            audio?.PlayTrivialSounds(audio.lowAir);
            audio?.MakeVibrate(Core.VibrationType.Medium, 0);
        }
    }

    private static bool TutorialHoldsJoystick => InventoryManager.instance?.tutorial?.HoldsJoystick == true;

    private void ShowLife(float max)
    {
        // a zero maximum would make the fraction NaN, and the last drain step may dip below 0: neither may reach the bubble's scale
        float f = max > 0f ? MathF.Max(0f, curLife / max) : 0f;
        if (healthBar != null) healthBar.fillAmount = f;
        if (masks != null) masks.localScale = startingScale * f;
    }
}
