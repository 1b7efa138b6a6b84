/*
 * Pins the arithmetic by which prices and upgrade values grow. One table feeds the percent,
 * exponential, single step and level functions through a rule name, and a second checks the pair
 * of current and next values. The remaining tests cover the float overloads and the upper limit of
 * the integer result.
 */
using Seafloor.Game.Core;

namespace Seafloor.Game.Tests.Core;

public class GrowthRulesTests
{
    /// <summary>
    /// Columns are rule, start, increment, level and expected value; a rule ignores the columns it
    /// has no use for. Percent drops the fraction: 55 plus 10 percent is 60.5, giving 60. From 100
    /// and 200 on, each exponential value is the sum of the two before it, so level 5 is 500 + 800
    /// = 1300. Level 0 or below returns the start, and other starts do not scale the sequence: 250
    /// and 1000 both give 300 at level 1.
    /// </summary>
    [Theory]
    // percent step, truncating after each step
    [InlineData("percent", 50, 10, 0, 55)]
    [InlineData("percent", 55, 10, 0, 60)]
    [InlineData("percent", 60, 10, 0, 66)]
    [InlineData("percent", 79, 10, 0, 86)]
    // exponential sequence from 100
    [InlineData("expo", 100, 0, 0, 100)]
    [InlineData("expo", 100, 0, 1, 200)]
    [InlineData("expo", 100, 0, 2, 300)]
    [InlineData("expo", 100, 0, 3, 500)]
    [InlineData("expo", 100, 0, 4, 800)]
    [InlineData("expo", 100, 0, 5, 1300)]
    [InlineData("expo", 100, 0, 8, 5500)]
    [InlineData("expo", 0, 0, 2, 200)]
    [InlineData("expo", 0, 0, 3, 500)]
    [InlineData("expo", 250, 0, 1, 300)]
    [InlineData("expo", 250, 0, 3, 500)]
    [InlineData("expo", 1000, 0, 1, 300)]
    [InlineData("expo", 1000, 0, 0, 1000)]
    [InlineData("expo", 100, 0, -3, 100)]
    // one step per rule; Exponential steps as Simple
    [InlineData("step-simple", 50, 50, 0, 100)]
    [InlineData("step-double", 50, 7, 0, 100)]
    [InlineData("step-percent", 50, 10, 0, 55)]
    [InlineData("step-expo", 50, 50, 0, 100)]
    [InlineData("step-other", 50, 50, 0, 50)]
    // level rule
    [InlineData("level-simple", 100, 100, 2, 300)]
    [InlineData("level-double", 10, 0, 3, 80)]
    [InlineData("level-percent", 50, 10, 3, 66)]
    [InlineData("level-expo", 100, 0, 3, 500)]
    [InlineData("level-simple", 100, 100, 0, 100)]
    [InlineData("level-simple", 100, 100, -1, 100)]
    public void Rules_give_the_documented_values(string rule, int start, int inc, int level, int expected)
    {
        // The name picks the function under test. An enum value outside the known rules, here 9,
        // leaves the number unchanged, while a misspelt rule name throws instead of passing
        // unnoticed.
        int got = rule switch
        {
            "percent" => GameManager.FindPercent(start, inc),
            "expo" => GameManager.SetPriceExpo(level, start),
            "step-simple" => GrowthRules.Step(start, inc, IncrementType.Simple),
            "step-double" => GrowthRules.Step(start, inc, IncrementType.Double),
            "step-percent" => GrowthRules.Step(start, inc, IncrementType.Percent),
            "step-expo" => GrowthRules.Step(start, inc, IncrementType.Exponential),
            "step-other" => GrowthRules.Step(start, inc, (IncrementType)9),
            "level-simple" => GrowthRules.Level(level, start, inc, IncrementType.Simple),
            "level-double" => GrowthRules.Level(level, start, inc, IncrementType.Double),
            "level-percent" => GrowthRules.Level(level, start, inc, IncrementType.Percent),
            "level-expo" => GrowthRules.Level(level, start, inc, IncrementType.Exponential),
            _ => throw new ArgumentException(rule),
        };
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Exponential pairs lag one level behind the others: at level 2 they are 200 and 300, the
    /// sequence values of levels 1 and 2, whereas Simple gives 300 and 400, the values of levels 2
    /// and 3. At exponential level 0 both halves are the start, and so they are at a negative
    /// Simple level.
    /// </summary>
    [Theory]
    [InlineData(IncrementType.Exponential, 100, 0, 2, 200, 300)]
    [InlineData(IncrementType.Simple, 100, 100, 2, 300, 400)]
    [InlineData(IncrementType.Exponential, 100, 0, 0, 100, 100)]
    [InlineData(IncrementType.Exponential, 100, 0, 1, 100, 200)]
    [InlineData(IncrementType.Percent, 50, 10, 1, 55, 60)]
    [InlineData(IncrementType.Simple, 100, 100, -2, 100, 100)]
    public void Current_and_next_at_a_level(IncrementType t, int start, int inc, int level, int current, int next)
    {
        Assert.Equal((current, next), GrowthRules.CurrentAndNext(level, start, inc, t));
    }

    [Fact]
    public void Float_forms_follow_the_integer_ones()
    {
        // The float argument selects the float overload, which must give the same figures as the
        // integer table.
        Assert.Equal(5500f, GameManager.SetPriceExpo(8, 100f));
        Assert.Equal(300f, GameManager.SetPriceExpo(1, 1000f));
        Assert.Equal(55f, GrowthRules.Step(50f, 10f, IncrementType.Percent));
        // Exponential adds the increment here too, and fractions are kept: 1 + 0.5 = 1.5.
        Assert.Equal(1.5f, GrowthRules.Step(1f, 0.5f, IncrementType.Exponential));
        Assert.Equal(2f, GrowthRules.Step(1f, 0.5f, IncrementType.Double));
        // Three steps of 0.2 on a start of 0.2 make 0.8, compared to five decimals because float
        // sums round.
        Assert.Equal((0.4f + 0.2f) + 0.2f, GrowthRules.Level(3, 0.2f, 0.2f, IncrementType.Simple), 5);
    }

    [Fact]
    public void Percent_saturates_instead_of_wrapping()
    {
        // 2,000,000,000 plus half is 3,000,000,000, beyond the int range, so the result stops at
        // 2,147,483,647.
        Assert.Equal(int.MaxValue, GameManager.FindPercent(2_000_000_000f, 50f));
    }
}
