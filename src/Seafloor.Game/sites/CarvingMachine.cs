/*
 * Fills in ProducingSite's steps for a machine whose unlock price and product are the same kind,
 * with the unlock kept as a saved flag.
 */
using Seafloor.Engine.Animation;
using Seafloor.Engine.Physics;
using Seafloor.Game.Core;

namespace Seafloor.Game.Sites;

/// <summary>A machine unlocked by delivering its own kind; then produces that kind until full.</summary>
public sealed class CarvingMachine : ProducingSite
{
    public AnimationController? anim;

    protected override CollectableTypes UnlockKind => thing;
    protected override float TakeWait => 0.1f;

    /// <summary>
    /// The key holds the object's name, so renaming the object loses its unlock; StoreUnlocked must
    /// write the same key.
    /// </summary>
    protected override bool LoadUnlocked() => unlocked = Host.Save.GetInt(name + "unlocked", 0) != 0;

    protected override void ShowRunning(bool on)
    {
        if (anim != null) anim.enabled = on;
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.CompareTag("Player") && isCollecting) isCollecting = false;
    }

    protected override bool TakeOne()
    {
        if (!TakeFromBag()) return false;
        ShowData();
        return true;
    }

    protected override void StoreUnlocked()
    {
        ReportUnlock();
        Host.Save.SetInt(name + "unlocked", 1);
        PlayUnlockFeedback();
    }

    protected override bool GiveOne()
    {
        // The order matters: with no stock or no player, neither bag call runs, and a full bag
        // stops the hand-over before GiveToBag.
        if (cur <= 0 || player == null || BagFullShown() || !GiveToBag()) return false;
        ReportCollect();
        ShowData();
        return true;
    }
}
