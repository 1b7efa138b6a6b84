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
    /// <summary>Below this fraction of air the bar turns red, the warning blinks and a sound plays again.</summary>
    public float lowAirFraction = 0.35f;
    /// <summary>Shown from the first frame outside: the warning text with the air left as a bar on the screen.</summary>
    public SceneObject? lowAirWarning;
    public Image? screenAir;
    public Text? lowAirText;
    /// <summary>The screen's edges, tinted more the less air is left.</summary>
    public Image? edgeTint;
    public float edgeTintMost = 0.75f;
    public Engine.Rendering.Color airColor = Engine.Rendering.Color.White;
    public Engine.Rendering.Color lowAirColor = Engine.Rendering.Color.White;
    /// <summary>Says what a death cost and where air is; it hides itself.</summary>
    public SceneObject? deathMessage;

    public bool lowAirShown { get; private set; }
    /// <summary>The diver is outside the air and the warning is up.</summary>
    public bool outsideShown { get; private set; }

    private float MaxLife => playerController?.life ?? 0f;

    protected override void OnStart()
    {
        curLife = MaxLife;
        if (masks != null) startingScale = masks.localScale;
        decreaseEffect?.SetActive(false);
        lowAirWarning?.SetActive(false);
        deathMessage?.SetActive(false);
        edgeTint?.sceneObject.SetActive(false);
        // the bubble is the air carried outside the domes: under one, or dead, there is none to show
        masks?.sceneObject.SetActive(false);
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

    // cover comes from trigger calls, made in physics steps: until one has run since the start or a respawn the diver's
    // cover is not known, and judging it would warn (or kill again) a diver standing under a dome
    private bool _coverKnown;

    protected override void OnPhysicsStep() => _coverKnown = true;

    protected override void OnFrame()
    {
        if (playerController is { die: true }) _coverKnown = false;
        else if (!_coverKnown) return;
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
            SetOutside(false);
        }
        else
        {
            if (curLife > 0f)
            {
                // a tutorial shot holding the joystick would otherwise drown a diver who cannot walk back
                if (!TutorialHoldsJoystick) curLife -= dt * lifeDecSpeed;
                if (healthCanvas != null && !healthCanvas.activeSelf) healthCanvas.SetActive(true);
                SetOutside(true);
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
                    SetOutside(false);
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

    // the first frame outside already warns: a step out is how a bag gets lost
    private void SetOutside(bool outside)
    {
        // a dead diver carries no air and hears no warning, however he died
        outside &= playerController is not { die: true };
        if (outsideShown == outside) return;
        outsideShown = outside;
        lowAirWarning?.SetActive(outside);
        edgeTint?.sceneObject.SetActive(outside);
        masks?.sceneObject.SetActive(outside);
        if (outside) Alarm(Core.VibrationType.Light);
    }

    private void SetLowAir(bool low)
    {
        low &= playerController is not { die: true };
        if (lowAirShown == low) return;
        lowAirShown = low;
        var colour = low ? lowAirColor : airColor;
        if (healthBar != null) healthBar.color = colour;
        if (screenAir != null) screenAir.color = colour;
        var blink = lowAirWarning?.GetComponent<Engine.Animation.LegacyAnimation>();
        if (low)
        {
            blink?.Play();
            Alarm(Core.VibrationType.Medium);
        }
        else blink?.Stop();
    }

    private static void Alarm(Core.VibrationType strength)
    {
        var audio = Core.AudioManager.Instance;
        audio?.PlayTrivialSounds(audio.lowAir);
        audio?.MakeVibrate(strength, 0);
    }

    private static bool TutorialHoldsJoystick => InventoryManager.instance?.tutorial?.HoldsJoystick == true;

    private void ShowLife(float max)
    {
        // a zero maximum would make the fraction NaN, and the last drain step may dip below 0: neither may reach the bubble's scale
        float f = max > 0f ? MathF.Max(0f, curLife / max) : 0f;
        if (healthBar != null) healthBar.fillAmount = f;
        if (screenAir != null) screenAir.fillAmount = f;
        if (masks != null) masks.localScale = startingScale * f;
        if (edgeTint != null)
        {
            var c = edgeTint.color;
            // a faint edge at the first step out, strong at the end
            c.a = edgeTintMost * (0.25f + 0.75f * (1f - f));
            edgeTint.color = c;
        }
    }
}
