/*
 * Runs a hired diver through three phases: locked, at work and hungry. OnStart loads the saved
 * state and starts a half-second search for the nearest boat. While locked, OnFrame does nothing
 * and a player standing in the trigger pays off allNeeds; once unlocked, the same trigger feeds
 * the helper, and OnFrame walks the path, burns fuel, picks the animation and starts deposits.
 * HelperWork raises collected with its strikes and DepositOne lowers it at the storage. Unlocking,
 * feeding and depositing share isCollecting, and each starts only while it is clear.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Sites;
using Seafloor.Game.Trade;

namespace Seafloor.Game.World;

/// <summary>One unlock need of a helper.</summary>
public sealed class unlockCollection
{
    public CollectableTypes collectable;
    /// <summary>
    /// Used as the count when the save holds none for this need.
    /// </summary>
    public int startMaxCollection = 10;
    public TextLabel? uiText;
    /// <summary>
    /// Counts down: the number still to be paid, so 0 means this need is met.
    /// </summary>
    public int curCollection;
}

/// <summary>A hired helper diver: walks its loop, breaks boats of its kind, carries the pieces to its pile, eats.</summary>
public sealed class HelperMain : Component, UsedPlayerProperty, INeedGoods
{
    public bool unlocked;
    /// <summary>
    /// When false the helper still moves but does not turn, and beside a boat it shows state 2
    /// rather than 3.
    /// </summary>
    public bool isLookAt = true;
    public HelperWork? work;
    public Transform[] path = Array.Empty<Transform>();
    public Transform? storage;
    public float minDisToStorage = 1f;
    public bool atStorage;
    public int nextPoint;
    public float speed = 2f;
    public float waitingTime = 0.25f;
    /// <summary>
    /// Works as a pair with countStart: isMoving walks, countStart runs the wait at a point. With
    /// both false the helper stands until ResumeMove, a feeding or a deposit-independent call sets
    /// isMoving again.
    /// </summary>
    public bool isMoving = true;
    public bool countStart;
    public float time;
    public AnimationController? anime;
    public float Range;
    /// <summary>
    /// True after a search only when a boat lies within Range; Move then leaves the rotation alone.
    /// </summary>
    public bool IsCutting;
    public bool IsMinning;
    public SceneObject? nearestObj;
    public float shortestDistance;
    public float distanceObj;
    public SceneObject? target;
    public CollectableTypes thingToCollect;
    public CollectableTypes thingAsFuel;
    public SceneObject? carringThing;
    public int maxFuels = 5;
    public int fuels;
    public bool isCarrying;
    public bool isHungry;
    /// <summary>
    /// The fuel has run out but the helper is not yet at its storage. Hunger begins only there, so
    /// it keeps walking its loop until then.
    /// </summary>
    public bool checkForHungryPos;
    /// <summary>
    /// Seconds burnt from the current unit of fuel, compared with timePerFuel.
    /// </summary>
    public float timeFuel;
    public int timePerFuel = 60;
    /// <summary>
    /// Pieces in hand. HelperWork adds one per strike that counts, and the value is not saved.
    /// </summary>
    public int collected;
    public SceneObject? fishPart;
    public Image? fuelImg;
    public SceneObject? fuelUi;
    public SceneObject? upgradeUi;
    public Transform? spawnParent;
    public unlockCollection[] allNeeds = Array.Empty<unlockCollection>();
    public Transform? player;
    public bool isCollecting;
    public LegacyAnimation[] animWorking = Array.Empty<LegacyAnimation>();
    public string npcName = "npc1";

    /// <summary>The name the welcome-back panel lists its piled planks under ("Helper 1").</summary>
    public string Title => "Helper " + npcName.Replace("npc", "");
    public int incTime = 10;
    public IncrementType upgradeType = IncrementType.Percent;
    public int price;
    public TextLabel? uiPriceText;
    public int startPrice = 50;
    public int IncrPrice = 50;
    public IncrementType incType = IncrementType.Simple;

    private readonly List<SceneObject> _boats = new();
    private Action? _search;
    private Action? _checkStorage;
    private ScheduledCall? _storageCall;
    // stopped while hungry and started again once fed, rather than a new call each time
    private bool _storageStopped;
    /// <summary>
    /// Null when storage is unset or has no Storage component; CreditAway then piles nothing.
    /// </summary>
    private Storage? _pile;
    private Transform? _planet;

    public Transform ObjectParent() => spawnParent ?? transform;

    // kept across visits and deposits, so feeding, unlocking and filling the pile allocate nothing
    private KeptRoutines<EntriesVisit>? _unlocking;
    private KeptRoutines<HandOver>? _feeding, _depositing;
    private KeptRoutines<HandOver> Feeding => _feeding ??= new(() => new HandOver(FeedOne, Wait.Seconds(0.1f), EndFeeding));
    private KeptRoutines<EntriesVisit> Unlocking => _unlocking ??= new(() => new EntriesVisit(() => allNeeds.Length, UnlockOne, Wait.Seconds(0.1f), EndVisit));
    private KeptRoutines<HandOver> Depositing => _depositing ??= new(() => new HandOver(DepositOne, null, EndVisit));
    private readonly IndexedSaveKeys _needKeys = new("curCollection");
    private SaveKey _fuelsKey;

    private string NeedKey(int i) => _needKeys.Of(npcName, i);
    private string FuelsKey => _fuelsKey.Of(npcName, "fuels");

    /// <summary>
    /// The order of the loads matters: StoredCapacity reads price, and the fuel is clamped to the
    /// capacity it returns.
    /// </summary>
    protected override void OnStart()
    {
        // the visits' routines made with the level, not at the first visit in play
        Feeding.Ready();
        Unlocking.Ready();
        Depositing.Ready();
        _search ??= FindTarget;
        Repeat(0f, 0.5f, _search);
        // Looked up once here, so deposits and CreditAway need no component search.
        _pile = storage?.sceneObject.GetComponent<Storage>();
        _planet = Scene.FindWithTag("Planet")?.transform;

        var save = Host.Save;
        unlocked = save.GetInt(npcName + "unlocked", 0) == 1;
        timePerFuel = save.GetInt(TimePerFuelKey, timePerFuel);
        price = save.GetInt(PriceKey, startPrice);
        maxFuels = StoredCapacity(save);
        // With no saved fuel the tank starts full. A saved 9 against a capacity of 7 loads as 7,
        // and a negative value as 0.
        fuels = Math.Clamp(save.GetInt(FuelsKey, maxFuels), 0, maxFuels);
        for (int i = 0; i < allNeeds.Length; i++)
            allNeeds[i].curCollection = save.GetInt(NeedKey(i), allNeeds[i].startMaxCollection);
        // Must follow the loop above, since it unlocks as soon as no count is left above 0; a
        // helper with no needs unlocks here at once.
        CheckForUnlock();
        ShowData();
    }

    public void ShowData()
    {
        if (unlocked)
        {
            SetShown(fuelUi, true);
            SetShown(upgradeUi, true);
            // The cast keeps the division fractional: 3 of 5 units fill 0.6 of the bar, where
            // whole numbers would give 0.
            if (fuelImg != null) fuelImg.fillAmount = maxFuels > 0 ? (float)fuels / maxFuels : 0f;
            WorldText.Set(uiPriceText, price);
            for (int i = 0; i < allNeeds.Length; i++) SetShown(allNeeds[i].uiText?.transform.parent?.sceneObject, false);
        }
        else
        {
            for (int i = 0; i < allNeeds.Length; i++) WorldText.ShowNeed(allNeeds[i].uiText, allNeeds[i].curCollection);
            WorldText.Set(uiPriceText, price);
            SetShown(upgradeUi, false);
        }
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        // Acts only on a real change, so OnFrame can call it every frame without switching objects
        // again.
        if (o != null && o.activeSelf != shown) o.SetActive(shown);
    }

    private void SetWorking(bool on)
    {
        for (int i = 0; i < animWorking.Length; i++)
            if (animWorking[i] != null && animWorking[i].enabled != on) animWorking[i].enabled = on;
    }

    private void CheckForUnlock()
    {
        for (int i = 0; i < allNeeds.Length; i++)
        {
            // The first need that is not at 0 leaves the helper locked and returns; only a full
            // pass over the needs reaches the unlocking below.
            if (allNeeds[i].curCollection == 0) continue;
            if (fuelUi != null && fuelUi.activeSelf)
            {
                fuelUi.SetActive(false);
                SetWorking(false);
            }
            return;
        }
        unlocked = true;
        SetShown(fuelUi, true);
        SetShown(upgradeUi, true);
        Host.Save.SetInt(npcName + "unlocked", 1);
        InventoryManager.instance?.tutorial?.TutoTaskComplete(npcName, false, 0, true);
        SetWorking(true);
        Purchase.PlayBurst(GameManager.instance?.partUnlock, transform);
        var audio = AudioManager.Instance;
        audio?.PlayTrivialSounds(audio.upgradeBtSource);
        audio?.MakeVibrate(VibrationType.Custom, 10);
    }

    protected override void OnTriggerStaying(Collider other)
    {
        var o = other.sceneObject;
        // A visit begins only when the player stands still and no other visit or deposit holds
        // isCollecting.
        if (o.tag != "Player" || isCollecting) return;
        var controller = o.GetComponent<FirstPersonController>();
        if (controller == null || controller.isMoving()) return;
        player = o.transform;
        // Set before the routine starts, because this callback comes again while the player stays
        // and would otherwise start a second one.
        isCollecting = true;
        if (unlocked) Feeding.Start(this);
        else Unlocking.Start(this);
    }

    protected override void OnTriggerLeft(Collider other)
    {
        if (other.sceneObject.tag != "Player") return;
        // walking away from a hungry helper that has been fed a little sends it back to work
        if (unlocked && isCollecting && isHungry && fuels > 0)
        {
            isHungry = false;
            isMoving = true;
        }
        isCollecting = false;
    }

    /// <summary>Need i: one item from the bag if it is still needed; every need waits 0.1 s.</summary>
    private bool UnlockOne(int i)
    {
        var n = allNeeds[i];
        if (n.curCollection > 0)
        {
            var bag = InventoryManager.instance;
            if (bag != null && bag.CountOf(n.collectable) >= 1)
            {
                bag.RemoveInventory(n.collectable, 1);
                n.curCollection--;
                if (player != null) CollectableSpawn.SpawnSingle(n.collectable, player.position, null, ObjectParent());
                // Saved after every item, so a visit broken off halfway keeps what was already
                // paid.
                Host.Save.SetInt(NeedKey(i), n.curCollection);
            }
            ShowData();
        }
        // Runs for needs already at 0 as well, since the item that completes the hiring can belong
        // to any index.
        CheckForUnlock();
        return true;
    }

    private void EndVisit() => isCollecting = false;

    /// <summary>One unit of food from the bag; true when it ate.</summary>
    private bool FeedOne()
    {
        var bag = InventoryManager.instance;
        // Nothing is taken from the bag when the tank is full or the food is missing, so no food
        // is wasted.
        if (fuels >= maxFuels || bag == null || bag.CountOf(thingAsFuel) < 1) return false;
        bag.RemoveInventory(thingAsFuel, 1);
        fuels++;
        if (player != null) CollectableSpawn.SpawnSingle(thingAsFuel, player.position, null, ObjectParent());
        Host.Save.SetInt(FuelsKey, fuels);
        ShowData();
        bag.tutorial?.EventTutoComplete(npcName);
        return true;
    }

    private void EndFeeding()
    {
        isCollecting = false;
        // Only a full tank sends the helper off from here. A visit that ends short leaves isHungry
        // and isMoving as they are.
        if (fuels >= maxFuels)
        {
            fuels = maxFuels;
            isHungry = false;
            isMoving = true;
        }
    }

    protected override void OnFrame()
    {
        if (!unlocked) return;
        if (isHungry)
        {
            // One unit is enough to end hunger, but this frame still shows the hungry pose and
            // returns; normal work resumes on the next frame.
            if (fuels > 0) isHungry = false;
            anime?.SetInteger("State", 6);
            SetShown(carringThing, false);
            SetShown(fishPart, true);
            SetShown(fuelUi, false);
            // The flag makes this happen once per hunger, not on every hungry frame, and tells the
            // code below to start the check again.
            if (_storageCall != null && !_storageStopped) { _storageCall.Stop(); _storageStopped = true; }
            SetWorking(false);
            return;
        }

        SetShown(fuelUi, true);
        SetShown(fishPart, false);
        float dt = Time.deltaTime;
        // Waiting and walking exclude each other within a frame: when the wait ends, the first
        // step comes in the next frame.
        if (countStart)
        {
            time += dt;
            if (time >= waitingTime)
            {
                time = 0f;
                isMoving = true;
                countStart = false;
            }
        }
        else if (isMoving)
        {
            Move(dt);
        }

        SetAnimation();

        // Fuel burns by time while the helper is unlocked and not hungry, whether it walks, waits
        // or is paused. At 60 seconds a unit, 5 units last about 300 seconds.
        timeFuel += dt;
        if (timeFuel >= timePerFuel)
        {
            timeFuel = 0f;
            fuels--;
            if (fuels <= 0)
            {
                fuels = 0;
                checkForHungryPos = true;
            }
            ShowData();
        }

        // The first working frame creates the one-second storage check; after a hungry spell the
        // same call is restarted, or replaced if it was cancelled meanwhile.
        if (_storageCall == null || _storageStopped)
        {
            if (_storageStopped && !_storageCall!.IsCancelled) _storageCall.Restart(0f);
            else
            {
                _checkStorage ??= CheckStorage;
                _storageCall = Repeat(0f, 1f, _checkStorage);
            }
            _storageStopped = false;
        }

        // atStorage comes from the last one-second check, so a deposit can begin up to a second
        // after the helper comes within reach.
        if (atStorage && !isCollecting && collected > 0)
        {
            isCollecting = true;
            Depositing.Start(this);
        }

        SetWorking(true);

        if (checkForHungryPos && atStorage)
        {
            isHungry = true;
            checkForHungryPos = false;
            InventoryManager.instance?.tutorial?.NpcHungry(npcName);
        }
    }

    /// <summary>The planet's up at the helper; the world's up when there is no planet.</summary>
    private Vector3 Up()
    {
        if (_planet == null) return MathX.Up;
        var n = transform.position - _planet.position;
        // Normalising a zero vector would give NaN, so a helper at the planet's very centre takes
        // the world's up.
        return n.LengthSquared() > 1e-8f ? Vector3.Normalize(n) : MathX.Up;
    }

    private void Move(float dt)
    {
        if (path.Length == 0) return;
        // nextPoint is public and the path can be shorter than it expects, so an index out of
        // range restarts the loop.
        if (nextPoint < 0 || nextPoint >= path.Length) nextPoint = 0;
        var point = path[nextPoint];
        if (Vector3.Distance(transform.position, point.position) <= 0.5f)
        {
            // Arrival starts the wait, yet the rest of this call still takes one step towards the
            // new point.
            isMoving = false;
            countStart = true;
            // one full turn at most: a loop with no active point must not spin for ever
            for (int k = 0; k < path.Length; k++)
            {
                // Wraps at the end and skips inactive points: on a path of 4, index 3 goes to 0,
                // and to 1 if point 0 is inactive.
                nextPoint = (nextPoint + 1) % path.Length;
                if (path[nextPoint].sceneObject.ActiveInHierarchy) break;
            }
            point = path[nextPoint];
        }
        // with no active point left the helper stands where it is
        if (!point.sceneObject.ActiveInHierarchy) return;
        // The step scales with frame time: speed 2 over 0.02 seconds moves at most 0.04 units.
        transform.position = MathX.MoveTowards(transform.position, point.position, speed * dt);
        if (!IsCutting && !IsMinning && isLookAt)
        {
            var up = Up();
            // Flattened against the local up, so a point higher or lower than the helper does not
            // tilt it. If the point is straight above or below, nothing is left to face and the
            // old rotation stays.
            var dir = MathX.ProjectOnPlane(point.position - transform.position, up);
            if (dir.LengthSquared() > 1e-8f) transform.rotation = MathX.LookRotation(dir, up);
        }
    }

    private void SetAnimation()
    {
        isCarrying = collected > 0;
        // The search runs twice a second, so a target can be chosen and yet already inactive; the
        // two flags tell these cases apart.
        bool chosen = target != null;
        bool present = chosen && target!.ActiveInHierarchy;
        // the load is shown once, as it ends up: hiding and showing it again every frame would switch it off and on
        SetShown(carringThing, !present && isCarrying);
        int state;
        // A present boat outranks a carried load, and a load outranks empty hands. A target that
        // has just gone, with nothing carried, keeps the current state until the next search.
        if (present) state = isMoving && isLookAt ? 3 : 2;
        else if (isCarrying) state = isMoving ? 5 : 4;
        else if (!chosen) state = isMoving ? 1 : 0;
        else return;
        anime?.SetInteger("State", state);
    }

    private void FindTarget()
    {
        var pos = transform.position;
        nearestObj = null;
        // Infinity lets the first boat win any comparison. The strict test below keeps the earlier
        // of two boats at equal distance.
        shortestDistance = float.PositiveInfinity;
        _boats.Clear();
        Scene.FindAllWithTag("Boat", _boats);
        for (int i = 0; i < _boats.Count; i++)
        {
            distanceObj = Vector3.Distance(pos, _boats[i].transform.position);
            if (distanceObj < shortestDistance)
            {
                shortestDistance = distanceObj;
                nearestObj = _boats[i];
                IsCutting = true;
                IsMinning = false;
            }
        }
        // Being nearest is not enough: beyond Range the target is dropped and the IsCutting set in
        // the loop is cleared again.
        if (nearestObj != null && shortestDistance <= Range)
        {
            target = nearestObj;
            if (work != null) work.target = nearestObj;
        }
        else
        {
            target = null;
            IsCutting = IsMinning = false;
        }
    }

    private void CheckStorage()
    {
        // The distance must be strictly below minDisToStorage; without a storage the helper is
        // never at it, and so never deposits or turns hungry.
        atStorage = storage != null && Vector3.Distance(transform.position, storage.position) < minDisToStorage;
        if (!atStorage) isCollecting = false;
    }

    /// <summary>One carried piece onto the pile; the deposit waits a frame either way.</summary>
    private bool DepositOne()
    {
        if (collected > 0)
        {
            collected--;
            _pile?.AddToStorage();
            var to = _pile != null ? _pile.ObjectParent() : storage;
            if (to != null) CollectableSpawn.SpawnSingle(thingToCollect, transform.position, null, to);
            if (collected < 0) collected = 0;
        }
        isCarrying = collected > 0;
        ShowData();
        return true;
    }

    // kept, so an upgrade bought in play builds no key
    private SaveKey _maxFuelsKey, _timePerFuelKey, _priceKey;
    private string MaxFuelsKey => _maxFuelsKey.Of(npcName, "maxFuels");
    private string TimePerFuelKey => _timePerFuelKey.Of(npcName, "timePerFuel");
    private string PriceKey => _priceKey.Of(npcName, "price");

    /// <summary>The bought capacity; a save from before it was stored counts the upgrades its price has taken.</summary>
    private int StoredCapacity(Engine.Storage.SaveStore save)
    {
        // A stored capacity wins and is held to at least 1. Otherwise maxFuels still has its
        // configured value here and serves as the base.
        if (save.HasKey(MaxFuelsKey)) return Math.Max(1, save.GetInt(MaxFuelsKey, maxFuels));
        int steps = 0;
        // Replays the price from startPrice and counts the steps. If each step adds 50, a price of
        // 200 is reached from 50 in 3 steps, so a base of 5 gives 8.
        for (int p = startPrice; p < price && steps < 10000; steps++)
        {
            int next = GrowthRules.Step(p, IncrPrice, incType);
            // A step that does not raise the price would never reach it; the cap of 10000 bounds
            // very slow growth too.
            if (next <= p) break;
            p = next;
        }
        // Added as long, so a huge base cannot wrap to a negative capacity.
        return (int)Math.Min(int.MaxValue, (long)maxFuels + steps);
    }

    /// <summary>Longer-lasting fuel and one more unit, paid in coins.</summary>
    public void Upgrade()
    {
        // Without payment nothing changes. The current price is charged first and raised only
        // afterwards.
        if (!Purchase.TryPay(price)) return;
        Purchase.PlayUpgradeBurst(transform);
        timePerFuel = GrowthRules.Step(timePerFuel, incTime, upgradeType);
        price = GrowthRules.Step(price, IncrPrice, incType);
        maxFuels++;
        // An upgrade also fills the tank to the new capacity, and a hungry helper then recovers in
        // its next OnFrame.
        fuels = maxFuels;
        var save = Host.Save;
        save.SetInt(TimePerFuelKey, timePerFuel);
        save.SetInt(PriceKey, price);
        save.SetInt(FuelsKey, fuels);
        save.SetInt(MaxFuelsKey, maxFuels);
        ShowData();
        Purchase.PlayBought();
    }

    /// <summary>
    /// Time away at work: piles what the rate makes while the fuel lasts, up to the pile's room, and eats the fuel that
    /// work took; the number piled.
    /// </summary>
    public int CreditAway(float seconds, float piecesPerMinute)
    {
        // Besides skipping idle helpers, these guards keep timePerFuel and piecesPerMinute above
        // 0, as both are divisors below.
        if (!unlocked || fuels <= 0 || timePerFuel <= 0 || piecesPerMinute <= 0f || _pile == null) return 0;
        // Room is the number of child slots under the pile's parent less what it already holds,
        // never below 0.
        int room = Math.Max(0, (_pile.storageThingParent?.childCount ?? 0) - _pile.collection);
        // what burns of the current unit is not saved, so whole units count
        float fuelled = (float)fuels * timePerFuel;
        // With 3 units of 60 seconds, 600 seconds away and 2 pieces a minute, 180 seconds are
        // worked and 6 pieces made. If the room is 4, only 4 are piled, which take 120 seconds and
        // eat 2 units.
        float worked = MathF.Min(seconds, fuelled);
        int n = Math.Min(room, (int)(worked * piecesPerMinute / 60f));
        if (n <= 0) return 0;
        // only the time the piled pieces took eats fuel
        float spent = n * 60f / piecesPerMinute;
        // Part of a unit is not charged: 90 seconds at 60 a unit eats 1. The small addend keeps a
        // rounding result just under a whole number from losing a unit.
        int eaten = Math.Min(fuels, (int)(spent / timePerFuel + 1e-4f));
        fuels -= eaten;
        for (int i = 0; i < n; i++) _pile.AddToStorage();
        Host.Save.SetInt(FuelsKey, fuels);
        // Hunger is only flagged, so the helper still walks to its storage before it stops.
        if (fuels <= 0) checkForHungryPos = true;
        ShowData();
        return n;
    }

    public void PauseMove()
    {
        isMoving = false;
        // Cleared as well, or a wait already running would end by setting isMoving and undo the
        // pause.
        countStart = false;
    }

    public void ResumeMove()
    {
        if (!isMoving) isMoving = true;
    }

    /// <summary>Locked: the hiring goods; at work: the fuel up to a full tank.</summary>
    public void AddNeeds(int[] need)
    {
        // Adds what is still owed per need while locked; the floor of 0 below keeps fuel above
        // capacity from counting as a negative need.
        if (!unlocked) foreach (var n in allNeeds) Needs.Add(need, n.collectable, n.curCollection);
        else Needs.Add(need, thingAsFuel, Math.Max(0, maxFuels - fuels));
    }
}
