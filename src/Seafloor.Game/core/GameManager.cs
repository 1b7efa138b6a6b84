using System.Numerics;
using Seafloor.Engine;

namespace Seafloor.Game.Core;

/// <summary>Game-wide tuning values and the spawn templates of every resource item.</summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    public int moneyMachineReward = 100;
    public Template? MoneyPrefab;
    public Template? MoneyAnim;
    /// <summary>Per kind, indexed by its value: the whole item and the broken piece.</summary>
    public readonly Template?[] wholeTemplates = new Template?[Kinds.Count];
    public readonly Template?[] pieceTemplates = new Template?[Kinds.Count];
    public float collectTime = 4f;
    public float respawnTime = 2f;
    public Template? partUpgrade;
    public Template? partUnlock;
    public Vector3 objJumpOffset;
    public float breakObjYOffset = 0.5f;
    public float waitTimeForTuto = 7f;

    protected override void OnCreate()
    {
        // a later duplicate takes itself out; its object stays
        if (instance != null && instance != this) { enabled = false; return; }
        instance = this;
    }

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The whole item template of a kind; none for a kind outside the enumeration.</summary>
    public Template? WholeTemplate(CollectableTypes kind) => Kinds.IsKnown(kind) ? wholeTemplates[(int)kind] : null;

    /// <summary>The broken piece template of a kind.</summary>
    public Template? BrokenTemplate(CollectableTypes kind) => Kinds.IsKnown(kind) ? pieceTemplates[(int)kind] : null;

    public static int FindPercent(float price, float per) => GrowthRules.FindPercent(price, per);
    public static int SetPriceExpo(int upgradeLvl, int startPrice) => GrowthRules.SetPriceExpo(upgradeLvl, startPrice);
    public static float SetPriceExpo(int upgradeLvl, float startPrice) => GrowthRules.SetPriceExpo(upgradeLvl, startPrice);
}
