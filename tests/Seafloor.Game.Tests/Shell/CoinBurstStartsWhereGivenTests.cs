/*
 * Checks in the real game scene that collecting coins on the success screen plays the burst on the
 * element handed in and pays the coins out. The test adds its own burst to the play screen's list,
 * places a small element under the success screen, calls SetValuesOriginal with it and compares
 * the two positions on screen.
 */
using System.Numerics;
using Seafloor.Engine.Animation;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;
using Seafloor.Game.Ui;
using Seafloor.Game.Shell;

namespace Seafloor.Game.Tests.Shell;

/// <summary>The success screen's coin collection in the real game scene, with a burst on the play screen.</summary>
public class CoinBurstStartsWhereGivenTests
{
    /// <summary>
    /// The second case moves the anchor away from the corner, so a burst that ignores the given
    /// element cannot pass by chance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.8f, 0.25f)]
    public void The_burst_starts_on_the_element_it_was_given(float ax, float ay)
    {
        using var f = GameFixture.GameScene();
        var ui = UiManager.Instance!;
        var play = ui.allCanvas.playArea!;
        var burst = f.Scene.Create("CoinBurst", play.transform);
        UiKit.Rect(burst, size: new Vector2(80, 80));
        var anim = burst.AddComponent<LegacyAnimation>();
        play.coinAnims.Add(anim);
        var success = ui.allCanvas.success!;
        var at = f.Scene.Create("CoinsFrom", success.transform);
        var rect = UiKit.Rect(at, anchor: new Vector2(ax, ay), size: new Vector2(40, 40));
        success.finalCoins = 250;
        int before = UiManager.TotalCoins;

        success.SetValuesOriginal(rect);

        // Centres are compared in screen space because the two rects have different parents and
        // sizes, 80 against 40.
        var got = burst.GetComponent<UiRect>()!.ScreenRect().center;
        var want = rect.ScreenRect().center;
        Assert.True(Vector2.Distance(got, want) < 0.5f, $"{got} against {want}");
        Assert.True(anim.isPlaying);
        Assert.Equal(before + 250, UiManager.TotalCoins);
    }
}
