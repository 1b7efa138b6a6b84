using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Tweens;
using Seafloor.Game.Core;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Player;

/// <summary>Shows one of two variants: the first 6 times in 10.</summary>
internal static class Variants
{
    public static void Pick(SceneObject[] parts, Rng rng)
    {
        for (int i = 0; i < parts.Length; i++) parts[i].SetActive(false);
        if (parts.Length == 0) return;
        int r = rng.Range(0, 10);
        int pick = r <= 5 ? 0 : 1;
        if (pick < parts.Length) parts[pick].SetActive(true);
    }
}

/// <summary>A broken piece: jumps beside the harvested object, lies shaking, then jumps into the diver and the bag.</summary>
public sealed class Jump : Component
{
    public Rigidbody? rb;
    public Collider? _collider;
    public SceneObject[] parts = Array.Empty<SceneObject>();
    public Transform? target;
    public Transform? player;
    public Vector3 jumpPoint;
    public CollectableTypes collectableTypes;

    protected override void OnStart()
    {
        Variants.Pick(parts, Rng);
        StartRoutine(Jumping());
    }

    private IEnumerator<Wait?> Jumping()
    {
        yield return Wait.EndOfFrame;
        var t = transform;
        if (target != null)
        {
            t.SetParent(target, true);
            t.localScale = Vector3.One;
            float power = Rng.Range(6.1f, 7.1f) / target.lossyScale.X;
            t.DoLocalJump(jumpPoint, power, 1, 1f);
            t.DoRotate(new Vector3(Rng.Range(0, 360), Rng.Range(0, 360), Rng.Range(0, 360)), 1f);
        }
        yield return Wait.Seconds(0.8f);
        Extensions.Wait(this, 0.2f, LieShaking);
        Extensions.Wait(this, GameManager.instance?.collectTime ?? 4f, FlyToPlayer);
    }

    private void LieShaking()
    {
        float ct = GameManager.instance?.collectTime ?? 4f;
        var t = transform;
        t.DoKill();
        t.DoShakeScale(ct, 1f, 10, 90f, true);
        t.DoShakeRotation(ct, 90f, 10, 90f, true);
    }

    private void FlyToPlayer()
    {
        var t = transform;
        t.DoKill();
        if (player != null) t.SetParent(player, true);
        t.DoShakeRotation(1f, 90f, 10, 90f, true);
        var offset = GameManager.instance?.objJumpOffset ?? Vector3.Zero;
        t.DoLocalJump(offset, Rng.Range(4.9f, 6.1f), 1, 1f).OnComplete(Landed);
    }

    private void Landed()
    {
        InventoryManager.instance?.AddInventory(collectableTypes, 1);
        Host.KillTweens(this);
        Scene.Remove(sceneObject);
    }
}

/// <summary>A whole item: one jump into its destination; only shows the movement.</summary>
public sealed class SingleJump : Component
{
    public SceneObject[] parts = Array.Empty<SceneObject>();
    public Transform? target;

    protected override void OnStart()
    {
        Variants.Pick(parts, Rng);
        StartRoutine(Jumping());
    }

    private IEnumerator<Wait?> Jumping()
    {
        var t = transform;
        if (target != null)
        {
            t.SetParent(target, true);
            t.localScale = Vector3.One;
        }
        yield return Wait.EndOfFrame;
        t.DoRotate(new Vector3(Rng.Range(0, 360), Rng.Range(0, 360), Rng.Range(0, 360)), 1f);
        t.DoLocalJump(Vector3.Zero, Rng.Range(8.1f, 10.1f), 1, 1f).OnComplete(Landed);
    }

    private void Landed()
    {
        Host.KillTweens(this);
        Scene.Remove(sceneObject);
    }
}
