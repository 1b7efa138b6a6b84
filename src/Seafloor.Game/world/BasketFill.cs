using Seafloor.Engine;

namespace Seafloor.Game.World;

/// <summary>A dome's delivery basket fills as its level's goods come in: of its load, the share delivered shows. The load
/// only draws: a host that draws nothing leaves it be.</summary>
[PictureOnly]
public sealed class BasketFill : Component
{
    public CenterPoint? centre;
    /// <summary>What lies in the basket, bottom first.</summary>
    public SceneObject[] load = Array.Empty<SceneObject>();

    private int _shown = -1;

    protected override void OnFrame()
    {
        if (centre == null || load.Length == 0) return;
        int n = Shown(centre.allNeeds, load.Length);
        if (n == _shown) return;
        _shown = n;
        for (int i = 0; i < load.Length; i++) load[i].SetActive(i < n);
    }

    /// <summary>How many of a load of the given size show for needs delivered so far: none before the first item,
    /// all once everything asked is in, the share in between rounded up.</summary>
    public static int Shown(Collections[] needs, int loadSize)
    {
        int asked = 0, left = 0;
        for (int i = 0; i < needs.Length; i++)
        {
            asked += Math.Max(0, needs[i].curMaxCollection);
            left += Math.Clamp(needs[i].curCollection, 0, Math.Max(0, needs[i].curMaxCollection));
        }
        if (asked <= 0) return 0;
        return (int)Math.Ceiling((asked - left) * (double)loadSize / asked);
    }
}
