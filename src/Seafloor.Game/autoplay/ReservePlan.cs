using Seafloor.Game.Core;

namespace Seafloor.Game.Autoplay;

/// <summary>
/// What to keep: the coins the tasks still ask for, and the goods a site the bot works towards will want, so the
/// shop gets only what is spare.
/// </summary>
internal sealed class ReservePlan
{
    private static readonly int Kinds = SceneView.KindCount;

    private readonly SceneView _v;
    private readonly int[] _need;

    /// <summary>Earning coins by selling wood: the wood is not kept.</summary>
    public bool grinding;
    /// <summary>The bag is full of kept goods: sell the kind the work at hand asks least for.</summary>
    public bool makeRoom;

    /// <param name="need">What the site at hand still asks for, per kind (filled by the planner).</param>
    public ReservePlan(SceneView view, int[] need)
    {
        _v = view;
        _need = need;
    }

    /// <summary>Coins kept back from upgrades while the early tasks still ask for theirs.</summary>
    public static int Coins(int task, bool recovering) => !recovering && task >= 0 && task <= 10 ? 60 : 0;

    /// <summary>A kind in the bag that nothing the bot is working towards asks for.</summary>
    public int SellableKind(int task)
    {
        if (makeRoom)
        {
            int best = -1, most = 0;
            for (int k = 0; k < Kinds; k++)
            {
                int n = _v.Count((CollectableTypes)k);
                if (_need[k] > 0) n /= 4;
                if (n > most) { most = n; best = k; }
            }
            return best;
        }
        for (int k = Kinds - 1; k >= 0; k--)
            if (_v.Count((CollectableTypes)k) > 0 && !Kept((CollectableTypes)k, task)) return k;
        return -1;
    }

    public int SellableCount(int task)
    {
        int n = 0;
        for (int k = 0; k < Kinds; k++) if (!Kept((CollectableTypes)k, task)) n += _v.Count((CollectableTypes)k);
        return n;
    }

    private bool Kept(CollectableTypes kind, int task)
    {
        var v = _v;
        // a hoard that fills most of the bag while the work at hand wants none of it leaves no room to work
        if (_need[(int)kind] == 0 && v.Count(kind) * 5 > v.BagCapacity * 2) return false;
        string name = TaskTable.NameOf(task);
        switch (kind)
        {
            case CollectableTypes.Wood:
                if (grinding) return false;
                return task <= 11 || (v.dome1 != null && !v.dome1.maxed) || (v.moneyUnlock != null && v.moneyUnlock.unlocked);
            case CollectableTypes.SeaWeed:
                return task <= 5 || name == "fishmachine1" || (v.dome1 != null && !v.dome1.maxed) || (v.helper != null && v.helper.unlocked);
            case CollectableTypes.Stone:
                return task <= 15 || (v.dome2 != null && !v.dome2.maxed) || (v.moneyUnlock != null && v.moneyUnlock.unlocked) || v.Wanted(kind);
            case CollectableTypes.Barrel:
                return (v.gate != null && !v.gate.open) || (v.dome2 != null && !v.dome2.maxed) || v.Wanted(kind);
            case CollectableTypes.Diamond:
                // a hoard beyond what the locked machine asks (carried from a floor before) is sold, not carried about
                return v.diamondMachine != null && !v.diamondMachine.unlocked && v.Count(kind) <= v.diamondMachine.curUnlockAmount + 10 || v.Wanted(kind);
            default:
                // fish for the barrel diver, pearls for the vault's gate
                return v.Wanted(kind);
        }
    }
}
