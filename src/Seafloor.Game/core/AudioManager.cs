/*
 * Holds the player's sound and vibration switches and two volume percentages, read from
 * Host.Settings on each enable and written back by the method that changes them. The sound switch
 * acts twice: it sets the enabled flag of the assigned sources, and the play methods test it again
 * before they start anything. Volumes act through the static Gain factor instead. Static callers
 * reach the settings through Instance, which the first manager created holds until it is removed.
 */
using Seafloor.Engine;

namespace Seafloor.Game.Core;

/// <summary>Feedback sounds and vibration, with the player's two settings.</summary>
public sealed class AudioManager : Component
{
    public static AudioManager? Instance;

    public bool isSoundEnabled = true;
    public bool isVibrateEnabled = true;
    /// <summary>The volume settings in percent, 0 to 100, stored under their own keys beside the on/off ones.</summary>
    public int musicVolume = DefaultVolume, effectsVolume = DefaultVolume;
    /// <summary>
    /// NextVolume rounds down to a multiple of VolumeStep: 100 gives 99 / 25 * 25 = 75, and an
    /// off-step 60 gives 50.
    /// </summary>
    public const int DefaultVolume = 100, VolumeStep = 25;
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";
    public SoundSource? audioSourceSfx;
    public SoundSource? btnClick;
    public SoundSource? lvlFail;
    public SoundSource? lvlComplete;
    public SoundSource? upgradeBtSource;
    public SoundSource? upgradeSource;
    public SoundSource? Swing;
    public SoundSource? blast;
    public SoundSource? cut;
    public SoundSource? noMoney;
    /// <summary>The diver's air is running out.</summary>
    public SoundSource? lowAir;
    public SoundSource[] coinSource = Array.Empty<SoundSource>();

    protected override void OnCreate()
    {
        if (Instance == null) Instance = this;
    }

    protected override void OnRemove()
    {
        // Only the registered manager clears the reference, so removing a duplicate leaves the
        // first one in place.
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        var save = Host.Settings;
        // stored 1 means off
        isSoundEnabled = save.GetInt(PlayerSettings.SoundOffKey, 0) == 0;
        isVibrateEnabled = save.GetInt(PlayerSettings.VibrationOffKey, 0) == 0;
        // a value edited out of range is clamped, not trusted
        musicVolume = Math.Clamp(save.GetInt(MusicVolumeKey, DefaultVolume), 0, 100);
        effectsVolume = Math.Clamp(save.GetInt(EffectsVolumeKey, DefaultVolume), 0, 100);
        // Must follow the reads above, since it copies isSoundEnabled to the sources. A source
        // assigned later keeps its own enabled state until this runs again.
        SetGameMusicOnStart();
    }

    /// <summary>The factor a source's own volume is multiplied by: 1 without a manager.</summary>
    public static float Gain(bool music) => Instance == null ? 1f : (music ? Instance.musicVolume : Instance.effectsVolume) / 100f;

    /// <summary>The next step down, from 0 back to full: 100, 75, 50, 25, 0, 100…</summary>
    public static int NextVolume(int percent) => percent <= 0 ? 100 : Math.Max(0, (percent - 1) / VolumeStep * VolumeStep);

    public void SetMusicVolume(int percent)
    {
        musicVolume = Math.Clamp(percent, 0, 100);
        Host.Settings.SetInt(MusicVolumeKey, musicVolume);
        // Comes after the field is set, so that Gain(true) already yields the new factor for the
        // registered manager.
        audioSourceSfx?.ApplyVolume();
    }

    /// <summary>
    /// No source is notified here; the new factor is seen at the next read of Gain(false).
    /// </summary>
    public void SetEffectsVolume(int percent)
    {
        effectsVolume = Math.Clamp(percent, 0, 100);
        Host.Settings.SetInt(EffectsVolumeKey, effectsVolume);
    }

    /// <summary>
    /// False without a manager, whereas Gain then returns full volume.
    /// </summary>
    public static bool IsSoundOn() => Instance != null && Instance.isSoundEnabled;
    public static bool IsVibrateOn() => Instance != null && Instance.isVibrateEnabled;

    public void SetMusicOnOff()
    {
        bool before = isSoundEnabled;
        isSoundEnabled = !isSoundEnabled;
        // The key stores "off", so the old state is the value to write: sound on before means off
        // now, stored as 1.
        Host.Settings.SetInt(PlayerSettings.SoundOffKey, before ? 1 : 0);
        SetGameMusicOnStart();
    }

    public void SetVibrateOnOff()
    {
        bool before = isVibrateEnabled;
        isVibrateEnabled = !isVibrateEnabled;
        Host.Settings.SetInt(PlayerSettings.VibrationOffKey, before ? 1 : 0);
    }

    /// <summary>Enables every source when sound is on, disables them all when off.</summary>
    public void SetGameMusicOnStart()
    {
        bool on = isSoundEnabled;
        SetSource(audioSourceSfx, on); SetSource(btnClick, on); SetSource(lvlFail, on); SetSource(lvlComplete, on);
        SetSource(upgradeBtSource, on); SetSource(upgradeSource, on); SetSource(Swing, on); SetSource(blast, on);
        SetSource(cut, on); SetSource(noMoney, on); SetSource(lowAir, on);
        // Null entries are skipped by SetSource, and the default empty array makes this a no-op.
        for (int i = 0; i < coinSource.Length; i++) SetSource(coinSource[i], on);
    }

    private static void SetSource(SoundSource? s, bool on)
    {
        if (s != null) s.enabled = on;
    }

    public void PlayTrivialSounds(SoundSource? audioSource)
    {
        if (isSoundEnabled && audioSource != null) audioSource.Play();
    }

    public void OnButtonClick()
    {
        // Returning here also skips the vibration, so a click vibrates only when it sounds.
        if (!isSoundEnabled || btnClick == null || !btnClick.enabled) return;
        btnClick.Play();
        if (isVibrateEnabled) MakeVibrate(VibrationType.Low, 0);
    }

    public void PlayMusic()
    {
        if (isSoundEnabled && audioSourceSfx != null && audioSourceSfx.enabled) audioSourceSfx.Play();
    }

    public void StopMusic()
    {
        if (isSoundEnabled && audioSourceSfx != null) audioSourceSfx.Stop();
    }

    /// <summary>
    /// Only Custom uses value; the other kinds ignore it, hence the 0 from OnButtonClick.
    /// </summary>
    public void MakeVibrate(VibrationType vibe, long value)
    {
        // With vibration off even an unknown kind returns quietly; with it on, an unknown kind
        // throws, whether or not a controller exists.
        if (!isVibrateEnabled) return;
        var vc = VibrationController.instance;
        switch (vibe)
        {
            case VibrationType.Light: vc?.VeryLightVibrate(); break;
            // The names are one step apart: Low maps to LightVibrate, Light to VeryLightVibrate.
            case VibrationType.Low: vc?.LightVibrate(); break;
            case VibrationType.Medium: vc?.MediumVibrate(); break;
            case VibrationType.Custom: vc?.CustomVibrate(value); break;
            default: throw new ArgumentOutOfRangeException(nameof(vibe), vibe, null);
        }
    }
}
