using Seafloor.Engine;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;

namespace Seafloor.Game.Sites;

/// <summary>The fish farm: unlocked with one kind (sea weed), then makes another (fish), shown as its pieces in the tank.</summary>
public sealed class FishingMachine : ProducingSite
{
    /// <summary>Plays while the farm breeds, so its wheel turns only then.</summary>
    public Seafloor.Engine.Animation.AnimationController? anim;

    protected override void ShowRunning(bool on)
    {
        if (anim != null) anim.enabled = on;
    }

    public CollectableTypes unlockThing;
    public Image? thingImg;
    public string fishSprite = "";
    public string weedSprite = "";
    public SceneObject[] fishCollected = Array.Empty<SceneObject>();

    public FishingMachine() => generateSpeed = 30f;

    protected override CollectableTypes UnlockKind => unlockThing;
    protected override float TakeWait => 0.05f;

    // the farm keeps no flag: a stored remaining count of 0 is the unlock
    protected override bool LoadUnlocked() => curUnlockAmount <= 0;

    protected override void ShowUnlocked(bool on)
    {
        if (thingImg != null) thingImg.sprite = on ? fishSprite : weedSprite;
        if (on) ShowFish();
    }

    protected override void ShowStock() => ShowFish();

    public void ShowFish()
    {
        for (int i = 0; i < fishCollected.Length; i++) fishCollected[i]?.SetActive(i < cur);
    }

    /// <summary>One of its unlock kind from the bag, if there is one; the visit waits either way.</summary>
    protected override bool TakeOne()
    {
        TakeFromBag();
        ShowData();
        return true;
    }

    protected override void StoreUnlocked()
    {
        Host.Save.SetInt(name + "unlockAmount", 0);
        PlayUnlockFeedback();
        ReportUnlock();
    }

    /// <summary>One of what it makes into the bag, if there is one; the visit waits either way.</summary>
    protected override bool GiveOne()
    {
        // a full bag leaves the catch in the farm
        bool full = cur > 0 && BagFullShown();
        if (!full) GiveToBag();
        ShowData();
        ShowFish();
        return true;
    }
}
