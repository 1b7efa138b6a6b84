using System.Globalization;
using Seafloor.Engine;

namespace Seafloor.Game.Shell;

/// <summary>The player's UI size (100, 125, 150 or 200 %) and the larger-text choice, kept with the other settings.</summary>
public static class UiSize
{
    public const string ScaleKey = "UiScale", LargeTextKey = "LargeText";
    public static readonly int[] Steps = { 100, 125, 150, 200 };
    public const float LargeTextFactor = 1.25f;

    /// <summary>The stored size; anything but one of the steps reads as 100 % and says so (the stored value is kept).</summary>
    public static int Percent(GameHost host)
    {
        int v = host.Settings.GetInt(ScaleKey, 100);
        if (Array.IndexOf(Steps, v) >= 0) return v;
        host.Log("settings: stored UI size " + v.ToString(CultureInfo.InvariantCulture) + " % is not one of 100, 125, 150, 200; using 100 %");
        return 100;
    }

    public static bool LargeText(GameHost host) => host.Settings.GetInt(LargeTextKey, 0) == 1;

    /// <summary>Sets the host's UI and text size from the settings.</summary>
    public static void Apply(GameHost host)
    {
        host.UiScale = Percent(host) / 100f;
        host.TextScale = LargeText(host) ? LargeTextFactor : 1f;
    }

    /// <summary>The step after a size, round to the first.</summary>
    public static int Next(int percent)
    {
        int i = Array.IndexOf(Steps, percent);
        return Steps[(i + 1) % Steps.Length];
    }

    public static void SetPercent(GameHost host, int percent)
    {
        if (Array.IndexOf(Steps, percent) < 0) throw new ArgumentOutOfRangeException(nameof(percent), percent, "UI size is 100, 125, 150 or 200");
        host.Settings.SetInt(ScaleKey, percent);
        host.UiScale = percent / 100f;
    }

    public static void SetLargeText(GameHost host, bool on)
    {
        host.Settings.SetInt(LargeTextKey, on ? 1 : 0);
        host.TextScale = on ? LargeTextFactor : 1f;
    }
}
