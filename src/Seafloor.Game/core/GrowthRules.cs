/*
 * Computes how a value grows with upgrades, in matching integer and float forms. Step applies one
 * upgrade to a current value, Level works out the value from the start after a number of upgrades,
 * and CurrentAndNext gives the pair around a level. The methods keep no state, so equal arguments
 * give equal results. For Exponential, Step just adds the increment, while Level and
 * CurrentAndNext follow SetPriceExpo and ignore it.
 */
using Seafloor.Engine.Maths;

namespace Seafloor.Game.Core;

/// <summary>The growth rules of prices, capacities, stats and needs; every site uses these and nothing else.</summary>
public static class GrowthRules
{
    /// <summary>The percent step: price grown by per percent, in 32-bit floats, truncated.</summary>
    public static int FindPercent(float price, float per)
    {
        // The fraction is lost at each step: 25 grown by 50 is 37.5 and gives 37, while 1 grown by
        // 50 stays 1.
        float q = per / 100f;
        float prod = q * price;
        float r = prod + price;
        return MathX.ToInt(r);
    }

    /// <summary>One upgrade of an integer value.</summary>
    public static int Step(int v, int i, IncrementType t) => t switch
    {
        IncrementType.Simple => unchecked(v + i),
        IncrementType.Double => unchecked(2 * v),
        IncrementType.Percent => FindPercent(v, i),
        IncrementType.Exponential => unchecked(v + i),
        _ => v,
    };

    /// <summary>One upgrade of a float amount.</summary>
    public static float Step(float v, float i, IncrementType t) => t switch
    {
        IncrementType.Simple => v + i,
        IncrementType.Double => v + v,
        IncrementType.Percent => FindPercent(v, i),
        IncrementType.Exponential => v + i,
        _ => v,
    };

    /// <summary>The exponential sequence (integer form).</summary>
    public static int SetPriceExpo(int upgradeLvl, int startPrice)
    {
        if (upgradeLvl <= 0) return startPrice;
        int v = startPrice, p = 0;
        for (int k = 0; k < upgradeLvl; k++)
        {
            v = unchecked(v + 100);
            // The climb by 100 stops at 300, and p becomes 200 as the term before it. A start of
            // 250 therefore gives 300 at level 1, not 350.
            if (v >= 300) { v = 300; p = 200; break; }
        }
        // From level 3 each term is the sum of the two before it. A start of 100 gives 200, 300,
        // 500, 800 and 1300 for levels 1 to 5.
        if (upgradeLvl >= 3)
            for (int k = 0; k < upgradeLvl - 2; k++) { int nv = unchecked(v + p); p = v; v = nv; }
        return v;
    }

    /// <summary>The exponential sequence (float form).</summary>
    public static float SetPriceExpo(int upgradeLvl, float startPrice)
    {
        if (upgradeLvl <= 0) return startPrice;
        // A fractional start survives until the cap: 50.5 gives 150.5 at level 1, but 500 at level
        // 3.
        float v = startPrice, p = 0f;
        for (int k = 0; k < upgradeLvl; k++)
        {
            v += 100f;
            if (v >= 300f) { v = 300f; p = 200f; break; }
        }
        if (upgradeLvl >= 3)
            for (int k = 0; k < upgradeLvl - 2; k++) { float nv = v + p; p = v; v = nv; }
        return v;
    }

    /// <summary>Value after level upgrades from start (integer form).</summary>
    public static int Level(int level, int start, int inc, IncrementType t)
    {
        if (level <= 0) return start;
        switch (t)
        {
            // One multiplication equals adding inc level times, even past the int range, since
            // both wrap the same way.
            case IncrementType.Simple: return unchecked(start + level * inc);
            case IncrementType.Double:
            {
                int v = start;
                for (int k = 0; k < level; k++) v = unchecked(2 * v);
                return v;
            }
            case IncrementType.Percent:
            {
                int v = start;
                // Has to go step by step, because each truncated result feeds the next: 5 at 50
                // percent goes 7, 10, 15, where compounding without truncation would reach 16.
                for (int k = 0; k < level; k++) v = FindPercent(v, inc);
                return v;
            }
            case IncrementType.Exponential: return SetPriceExpo(level, start);
            default: return start;
        }
    }

    /// <summary>Value after level upgrades from start (float form; Simple adds inc level times).</summary>
    public static float Level(int level, float start, float inc, IncrementType t)
    {
        if (level <= 0) return start;
        switch (t)
        {
            case IncrementType.Simple:
            {
                float v = start;
                // Repeated adding keeps the same float rounding as calling Step level times; a
                // multiplication could differ in the last digits.
                for (int k = 0; k < level; k++) v += inc;
                return v;
            }
            case IncrementType.Double:
            {
                float v = start;
                for (int k = 0; k < level; k++) v += v;
                return v;
            }
            case IncrementType.Percent:
            {
                float v = start;
                // FindPercent returns an int, so even this float form yields whole numbers from
                // the first upgrade on.
                for (int k = 0; k < level; k++) v = FindPercent(v, inc);
                return v;
            }
            case IncrementType.Exponential: return SetPriceExpo(level, start);
            default: return start;
        }
    }

    /// <summary>Current and next at a level; the exponential pair lags one level behind.</summary>
    public static (int current, int next) CurrentAndNext(int level, int start, int inc, IncrementType t)
    {
        if (level < 0) return (start, start);
        // With a start of 100, levels 0 to 3 give (100, 100), (100, 200), (200, 300) and (300,
        // 500). The other types have no lag: Simple from 10 by 5 gives (20, 25) at level 2.
        if (t == IncrementType.Exponential)
            return (level <= 1 ? start : SetPriceExpo(level - 1, start), SetPriceExpo(level, start));
        return (Level(level, start, inc, t), Level(level + 1, start, inc, t));
    }

    /// <summary>
    /// Follows the integer form case by case; a negative level gives the start twice.
    /// </summary>
    public static (float current, float next) CurrentAndNext(int level, float start, float inc, IncrementType t)
    {
        if (level < 0) return (start, start);
        if (t == IncrementType.Exponential)
            return (level <= 1 ? start : SetPriceExpo(level - 1, start), SetPriceExpo(level, start));
        return (Level(level, start, inc, t), Level(level + 1, start, inc, t));
    }
}
