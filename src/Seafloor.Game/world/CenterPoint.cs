using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.World;

/// <summary>One need of a dome level.</summary>
public sealed class Collections
{
    public CollectableTypes collectable;
    public int startMaxCollection;
    public int nextIncrement;
    public IncrementType incType;
    public TextLabel? uiText;
    /// <summary>
    /// Counts down: it holds what is still to be delivered, from curMaxCollection to 0, not what
    /// has been collected.
    /// </summary>
    public int curCollection;
    public int curMaxCollection;
    public int nextMaxCollection;
}

/// <summary>The centre of an air dome: deliveries of a level's needs grow one more ring, with a shot and a fog slide.</summary>
public sealed class CenterPoint : Component, INeedGoods
{
    public Transform? centerPoint;
    public Collections[] allNeeds = Array.Empty<Collections>();
    public SceneObject? uiCanvas;
    public VirtualCamera? targetCam;
    public SkinnedMesh? areaCover;
    public SkinnedMesh[] masks = Array.Empty<SkinnedMesh>();
    public SkinnedMesh[] glows = Array.Empty<SkinnedMesh>();
    public Transform[] outerGlows = Array.Empty<Transform>();
    public int startCover;
    public int curCover;
    /// <summary>
    /// The number of rings already grown, and so also the index of the ring to grow next: with 2
    /// grown, masks[2] follows.
    /// </summary>
    public int preCover;
    public float blendWeight;
    public int maxCover;
    public bool maxed;
    public float coverSpeed = 10f;
    public bool incCover;
    public int upgradeLevel;
    public Transform? player;
    /// <summary>
    /// Cleared by a level rise and set again when the player leaves the trigger, so one stay cannot
    /// pay for two levels.
    /// </summary>
    public bool canCollect = true;
    public bool isCollecting;
    public bool isLocked = true;
    public bool changeFog;
    public float curfog;
    public int unlockNo;

    // kept, so a ring's rise ending starts no new routine (rises close together each keep their own)
    private KeptRoutines<DelayedAction>? _hideShot, _startFog;
    private KeptRoutines<DelayedAction> HidingShot => _hideShot ??= new(() => new DelayedAction(this, HideShot, 1f));
    private KeptRoutines<DelayedAction> StartingFog => _startFog ??= new(() => new DelayedAction(this, StartFog, 2f));

    // kept across deliveries, so a visit and its store writes allocate nothing
    private KeptRoutines<EntriesVisit>? _taking;
    private KeptRoutines<EntriesVisit> Taking => _taking ??= new(() => new EntriesVisit(() => allNeeds.Length, TakeOne, Wait.Seconds(0.05f), EndVisit));
    private readonly IndexedSaveKeys _needKeys = new("curCollection");

    // kept, so a ring's rise in play builds no key
    private SaveKey _upLevelKey, _coverKey;
    private string UpLevelKey => _upLevelKey.Of(name, "UpLevel");
    private string CoverKey => _coverKey.Of(name, "Cover");
    private string NeedKey(int i) => _needKeys.Of(name, i);

    protected override void OnStart()
    {
        // the items flying in land under it: room made with the level
        centerPoint?.ReserveChildren(centerPoint.childCount + TakeDamage.PiecesAtOnce);
        // the visits' routines made with the level, not at the first visit in play
        Taking.Ready();
        HidingShot.Ready();
        StartingFog.Ready();
        Load();
        ShowNeeds();
        if (curCover >= maxCover)
        {
            maxed = true;
            curCover = maxCover;
            uiCanvas?.SetActive(false);
        }
        ShowGrownRings();
    }

    /// <summary>Level, remaining needs and cover from the store.</summary>
    private void Load()
    {
        var save = Host.Save;
        upgradeLevel = save.GetInt(UpLevelKey, 0);
        // a need never stored is still open in full; all stored at 0 is a level just begun, as older saves wrote
        // it at a rise; otherwise a stored 0 is a need delivered in full
        bool allZero = true;
        for (int i = 0; i < allNeeds.Length; i++)
            if (!save.HasKey(NeedKey(i)) || save.GetInt(NeedKey(i), 0) > 0) allZero = false;
        for (int i = 0; i < allNeeds.Length; i++)
        {
            var n = allNeeds[i];
            SetupValue(i);
            n.curCollection = !allZero && save.HasKey(NeedKey(i)) ? Math.Clamp(save.GetInt(NeedKey(i), 0), 0, n.curMaxCollection) : n.curMaxCollection;
        }
        curCover = Math.Max(save.GetInt(CoverKey, 0), startCover);
        if (curCover > 0) isLocked = false;
    }

    private void SetupValue(int i)
    {
        var n = allNeeds[i];
        var (cur, next) = GrowthRules.CurrentAndNext(upgradeLevel, n.startMaxCollection, n.nextIncrement, n.incType);
        n.curMaxCollection = cur;
        n.nextMaxCollection = next;
    }

    private void ShowNeeds()
    {
        for (int i = 0; i < allNeeds.Length; i++) WorldText.ShowNeed(allNeeds[i].uiText, allNeeds[i].curCollection);
    }

    private void ShowGrownRings()
    {
        // Nothing is left to grow after a load. With curCover 3, masks 0 to 2 show at full weight
        // and, of their glows, only glows[2] is lit.
        preCover = curCover;
        for (int i = 0; i < curCover && i < masks.Length; i++)
        {
            masks[i].sceneObject.SetActive(true);
            masks[i].SetBlendShapeWeight(0, 100f);
            if (i < glows.Length) glows[i].sceneObject.SetActive(i == curCover - 1);
        }
        int r = Math.Max(curCover - 1, 0);
        if (r < outerGlows.Length && outerGlows[r].sceneObject.activeSelf) outerGlows[r].sceneObject.SetActive(false);
        if (r < glows.Length) glows[r].SetBlendShapeWeight(0, 100f);
    }

    protected override void OnTriggerStaying(Collider other)
    {
        var o = other.sceneObject;
        if (o.tag != "Player" || !canCollect || maxed || isCollecting) return;
        var controller = o.GetComponent<FirstPersonController>();
        if (controller == null || controller.isMoving()) return;
        player = o.transform;
        isCollecting = true;
        Taking.Start(this);
        CheckForUpgrade();
    }

    protected override void OnTriggerLeft(Collider other)
    {
        // after each level rise the player walks out and back in to deliver again
        if (other.sceneObject.tag == "Player" && !maxed) canCollect = true;
    }

    /// <summary>One item of need i from the bag; true when one was taken.</summary>
    private bool TakeOne(int i)
    {
        var n = allNeeds[i];
        var bag = InventoryManager.instance;
        if (n.curCollection <= 0 || !canCollect || maxed || bag == null || bag.CountOf(n.collectable) < 1) return false;
        bag.RemoveInventory(n.collectable, 1);
        n.curCollection--;
        if (player != null && centerPoint != null)
            CollectableSpawn.SpawnSingle(n.collectable, player.position, centerPoint, centerPoint);
        if (n.curCollection == 0 && AllDelivered())
        {
            // the ring grows at the last item, not at a later visit: a need list stored all at 0 reads as a
            // level just begun, so the last 0 and the rise go to the file together
            _lastNeed = i;
            Host.Save.Together(_storeLastAndRise ??= StoreLastAndRise);
        }
        else Host.Save.SetInt(NeedKey(i), n.curCollection);
        ShowNeeds();
        if (n.collectable == CollectableTypes.SeaWeed) bag.tutorial?.TutoTaskComplete("drop1", false, 0, false);
        return true;
    }

    private int _lastNeed;
    private Action? _storeLastAndRise;

    private void StoreLastAndRise()
    {
        Host.Save.SetInt(NeedKey(_lastNeed), 0);
        CheckForUpgrade();
    }

    private bool AllDelivered()
    {
        for (int i = 0; i < allNeeds.Length; i++)
            if (allNeeds[i].curCollection != 0) return false;
        return true;
    }

    private void EndVisit() => isCollecting = false;

    private void CheckForUpgrade()
    {
        if (!AllDelivered()) return;
        UpgradeCurLevel();
        canCollect = false;
        var audio = AudioManager.Instance;
        audio?.PlayTrivialSounds(audio.upgradeBtSource);
    }

    private void UpgradeCurLevel()
    {
        var save = Host.Save;
        upgradeLevel = save.GetInt(UpLevelKey, 0) + 1;
        save.SetInt(UpLevelKey, upgradeLevel);
        Load();
        // the new full needs are stored, so a need delivered in full on the next level reads back as 0
        for (int i = 0; i < allNeeds.Length; i++)
        {
            allNeeds[i].curCollection = allNeeds[i].curMaxCollection;
            save.SetInt(NeedKey(i), allNeeds[i].curCollection);
        }
        if (curCover < maxCover)
        {
            curCover++;
            save.SetInt(CoverKey, curCover);
            incCover = true;
            targetCam?.sceneObject.SetActive(true);
            AudioManager.Instance?.MakeVibrate(VibrationType.Custom, 15);
        }
        if (curCover >= maxCover)
        {
            maxed = true;
            curCover = maxCover;
            uiCanvas?.SetActive(false);
        }
        if (curCover > 0) isLocked = false;
    }

    protected override void OnFrame()
    {
        if (incCover) GrowRing();
        if (changeFog) SlideFog();
    }

    private void GrowRing()
    {
        var look = RenderSettings.Of(Host);
        blendWeight += Time.deltaTime * coverSpeed;
        look.fogEndDistance = 100f;
        look.fogStartDistance = 99f;

        if (preCover < masks.Length && !masks[preCover].sceneObject.activeSelf)
        {
            masks[preCover].sceneObject.SetActive(true);
            if (preCover < glows.Length) glows[preCover].sceneObject.SetActive(true);
            for (int i = 0; i < preCover && i < glows.Length; i++) glows[i].sceneObject.SetActive(false);
        }

        if (blendWeight >= 100f)
        {
            if (preCover < masks.Length) masks[preCover].SetBlendShapeWeight(0, 100f);
            if (preCover < curCover)
            {
                preCover++;
                blendWeight = 0f;
            }
        }

        if (preCover >= curCover)
        {
            ShowNeeds();
            incCover = false;
            preCover = curCover;
            blendWeight = 0f;
            HidingShot.Start(this);
            StartingFog.Start(this);
            InventoryManager.instance?.tutorial?.UpgradeCenterPoint(upgradeLevel, unlockNo);
        }

        if (preCover < masks.Length)
        {
            masks[preCover].SetBlendShapeWeight(0, blendWeight);
            if (preCover < glows.Length) glows[preCover].SetBlendShapeWeight(0, blendWeight);
            if (preCover < outerGlows.Length)
            {
                var og = outerGlows[preCover];
                if (!og.sceneObject.activeSelf) og.sceneObject.SetActive(true);
                float s = blendWeight / 100f;
                og.localScale = new System.Numerics.Vector3(s, s, s);
            }
        }
    }

    private void HideShot()
    {
        for (int i = 0; i < outerGlows.Length; i++) outerGlows[i].sceneObject.SetActive(false);
        targetCam?.sceneObject.SetActive(false);
    }

    private void StartFog()
    {
        changeFog = true;
        // The slide begins at the current distance, which is 100 if nothing has changed it since
        // GrowRing. At coverSpeed 10 it falls below 31 after about 7 s and snaps to 30.
        curfog = RenderSettings.Of(Host).fogEndDistance;
    }

    private void SlideFog()
    {
        var look = RenderSettings.Of(Host);
        curfog -= Time.deltaTime * coverSpeed;
        look.fogEndDistance = curfog;
        look.fogStartDistance = Looks.Look.FogStart;
        // within 1 of the resting end, or past it: a long frame must not slide the fog on for ever
        if (curfog - Looks.Look.FogEnd < 1f)
        {
            curfog = Looks.Look.FogEnd;
            look.fogEndDistance = Looks.Look.FogEnd;
            changeFog = false;
        }
    }

    /// <summary>
    /// Reports what this level still lacks. Nothing is reported between a rise and the player
    /// leaving the trigger, when TakeOne would refuse the goods anyway.
    /// </summary>
    public void AddNeeds(int[] need)
    {
        // a ring still growing takes nothing: a second level before it ends would be reported in its place
        if (maxed || !canCollect || incCover) return;
        foreach (var n in allNeeds) Needs.Add(need, n.collectable, n.curCollection);
    }
}
