using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.UI;

namespace Seafloor.Game.Shell;

/// <summary>
/// A coin animation of the play screen's list: coins spring out of a point of the screen and fly to the coin counter
/// while its clip plays. Points are canvas units from the top left.
/// </summary>
public sealed class CoinBurst : Component
{
    public LegacyAnimation? anim;
    public UiRect[] coins = Array.Empty<UiRect>();
    public Vector2 from;
    public Vector2 target = new(60, 44);
    public float spread = 110f;

    private bool _shown = true;

    /// <summary>Plays a free animation of the list from a point; a plain animation just plays.</summary>
    public static void PlayAt(List<LegacyAnimation> anims, Vector2 point)
    {
        if (anims.Count == 0) return;
        var a = Core.Extensions.GetAnimFromList(anims);
        var burst = a.GetComponent<CoinBurst>();
        if (burst != null) burst.from = point;
        a.Play();
    }

    protected override void OnStart() => Place(-1f);

    protected override void OnFrame()
    {
        if (anim != null && anim.isPlaying && anim.clip.length > 0f) Place(anim.time / anim.clip.length);
        else if (_shown) Place(-1f);
    }

    /// <summary>u in [0, 1): spring out for the first 40%, then fly to the counter; below 0 hides the coins.</summary>
    private void Place(float u)
    {
        _shown = u >= 0f;
        int n = coins.Length;
        for (int i = 0; i < n; i++)
        {
            var c = coins[i];
            if (c.sceneObject.activeSelf != _shown) c.sceneObject.SetActive(_shown);
            if (!_shown) continue;
            float a = MathF.Tau * i / n;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float outU = MathF.Min(1f, u / 0.4f);
            var out1 = from + dir * spread * (1f - (1f - outU) * (1f - outU));
            // the coins leave one after another
            float fly = Math.Clamp((u - 0.4f) / 0.6f * 1.4f - i * 0.4f / n, 0f, 1f);
            c.offset = Vector2.Lerp(out1, target, fly * fly * (3f - 2f * fly));
        }
    }
}
