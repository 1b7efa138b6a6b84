using Seafloor.Engine.Platform;

namespace Seafloor.Desktop.Platform;

/// <summary>Headless runs make no sound and say nothing about it.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public void Play(string sourceName, string clipName, float volume, bool loop) { }
    public void Stop(string sourceName) { }
    public bool IsPlaying(string sourceName) => false;
    public bool Available => false;
}
