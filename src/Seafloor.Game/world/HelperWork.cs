using Seafloor.Engine;
using Seafloor.Game.Core;
using Seafloor.Game.Player;

namespace Seafloor.Game.World;

/// <summary>The helper's strike, called by its working clip: one piece of its own kind per strike.</summary>
public sealed class HelperWork : Component
{
    public HelperMain? main;
    public int hit;
    public int maxHit = 2;
    public SceneObject? target;
    public TakeDamage? targetScript;
    public CollectableTypes thingToCollect;

    protected override void OnStart()
    {
        if (main != null) thingToCollect = main.thingToCollect;
    }

    public void Work()
    {
        if (target == null || main == null) return;
        targetScript = target.GetComponent<TakeDamage>();
        // other kinds absorb the strike
        if (targetScript == null || targetScript.collectableTypes != thingToCollect) return;
        hit++;
        CollectableSpawn.SpawnSingle(targetScript.collectableTypes, target.transform.position, null, main.ObjectParent());
        main.collected++;
        if (hit >= maxHit)
        {
            hit = 0;
            targetScript.Damage();
        }
        targetScript.MakeItVibrate();
    }
}
