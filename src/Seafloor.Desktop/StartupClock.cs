using System.Globalization;
using Seafloor.Engine;
using Seafloor.Engine.UI;
using Seafloor.Game.Shell;

namespace Seafloor.Desktop;

/// <summary>
/// Start-up as the player sees it, for --bench and the window benchmark: from process start to the first frame on
/// screen, the first frame of the title card, and the first frame on which a click would press Play. Each stamp is
/// taken once its frame is swapped to the screen, and the pixels of that frame are kept for a picture.
/// </summary>
public sealed class StartupClock(DateTime processStart, string shotsDir)
{
    /// <summary>A moment of start-up: the frame that first showed it, when it was on screen, and its picture.</summary>
    public readonly record struct Mark(int Frame, double Ms, double GameTime, string Shot)
    {
        public bool Set => Frame > 0;
    }

    private static readonly List<(string what, DateTime at)> Phases = new();

    /// <summary>Notes that a step of start-up before the first frame has ended (from any thread), for the breakdown
    /// --bench prints.</summary>
    public static void Phase(string what)
    {
        var at = DateTime.UtcNow;
        lock (Phases) Phases.Add((what, at));
    }

    public Mark first, card, blockerGone, play;
    private int _frame;
    private bool _newFirst, _newCard, _newBlockerGone, _newPlay;
    private string? _shot;

    /// <summary>Every moment has come: Play can be pressed.</summary>
    public bool Done => play.Set;

    /// <summary>The frame about to be drawn shows the title card: the game's name over the sea, over the whole screen.</summary>
    public static bool TitleCardShown(GameHost host)
    {
        foreach (var img in host.Scene.FindComponents<Image>(includeInactive: false))
            if (img.sprite == "sea" && img.isActiveAndEnabled && img.GetComponent<UiRect>() is { stretch: true }) return true;
        return false;
    }

    /// <summary>The home screen's blocker is still up (or the home screen is not there yet).</summary>
    public static bool BlockerUp(GameHost host) =>
        host.Scene.FindComponent<HomeCanvas>() is not { } home || home.blockingImg is { ActiveInHierarchy: true };

    internal void BeforeDraw(GameHost host, DesktopApp app)
    {
        if (Done) return;
        _frame++;
        if (_frame == 1) Phase("the first frame's game step");
        _newFirst = !first.Set;
        _newCard = !card.Set && TitleCardShown(host);
        _newBlockerGone = !blockerGone.Set && !BlockerUp(host);
        _newPlay = !play.Set && HomeCanvas.PlayPressableIn(host);
        // one picture a frame: moments that share a frame share it
        string? name = _newPlay ? "play-pressable" : _newCard ? "title-card" : _newFirst ? "first-frame" : null;
        _shot = name == null ? null : Path.Combine(shotsDir, name + ".png");
        if (_shot != null) app.KeepNext(_shot);
    }

    internal void AfterDraw(GameHost host)
    {
        if (Done) return;
        double ms = (DateTime.Now - processStart).TotalMilliseconds;
        string shot = _shot ?? "";
        if (_newFirst) first = new Mark(_frame, ms, host.Time.timeAsDouble, shot);
        if (_newCard) card = new Mark(_frame, ms, host.Time.timeAsDouble, shot);
        if (_newBlockerGone) blockerGone = new Mark(_frame, ms, host.Time.timeAsDouble, "");
        if (_newPlay) play = new Mark(_frame, ms, host.Time.timeAsDouble, shot);
    }

    /// <summary>The figures, one a line.</summary>
    public IEnumerable<string> Lines(double windowOpenMs)
    {
        yield return Inv($"  start-up, from process start to the frame on screen (the window shown after {windowOpenMs:F0} ms):");
        yield return Inv($"    the first frame:                      {first.Ms,6:F0} ms (frame {first.Frame})");
        lock (Phases)
        {
            if (Phases.Count > 0) yield return "      its steps, each as it ended (the save opens while the window does, the sound device while the scene builds):";
            foreach (var (what, at) in Phases)
                yield return Inv($"      {what + ":",-40} {(at - processStart.ToUniversalTime()).TotalMilliseconds,6:F0} ms");
        }
        yield return card.Set ? Inv($"    the first frame of the title card:    {card.Ms,6:F0} ms (frame {card.Frame})  {card.Shot}") : "    the title card: never shown";
        yield return play.Set
            ? Inv($"    the first frame Play can be pressed:  {play.Ms,6:F0} ms (frame {play.Frame}, {play.GameTime:F2} s of game time)  {play.Shot}")
            : "    Play never became pressable";
        if (play.Set && blockerGone.Set)
            yield return Inv($"    the home screen's blocker went on frame {blockerGone.Frame}: Play pressable {play.Frame - blockerGone.Frame} frames after its wait ended");
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
