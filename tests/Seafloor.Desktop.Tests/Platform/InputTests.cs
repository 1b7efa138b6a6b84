/*
 * Checks the arithmetic that turns keys, stick and vibration requests into movement and camera
 * shake, without a window. Combine and DeadZone are called as pure functions, while the shake is
 * driven by a GameHost whose frames advance its time.
 */
using System.Numerics;
using Seafloor.Desktop.Platform;
using Seafloor.Engine;

namespace Seafloor.Desktop.Tests.Platform;

public class InputTests
{
    /// <summary>
    /// Only lengths above 1 are scaled back: (1, 1) is 1.414 long and becomes 0.7071 each way,
    /// while (0.3, 0.4) is 0.5 long and stays.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    [InlineData(2f, 0f, 1f, 0f)]        // key plus stick the same way
    [InlineData(1f, -1f, 0.7071f, -0.7071f)]
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)]
    public void Keys_and_stick_never_walk_faster_than_one(float h, float v, float eh, float ev)
    {
        var d = RaylibInput.Combine(h, v);
        Assert.Equal(eh, d.X, 3);
        Assert.Equal(ev, d.Y, 3);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.59f, 0f, 0.5f)]
    public void Stick_dead_zone_is_radial_and_rescaled(float x, float y, float expectedLength)
    {
        Assert.Equal(expectedLength, RaylibInput.DeadZone(new Vector2(x, y)).Length(), 2);
    }

    [Fact]
    public void Haptics_shake_only_while_vibration_is_on()
    {
        using var host = new GameHost();
        var h = new ShakeHaptics(host);
        h.Vibrate(200);
        Assert.True(h.IsShaking);
        // 0.1 s of the 200 ms has passed here; the next frame brings it to 0.3 s, past the end.
        host.Frame(0.1f);
        Assert.NotEqual(Vector3.Zero, h.Offset());
        host.Frame(0.2f);
        Assert.False(h.IsShaking);
        Assert.Equal(Vector3.Zero, h.Offset());

        // turned off in the settings: the game stores 1
        host.Save.SetInt(ShakeHaptics.VibrateKey, 1);
        h.Vibrate(500);
        Assert.False(h.IsShaking);
        h.IsVibrateOn = true;
        h.Vibrate(500);
        Assert.True(h.IsShaking);
        h.Cancel();
        Assert.False(h.IsShaking);
    }
}
