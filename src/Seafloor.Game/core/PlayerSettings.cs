using Seafloor.Game.Shell;
using Seafloor.Game.View;

namespace Seafloor.Game.Core;

/// <summary>The player's settings, kept in the host's settings store apart from the progress: a fresh game keeps them.
/// The two switches keep their old keys and meaning (stored 1 means off).</summary>
public static class PlayerSettings
{
    public const string SoundOffKey = "IsSoundOn", VibrationOffKey = "IsVibrateOn";

    /// <summary>Every key the game keeps as a setting (the platform adds its own, such as the window's size).</summary>
    public static readonly string[] Keys =
    [
        SoundOffKey, VibrationOffKey, AudioManager.MusicVolumeKey, AudioManager.EffectsVolumeKey,
        UiSize.ScaleKey, UiSize.LargeTextKey, ZoomInOut.ZoomOutKey, SmoothEdges.Key,
    ];
}
