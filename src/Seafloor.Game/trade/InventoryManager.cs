using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Tutorial;

namespace Seafloor.Game.Trade;

/// <summary>The diver's bag: counts per kind under one capacity, sale prices and the three player stats; all stored at once.</summary>
public sealed class InventoryManager : Component
{
    public static InventoryManager? instance;

    public TutorialMain? tutorial;
    public int storageCapacity = 50;
    public int curStorage;
    /// <summary>Per kind, indexed by its value: the carried count, the sale price and the badge label.</summary>
    public readonly int[] counts = new int[Kinds.Count];
    public readonly float[] prices = MakePrices();
    public readonly Text?[] labels = new Text?[Kinds.Count];
    public Text? bagTxt;
    public FirstPersonController? playerControler;
    public float life = 100f;
    public float speed = 5f;
    public float toolSpeed = 1f;

    private bool _duplicate;
    // kept across a won level's reload, so the next bag shows the same texts without building them again
    [ThreadStatic] private static RatioTexts? t_bagTexts;

    /// <summary>"carried/capacity", as the bag's label and panel show it.</summary>
    public string StorageText => (t_bagTexts ??= new RatioTexts()).Of(curStorage, storageCapacity);

    private static float[] MakePrices()
    {
        var a = new float[Kinds.Count];
        for (int i = 0; i < a.Length; i++) a[i] = Kinds.All[i].price;
        return a;
    }

    // named shortcuts for the kinds the scene and the checks talk about
    public int curStone { get => counts[(int)CollectableTypes.Stone]; set => counts[(int)CollectableTypes.Stone] = value; }
    public int curWood { get => counts[(int)CollectableTypes.Wood]; set => counts[(int)CollectableTypes.Wood] = value; }
    public int curDiamond { get => counts[(int)CollectableTypes.Diamond]; set => counts[(int)CollectableTypes.Diamond] = value; }
    public int curBarrel { get => counts[(int)CollectableTypes.Barrel]; set => counts[(int)CollectableTypes.Barrel] = value; }
    public int curSeaWeed { get => counts[(int)CollectableTypes.SeaWeed]; set => counts[(int)CollectableTypes.SeaWeed] = value; }
    public int curPearl { get => counts[(int)CollectableTypes.Pearl]; set => counts[(int)CollectableTypes.Pearl] = value; }
    public int curFish { get => counts[(int)CollectableTypes.Fish]; set => counts[(int)CollectableTypes.Fish] = value; }

    protected override void OnCreate()
    {
        if (instance != null && instance != this) { _duplicate = true; enabled = false; return; }
        instance = this;
    }

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        if (_duplicate) return;
        var save = Host.Save;
        storageCapacity = StoredCapacity(storageCapacity);
        for (int k = 0; k < counts.Length; k++) counts[k] = StoredCount(Kinds.All[k].key);
        curStorage = Sum();
        life = StoredStat("Life", life);
        speed = StoredStat("Speed", speed);
        toolSpeed = StoredStat("ToolSpeed", toolSpeed);
        UpdatePlayerData();
        UpdateUi();
    }

    // an edited or damaged save may hold a count below zero: the bag cannot owe goods
    private int StoredCount(string key)
    {
        int v = Host.Save.GetInt(key, 0);
        if (v >= 0) return v;
        Host.Log($"bag: stored {key} count {v} is below zero; using 0");
        Host.Save.SetInt(key, 0);
        return 0;
    }

    // a bag that holds nothing could never be filled or sold: keep the scene's capacity
    private int StoredCapacity(int fallback)
    {
        int v = Host.Save.GetInt("Storage", fallback);
        if (v > 0) return v;
        Host.Log($"bag: stored Storage capacity {v} is not above zero; using {fallback}");
        Host.Save.SetInt("Storage", fallback);
        return fallback;
    }

    // NaN, an infinity, zero or a negative stat would stop the diver or break the timings: keep the scene's value
    private float StoredStat(string key, float fallback)
    {
        float v = Host.Save.GetFloat(key, fallback);
        if (float.IsFinite(v) && v > 0f) return v;
        Host.Log($"bag: stored {key} {v.ToString(System.Globalization.CultureInfo.InvariantCulture)} cannot be used; using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return fallback;
    }

    /// <summary>Pieces flying to the diver, counted against the capacity so they never arrive at a full bag.</summary>
    public int inFlight;

    /// <summary>Room for one more item, pieces already flying in counted.</summary>
    public bool HasRoom => (long)Sum() + inFlight < storageCapacity;

    /// <summary>Pieces knocked off and lying beside their object until they fly in.</summary>
    public int waiting;

    /// <summary>Items a harvest may still knock off: what fits once the pieces lying and flying have come in.</summary>
    public int RoomForPieces => (int)Math.Clamp((long)storageCapacity - Sum() - inFlight - waiting, 0, int.MaxValue);

    /// <summary>The bag-full feedback: the bag's total turns red for a moment and its badge bumps.</summary>
    public const float FullShownFor = 1f;
    public static readonly Color FullColor = Ui.UiPalette.Full;
    public double fullUntil = -1.0;
    public bool ShowingFull => fullUntil >= 0.0;

    private Color _bagColor;

    public void ShowFull()
    {
        if (bagTxt != null && !ShowingFull) _bagColor = bagTxt.color;
        if (bagTxt != null) bagTxt.color = FullColor;
        // bumped once per showing, not every frame a source is refused
        if (!ShowingFull) bagTxt?.transform.parent?.sceneObject.GetComponent<LegacyAnimation>()?.Play();
        fullUntil = Time.timeAsDouble + FullShownFor;
    }

    protected override void OnFrame()
    {
        if (!ShowingFull || Time.timeAsDouble < fullUntil) return;
        fullUntil = -1.0;
        if (bagTxt != null) bagTxt.color = _bagColor;
    }

    // in long and clamped: counts near the 32-bit limit must not wrap the total
    private int Sum()
    {
        long n = 0;
        for (int k = 0; k < counts.Length; k++) n += counts[k];
        return (int)Math.Min(int.MaxValue, n);
    }

    public static string KeyOf(CollectableTypes kind) => Kinds.KeyOf(kind);

    /// <summary>The carried count of a kind; 0 for a kind outside the enumeration.</summary>
    public int CountOf(CollectableTypes kind) => Kinds.IsKnown(kind) ? counts[(int)kind] : 0;

    public float PriceOf(CollectableTypes kind) => Kinds.IsKnown(kind) ? prices[(int)kind] : 0f;

    public Text? LabelOf(CollectableTypes kind) => Kinds.IsKnown(kind) ? labels[(int)kind] : null;

    // saturates at 0 and the 32-bit limit instead of wrapping
    private static int Step(int v, int delta) => (int)Math.Clamp((long)v + delta, 0, int.MaxValue);

    private bool Change(CollectableTypes kind, int delta)
    {
        if (!Kinds.IsKnown(kind)) return false;
        counts[(int)kind] = Step(counts[(int)kind], delta);
        Host.Save.SetInt(KeyOf(kind), CountOf(kind));
        Bump(kind);
        curStorage = Sum();
        return true;
    }

    private void Bump(CollectableTypes kind)
    {
        var badge = LabelOf(kind)?.transform.parent;
        badge?.sceneObject.GetComponent<LegacyAnimation>()?.Play();
    }

    public void AddInventory(CollectableTypes goods, int _no)
    {
        curStorage = Sum();
        for (int i = 0; i < _no; i++)
        {
            if (curStorage >= storageCapacity) { ShowFull(); break; }
            if (!Change(goods, 1)) break;
        }
        UpdateUi();
        tutorial?.InventoryAdded(goods, _no);
    }

    /// <summary>Guarded by the bag's total, not the kind's count: callers check the kind's count first.</summary>
    public void RemoveInventory(CollectableTypes goods, int _no)
    {
        curStorage = Sum();
        for (int i = 0; i < _no; i++)
        {
            if (curStorage <= 0) break;
            if (!Change(goods, -1)) break;
        }
        UpdateUi();
    }

    public void SellAllInventory()
    {
        for (int i = 0; i < Kinds.Count; i++)
        {
            var k = (CollectableTypes)i;
            Extensions.ScoreAdder(Engine.Maths.MathX.ToInt(PriceOf(k) * CountOf(k)));
        }
        RemoveAllInventory();
    }

    public void RemoveAllInventory()
    {
        curStorage = 0;
        System.Array.Clear(counts);
        var save = Host.Save;
        for (int i = 0; i < Kinds.Count; i++) save.SetInt(Kinds.All[i].key, 0);
        UpdateUi();
    }

    public void UpdatePlayerData()
    {
        if (playerControler != null)
        {
            playerControler.walkSpeed = speed;
            playerControler.stateAnimations?.MainAnimator?.SetFloat("Speed", toolSpeed);
            playerControler.life = life;
        }
        var save = Host.Save;
        save.SetFloat("Life", life);
        save.SetFloat("Speed", speed);
        save.SetFloat("ToolSpeed", toolSpeed);
        save.SetInt("Storage", storageCapacity);
    }

    public void UpdateUi()
    {
        if (bagTxt != null)
        {
            bagTxt.text = StorageText;
        }
        for (int i = 0; i < Kinds.Count; i++)
        {
            var k = (CollectableTypes)i;
            var label = LabelOf(k);
            if (label == null) continue;
            int c = CountOf(k);
            label.text = NumberText.Of(label.text, c);
            label.transform.parent?.sceneObject.SetActive(c > 0);
        }
    }
}
