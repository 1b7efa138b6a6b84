using Seafloor.Game.World;

namespace Seafloor.Game.Tests.World;

/// <summary>The delivery basket shows the share of its level's goods delivered so far.</summary>
public class BasketFillTests
{
    [Theory]
    [InlineData(5, 5, 10, 10, 0)]   // nothing delivered: empty
    [InlineData(4, 5, 10, 10, 1)]   // the first item already shows
    [InlineData(0, 5, 5, 10, 6)]    // 10 of 15: two thirds of 8, rounded up
    [InlineData(0, 5, 0, 10, 8)]    // all in: full
    [InlineData(0, 0, 0, 0, 0)]     // nothing asked (a dome at its top): empty
    [InlineData(9, 5, -3, 10, 6)]   // counts out of range are clamped: 5 and 0 left of 15
    public void The_basket_shows_the_share_delivered(int leftA, int maxA, int leftB, int maxB, int shown)
    {
        var needs = new[]
        {
            new Collections { curCollection = leftA, curMaxCollection = maxA },
            new Collections { curCollection = leftB, curMaxCollection = maxB },
        };
        Assert.Equal(shown, BasketFill.Shown(needs, 8));
    }
}
