using Seafloor.Engine;
using Seafloor.Engine.Platform;

namespace Seafloor.Game.Core;

/// <summary>A sound source: plays one named clip through the platform's audio backend; silent without one.</summary>
public sealed class SoundSource : Component
{
    public string clip = "click";
    public float volume = 1f;
    public bool loop;
    /// <summary>Plays by itself when started and each time it is enabled again (the music).</summary>
    public bool playOnEnable;
    /// <summary>Music follows the music volume; everything else the effects volume.</summary>
    public bool isMusic;
    /// <summary>Backend source name; the object's name when empty.</summary>
    public string sourceName = "";

    /// <summary>How often it was played (tests and the desktop's debug view read it).</summary>
    public int playCount { get; private set; }

    private string SourceName => sourceName.Length > 0 ? sourceName : name;

    /// <summary>Plays from the start; a disabled source plays nothing.</summary>
    public void Play()
    {
        if (!enabled) return;
        playCount++;
        Host.TryGetService<IAudioBackend>()?.Play(SourceName, clip, volume * AudioManager.Gain(isMusic), loop);
    }

    /// <summary>Follows a changed volume setting while it plays.</summary>
    public void ApplyVolume() => Host.TryGetService<IAudioBackend>()?.SetVolume(SourceName, volume * AudioManager.Gain(isMusic));

    public void Stop() => Host.TryGetService<IAudioBackend>()?.Stop(SourceName);

    public bool isPlaying => Host.TryGetService<IAudioBackend>()?.IsPlaying(SourceName) ?? false;

    protected override void OnEnable()
    {
        // the sound setting decides, also before the manager has switched its sources
        if (playOnEnable && (AudioManager.Instance?.isSoundEnabled ?? true)) Play();
    }

    protected override void OnDisable() => Stop();
}
