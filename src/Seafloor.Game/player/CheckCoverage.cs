using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.UI;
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

    private float MaxLife => playerController?.life ?? 0f;

    protected override void OnStart()
    {
        curLife = MaxLife;
        if (masks != null) startingScale = masks.localScale;
        decreaseEffect?.SetActive(false);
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
        }
        else
        {
            if (curLife > 0f)
            {
                curLife -= dt * lifeDecSpeed;
                if (healthCanvas != null && !healthCanvas.activeSelf) healthCanvas.SetActive(true);
                ShowLife(max);
            }
            else
            {
                curLife = 0f;
                if (playerController != null && !playerController.die) playerController.Die();
            }
            if (decreaseEffect != null && !decreaseEffect.activeSelf) decreaseEffect.SetActive(true);
        }
    }

    private void ShowLife(float max)
    {
        // a zero maximum would make the fraction NaN, and the last drain step may dip below 0: neither may reach the bubble's scale
        float f = max > 0f ? MathF.Max(0f, curLife / max) : 0f;
        if (healthBar != null) healthBar.fillAmount = f;
        if (masks != null) masks.localScale = startingScale * f;
    }
}
