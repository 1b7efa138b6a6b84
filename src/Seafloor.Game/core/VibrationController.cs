/*
 * Forwards vibration requests to the platform's haptics service, looked up on each call, and does
 * nothing where there is none.
 */
using Seafloor.Engine;
using Seafloor.Engine.Platform;

namespace Seafloor.Game.Core;

/// <summary>Wraps the platform haptics.</summary>
public sealed class VibrationController : Component
{
    public static VibrationController? instance;

    protected override void OnCreate()
    {
        // The first controller keeps the static slot; later ones leave it alone.
        if (instance == null) instance = this;
    }

    protected override void OnRemove()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// An object outside a scene gets null, so its calls are dropped.
    /// </summary>
    private IHaptics? Haptics => sceneObject.Scene == null ? null : Host.TryGetService<IHaptics>();

    /// <summary>
    /// Clamped before the cast, so an overlong value cannot wrap negative.
    /// </summary>
    public void CustomVibrate(long milliseconds) => Haptics?.Vibrate((int)Math.Clamp(milliseconds, 0, int.MaxValue));
    public void LightVibrate() => Haptics?.PopTick();
    public void MediumVibrate() => Haptics?.PeekTick();
    public void VeryLightVibrate() => Haptics?.DefaultVibration();
    public void TapCancelVibrate() => Haptics?.Cancel();
}
