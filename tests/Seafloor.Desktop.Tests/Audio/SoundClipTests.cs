/*
 * Checks the clip names used by the game's scenes against the desktop's synthesiser, by loading
 * the startup and game scenes headless and gathering the clip of each SoundSource.
 */
using Seafloor.Desktop.Audio;
using Seafloor.Engine.Hosting;
using Seafloor.Game.Core;
using Seafloor.Game.Scenes;

namespace Seafloor.Desktop.Tests.Audio;

public class SoundClipTests
{
    /// <summary>Every clip a sound source of the game's scenes can ask for, inactive objects included.</summary>
    private static SortedSet<string> ClipsTheGameAsksFor()
    {
        var clips = new SortedSet<string>(StringComparer.Ordinal);
        foreach (int index in new[] { GameScenes.StartupIndex, GameScenes.GameIndex })
        {
            // Each scene gets its own host, disposed before the next one loads.
            using var h = new HeadlessHost();
            GameScenes.Register(h.Host);
            h.Host.Scenes.LoadNow(index);
            foreach (var s in h.Scene.FindComponents<SoundSource>(includeInactive: true)) clips.Add(s.clip);
        }
        return clips;
    }

    [Fact]
    public void Every_clip_the_game_asks_for_is_one_the_desktop_makes()
    {
        var asked = ClipsTheGameAsksFor();
        // Two known names prove the scan found sources; an empty set would pass the comparison
        // below without testing anything.
        Assert.Contains("music", asked);
        Assert.Contains("level_complete", asked);
        Assert.Equal(Array.Empty<string>(), asked.Where(c => !Synth.Makes(c)).ToArray());
        // and each made clip can be made
        foreach (var name in Synth.ClipNames) Assert.NotEmpty(Synth.Make(name));
    }
}
