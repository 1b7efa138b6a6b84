using System.Globalization;
using Seafloor.Engine;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.World;

namespace Seafloor.Game.Sites;

/// <summary>What one site made while the game was closed; coins when <see cref="kind"/> is null.</summary>
public readonly record struct AwayShare(string site, CollectableTypes? kind, int amount);

/// <summary>
/// Credits the producing sites with what their rates would have made while the game was closed, and keeps the close
/// time: written after every save, every half minute of play and at a quit, so a crash counts as a close at the last save.
/// </summary>
public sealed class AwayEarnings : Component
{
    /// <summary>Seconds since this date, as a whole number, so the stamp fits the store's 32-bit values until 2092.</summary>
    public static readonly DateTime Epoch = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public const string ClosedAtKey = "AwayClosedAt";
    public static readonly TimeSpan Cap = TimeSpan.FromHours(8);
    public static readonly TimeSpan Implausible = TimeSpan.FromDays(365);
    /// <summary>Shorter absences (a level reload, a quick restart) credit nothing and show nothing.</summary>
    public static readonly TimeSpan Least = TimeSpan.FromMinutes(1);
    public const float StampEvery = 30f;

    /// <summary>Planks a fed helper piles a minute: the standard world's helper piled 22 a minute, headless.</summary>
    public float helperPiecesPerMinute = 20f;

    public SceneObject? panel;
    public Text? awayText;
    public Text? sharesText;

    public TimeSpan? lastAway { get; private set; }
    public readonly List<AwayShare> shares = new();

    private int _frames;
    private bool _settled;
    private int _seenWrites = -1;
    private float _sinceStamp;

    /// <summary>The stored close time, or null on a save that never had one.</summary>
    public static DateTime? StoredCloseTime(GameHost host) =>
        host.Save.HasKey(ClosedAtKey) ? Epoch.AddSeconds(host.Save.GetInt(ClosedAtKey)) : null;

    private static int Stamp(DateTime utc)
    {
        double s = Math.Floor((utc - Epoch).TotalSeconds);
        return (int)Math.Clamp(s, int.MinValue, int.MaxValue);
    }

    public void StampNow() => Host.Save.SetInt(ClosedAtKey, Stamp(Host.Clock.UtcNow));

    protected override void OnFrame()
    {
        // the sites load their state in their starts; some are shown by others' starts, so wait two frames
        if (!_settled)
        {
            if (++_frames < 3) return;
            _settled = true;
            Settle();
            return;
        }
        var save = Host.Save;
        _sinceStamp += Time.unscaledDeltaTime;
        if (save.WriteCount != _seenWrites || _sinceStamp >= StampEvery || Host.QuitRequested)
        {
            _sinceStamp = 0f;
            StampNow();
            _seenWrites = save.WriteCount;
        }
    }

    private void Settle()
    {
        var closed = StoredCloseTime(Host);
        var now = Host.Clock.UtcNow;
        // the stamp goes first: whatever happens below, a second start finds nothing new
        StampNow();
        _seenWrites = Host.Save.WriteCount;
        if (closed == null) return;
        var away = now - closed.Value;
        if (away < TimeSpan.Zero)
        {
            Host.Log($"away: the clock is {Hours(-away)} behind the last save; nothing credited for the time away");
            return;
        }
        if (away > Implausible)
        {
            Host.Log($"away: {Hours(away)} since the last save is more than a year; nothing credited for the time away");
            return;
        }
        if (away < Least) return;
        lastAway = away;
        Credit(away < Cap ? away : Cap, shares);
        if (shares.Count == 0) return;
        if (awayText != null) awayText.text = "You were away " + Duration(away) + (away > Cap ? " (8 h counted)" : "");
        if (sharesText != null) sharesText.text = Describe(shares);
        panel?.SetActive(true);
    }

    /// <summary>Adds what each producing site makes in the given time to the site, up to its room; lists the shares.</summary>
    public void Credit(TimeSpan away, List<AwayShare> made)
    {
        float s = (float)away.TotalSeconds;
        foreach (var m in Scene.FindComponents<ProducingSite>(includeInactive: false))
        {
            if (!m.isActiveAndEnabled) continue;
            int n = m.CreditAway(s);
            if (n > 0) made.Add(new AwayShare(m.title, m.thing, n));
        }
        // the money machine is not credited: it mints only recipes fed to it, and nothing is fed while closed
        foreach (var h in Scene.FindComponents<HelperMain>(includeInactive: false))
        {
            if (!h.isActiveAndEnabled) continue;
            int n = h.CreditAway(s, helperPiecesPerMinute);
            if (n > 0) made.Add(new AwayShare(h.Title, h.thingToCollect, n));
        }
    }

    public static string Describe(List<AwayShare> shares)
    {
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < shares.Count; i++)
        {
            var s = shares[i];
            if (i > 0) sb.Append('\n');
            sb.Append(s.site).Append(": ").Append(s.amount.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(s.kind == null ? "coins" : KindName(s.kind.Value));
        }
        return sb.ToString();
    }

    private static string KindName(CollectableTypes k) => Kinds.IsKnown(k) ? Kinds.Of(k).display.ToLowerInvariant() : k.ToString();

    /// <summary>"2 h 15 min", "45 min".</summary>
    public static string Duration(TimeSpan t)
    {
        int h = (int)t.TotalHours, m = t.Minutes;
        return h > 0 ? $"{h} h {m} min" : $"{Math.Max(1, m)} min";
    }

    private static string Hours(TimeSpan t) => t.TotalHours.ToString("0.#", CultureInfo.InvariantCulture) + " h";

    /// <summary>The Collect button: the makings are already on the sites, so it only puts the panel away.</summary>
    public void Collect()
    {
        panel?.SetActive(false);
        var audio = AudioManager.Instance;
        audio?.PlayTrivialSounds(audio.upgradeBtSource);
    }
}
