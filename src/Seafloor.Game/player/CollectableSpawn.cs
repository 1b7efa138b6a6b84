using System.Numerics;
using Seafloor.Engine;
using Seafloor.Game.Core;

namespace Seafloor.Game.Player;

/// <summary>The spawn operations of flying items, written once for every site.</summary>
public static class CollectableSpawn
{
    /// <summary>A whole item of kind created at a position (optionally under a parent) flying to target; none for an unknown kind.</summary>
    public static SceneObject? SpawnSingle(CollectableTypes kind, Vector3 at, Transform? parent, Transform target)
    {
        var gm = GameManager.instance;
        var tpl = gm?.WholeTemplate(kind);
        if (tpl == null) return null;
        var obj = target.sceneObject.Scene!.Spawn(tpl, at, Quaternion.Identity, parent);
        var jump = obj.GetComponent<SingleJump>();
        if (jump != null) jump.target = target;
        return obj;
    }

    /// <summary>An item flies from the diver into the site.</summary>
    public static SceneObject? CreateCollectableJump(CollectableTypes kind, Transform player, Transform? parent, Transform target) =>
        SpawnSingle(kind, player.position, parent, target);

    /// <summary>An item flies from the site into the diver.</summary>
    public static SceneObject? CreateJumpToPlayer(CollectableTypes kind, Vector3 from, Transform player) =>
        SpawnSingle(kind, from, player, player);

    /// <summary>A broken piece knocked off a harvested object, ending its flight at player.</summary>
    public static SceneObject? SpawnPiece(TakeDamage source, Transform? player)
    {
        var tpl = GameManager.instance?.BrokenTemplate(source.collectableTypes);
        if (tpl == null) return null;
        var st = source.transform;
        var obj = source.Scene.Spawn(tpl, st.position, Quaternion.Identity, st);
        Jump.KeepWorldSize(obj.transform);
        var jump = obj.GetComponent<Jump>();
        if (jump != null)
        {
            jump.target = st;
            jump.player = player;
            jump.jumpPoint = source.GetRandBreakPoint();
            jump.collectableTypes = source.collectableTypes;
        }
        return obj;
    }
}
