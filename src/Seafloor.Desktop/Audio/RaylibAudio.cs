/*
 * Makes the synthesised clips into raylib sounds once, then gives each named source its own alias
 * of the clip it plays. Opening may run on another thread, which fills the clip table; the calls
 * that use the device first wait for it through Ready, while Update returns at once instead.
 * Raylib is not asked to loop: Play records the wish and Update, called once a frame, starts an
 * ended sound again. Dispose must come last, as it frees the sounds and closes the device.
 */
using Raylib_cs;
using Seafloor.Engine.Platform;

namespace Seafloor.Desktop.Audio;

/// <summary>Named sound sources over raylib sounds. Without an audio device every call is a quiet no-op.</summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private sealed class Source
    {
        public Sound sound;
        public string clip = "";
        public bool loop;
        public bool hasSound;
    }

    /// <summary>
    /// Filled only while opening. An alias name holds the same Sound as its clip, so two keys can
    /// share one set of samples.
    /// </summary>
    private readonly Dictionary<string, Sound> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Source> _sources = new(StringComparer.Ordinal);
    /// <summary>
    /// Names already logged, so that a missing clip asked for again and again is reported once.
    /// </summary>
    private readonly HashSet<string> _unknownReported = new(StringComparer.Ordinal);
    private readonly Action<string> _log;

    private readonly Task _opening;
    private bool _available;

    /// <summary>Whether sounds play: false without a device (waits for a device still opening).</summary>
    public bool Available => Ready();

    /// <summary>Opens the device and makes the clips now, or (inBackground) on another thread: a call that needs the
    /// device then waits for it, so nothing asked of it is lost, and a frame's update skips it until it is there.</summary>
    public RaylibAudio(Action<string> log, bool tryDevice = true, bool inBackground = false)
    {
        // Set before the task starts, because Open may log from the other thread.
        _log = log;
        _opening = inBackground ? Task.Run(() => Open(tryDevice)) : Task.CompletedTask;
        if (!inBackground) Open(tryDevice);
    }

    private void Open(bool tryDevice)
    {
        if (tryDevice)
        {
            Raylib.InitAudioDevice();
            _available = Raylib.IsAudioDeviceReady();
            StartupClock.Phase("the sound device open");
        }
        if (!_available)
        {
            _log("No audio device could be opened; the game runs silent.");
            return;
        }
        foreach (var name in Synth.ClipNames)
        {
            var pcm = Synth.ToPcm16(Synth.Make(name));
            // The array is pinned only for the load, which is enough because raylib copies the
            // samples into its own buffer.
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.Rate, SampleSize = 16, Channels = 1, Data = data };
                _clips[name] = Raylib.LoadSoundFromWave(wave);
            }
        }
        foreach (var (alias, clip) in Synth.Aliases) _clips[alias] = _clips[clip];
    }

    private bool Ready()
    {
        // Blocks until opening ends; only then are the flag and the clip table fit to read from
        // this thread.
        if (!_opening.IsCompleted) _opening.GetAwaiter().GetResult();
        return _available;
    }

    public void Play(string sourceName, string clipName, float volume, bool loop)
    {
        if (!Available) return;
        if (!_clips.TryGetValue(clipName, out var clip))
        {
            // Returns before touching the source, so whatever it was playing carries on.
            if (_unknownReported.Add(clipName)) _log($"no sound named '{clipName}'; it stays silent");
            return;
        }
        if (!_sources.TryGetValue(sourceName, out var src))
        {
            src = new Source();
            _sources[sourceName] = src;
        }
        // The same clip keeps its alias and starts over from the beginning. A new clip needs a new
        // alias, and the old one is stopped and released first.
        if (!src.hasSound || src.clip != clipName)
        {
            if (src.hasSound) { Raylib.StopSound(src.sound); Raylib.UnloadSoundAlias(src.sound); }
            // An alias shares the clip's samples but has its own position and volume, so two
            // sources can play one clip independently.
            src.sound = Raylib.LoadSoundAlias(clip);
            src.clip = clipName;
            src.hasSound = true;
        }
        src.loop = loop;
        Raylib.SetSoundVolume(src.sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(src.sound);
    }

    public void SetVolume(string sourceName, float volume)
    {
        // A volume set before the source's first Play is dropped, not remembered.
        if (!Available || !_sources.TryGetValue(sourceName, out var src) || !src.hasSound) return;
        Raylib.SetSoundVolume(src.sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Stop(string sourceName)
    {
        if (!Available || !_sources.TryGetValue(sourceName, out var src) || !src.hasSound) return;
        // Without this, Update would start the sound again on the next frame.
        src.loop = false;
        Raylib.StopSound(src.sound);
    }

    /// <summary>
    /// A looping source counts as playing even in the gap between its end and the next Update.
    /// </summary>
    public bool IsPlaying(string sourceName) =>
        Available && _sources.TryGetValue(sourceName, out var src) && src.hasSound && (src.loop || Raylib.IsSoundPlaying(src.sound));

    /// <summary>Once a frame: restart looping sources that reached their end.</summary>
    public void Update()
    {
        if (!_opening.IsCompleted || !_available) return;
        foreach (var src in _sources.Values)
            if (src.loop && src.hasSound && !Raylib.IsSoundPlaying(src.sound)) Raylib.PlaySound(src.sound);
    }

    public void Dispose()
    {
        if (!Available) return;
        // Aliases go before the clips whose samples they share.
        foreach (var src in _sources.Values) if (src.hasSound) Raylib.UnloadSoundAlias(src.sound);
        // Alias names are skipped, since their Sound is also stored under the clip's own name and
        // would be unloaded twice.
        foreach (var kv in _clips) if (!Array.Exists(Synth.Aliases, a => a.alias == kv.Key)) Raylib.UnloadSound(kv.Value);
        Raylib.CloseAudioDevice();
    }
}
