using Seafloor.Engine;
using Seafloor.Engine.Input;

namespace Seafloor.Game.Shell;

/// <summary>One touch interface for touch screens and mice: real touches where there are any, else a simulated one.</summary>
public static class InputController
{
    private static readonly Touch[] NoTouches = Array.Empty<Touch>();
    [ThreadStatic] private static Touch[]? _one;
    [ThreadStatic] private static Touch[]? _many;

    private static GameHost Host => GameHost.Current;

    private static bool touchSupported => ShellServices.DeviceOf(Host).touchSupported;

    private static Touch? fakeTouch
    {
        get
        {
            var sim = TouchSimulator.Of(Host);
            sim.Refresh();
            return sim.FakeTouch;
        }
    }

    public static bool GetButton(string buttonName) => Host.Input.GetButton(buttonName);
    public static bool GetButtonDown(string buttonName) => Host.Input.GetButtonDown(buttonName);
    public static bool GetButtonUp(string buttonName) => Host.Input.GetButtonUp(buttonName);

    public static bool GetMouseButton(int button) => Host.Input.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => Host.Input.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => Host.Input.GetMouseButtonUp(button);

    public static int TouchCount => touchSupported ? Host.Input.touchCount : (fakeTouch.HasValue ? 1 : 0);

    /// <summary>Ask only while TouchCount is above 0; without a touch screen every index gives the simulated touch.</summary>
    public static Touch GetTouch(int index)
    {
        if (touchSupported) return Host.Input.GetTouch(index);
        return fakeTouch ?? throw new InvalidOperationException("no touch: GetTouch is only valid while TouchCount > 0");
    }

    /// <summary>The touches of this frame. The array is reused: read it before the next call.</summary>
    public static Touch[] Touches
    {
        get
        {
            var input = Host.Input;
            if (touchSupported)
            {
                int n = input.touchCount;
                if (n == 0) return NoTouches;
                if (_many == null || _many.Length != n) _many = new Touch[n];
                for (int i = 0; i < n; i++) _many[i] = input.GetTouch(i);
                return _many;
            }
            var t = fakeTouch;
            if (!t.HasValue) return NoTouches;
            _one ??= new Touch[1];
            _one[0] = t.Value;
            return _one;
        }
    }
}
