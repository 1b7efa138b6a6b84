using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Shell;

/// <summary>
/// A coin animation of the play screen's list: while its clip plays, coins spring out of the burst's own rect (which
/// the burst is moved to) and fly to the coin counter. Offsets are canvas units.
/// </summary>
public sealed class CoinBurst : Component
{
    public LegacyAnimation? anim;
    public UiRect? rect;
    /// <summary>The coins, children of the burst's rect, placed from its middle.</summary>
    public UiRect[] coins = Array.Empty<UiRect>();
    /// <summary>Where the coins end, as the burst's rect offset would be there (the coin counter).</summary>
    public Vector2 target = new(60, 44);
    public float spread = 110f;

    private bool _shown = true;

    protected override void OnStart() => Place(-1f);

    protected override void OnFrame()
    {
        if (anim != null && anim.isPlaying && anim.clip.length > 0f) Place(anim.time / anim.clip.length);
        else if (_shown) Place(-1f);
    }

    /// <summary>u in [0, 1): spring out for the first 40%, then fly to the counter one after another; below 0 hides them.</summary>
    private void Place(float u)
    {
        _shown = u >= 0f;
        var toTarget = rect != null ? target - rect.offset : Vector2.Zero;
        int n = coins.Length;
        for (int i = 0; i < n; i++)
        {
            var c = coins[i];
            if (c.sceneObject.activeSelf != _shown) c.sceneObject.SetActive(_shown);
            if (!_shown) continue;
            float a = MathF.Tau * i / n;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float outU = MathF.Min(1f, u / 0.4f);
            var out1 = dir * spread * (1f - (1f - outU) * (1f - outU));
            float fly = Math.Clamp((u - 0.4f) / 0.6f * 1.4f - i * 0.4f / n, 0f, 1f);
            c.offset = Vector2.Lerp(out1, toTarget, fly * fly * (3f - 2f * fly));
        }
    }
}
