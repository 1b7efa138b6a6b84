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

/// <summary>A broken piece: jumps beside the harvested object, lies shaking, then jumps into the diver and the bag.
/// Pooled: on landing it is recycled, and a later spawn of its template starts the same component again.</summary>
public sealed class Jump : Component
{
    public Rigidbody? rb;
    public Collider? _collider;
    public SceneObject[] parts = Array.Empty<SceneObject>();
    public Transform? target;
    public Transform? player;
    public Vector3 jumpPoint;
    public CollectableTypes collectableTypes;

    // made with the tree and kept across uses, so a pooled piece allocates nothing when it first flies
    private readonly Jumping _jumping;
    private readonly DelayedAction _lie, _fly;
    private readonly Action _landed;

    public Jump()
    {
        _jumping = new Jumping(this);
        _lie = new DelayedAction(this, LieShaking);
        _fly = new DelayedAction(this, FlyToPlayer);
        _landed = Landed;
    }

    protected override void OnStart()
    {
        // counted as lying from the knock, so a harvest never knocks off more than the bag will take
        var bag = InventoryManager.instance;
        if (bag != null && _waits == null) { bag.waiting++; _waits = bag; }
        Variants.Pick(parts, Rng);
        _jumping.Start(this);
    }

    /// <summary>End of the frame; the jump beside the object; 0.8 s; then the two delayed actions.</summary>
    private sealed class Jumping(Jump jump) : KeptRoutine
    {
        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0: Current = Wait.EndOfFrame; return true;
                case 1: jump.JumpBeside(); Current = Wait.Seconds(0.8f); return true;
                case 2: Current = null; jump.StartWaits(); return false;
                default: return false;
            }
        }
    }

    private void JumpBeside()
    {
        var t = transform;
        if (target == null) return;
        t.SetParent(target, true);
        KeepWorldSize(t);
        float power = Rng.Range(6.1f, 7.1f) / target.lossyScale.X;
        // a piece's flight, turn and wobble are only seen: nothing of play reads its pose
        t.DoLocalJump(jumpPoint, power, 1, 1f).PictureOnly();
        t.DoRotate(new Vector3(Rng.Range(0, 360), Rng.Range(0, 360), Rng.Range(0, 360)), 1f).PictureOnly();
    }

    /// <summary>A piece is its own size in the world whatever the scale of what it lies beside (a boat at scale 2 would double it).</summary>
    public static void KeepWorldSize(Transform t)
    {
        var parent = t.parent;
        if (parent == null) { t.localScale = Vector3.One; return; }
        var s = parent.lossyScale;
        t.localScale = new Vector3(Inverse(s.X), Inverse(s.Y), Inverse(s.Z));
    }

    private static float Inverse(float v) => MathF.Abs(v) > 1e-4f ? 1f / v : 1f;

    private void StartWaits()
    {
        _lie.Start(0.2f);
        _fly.Start(GameManager.instance?.collectTime ?? 4f);
    }

    private void LieShaking()
    {
        float ct = GameManager.instance?.collectTime ?? 4f;
        var t = transform;
        t.DoKill();
        // a wobble of a quarter of its size, whatever scale it lies under
        t.DoShakeScale(ct, 0.25f * t.localScale.X, 10, 90f, true).PictureOnly();
        t.DoShakeRotation(ct, 90f, 10, 90f, true).PictureOnly();
    }

    // this piece holds one place in the bag while it flies in
    private InventoryManager? _holds;

    private void FlyToPlayer()
    {
        var bag = InventoryManager.instance;
        if (bag != null && !bag.HasRoom)
        {
            // a full bag: the piece keeps lying beside the object and tries again
            bag.ShowFull();
            _fly.Start(RetryFull);
            return;
        }
        StopWaiting();
        if (bag != null) { bag.inFlight++; _holds = bag; }
        var t = transform;
        t.DoKill();
        if (player != null) t.SetParent(player, true);
        t.DoShakeRotation(1f, 90f, 10, 90f, true).PictureOnly();
        var offset = GameManager.instance?.objJumpOffset ?? Vector3.Zero;
        t.DoLocalJump(offset, Rng.Range(4.9f, 6.1f), 1, 1f).PictureOnly().OnComplete(_landed);
    }

    public const float RetryFull = 0.5f;

    private InventoryManager? _waits;

    private void StopWaiting()
    {
        if (_waits != null && _waits.waiting > 0) _waits.waiting--;
        _waits = null;
    }

    private void Release()
    {
        if (_holds != null && _holds.inFlight > 0) _holds.inFlight--;
        _holds = null;
    }

    protected override void OnDisable()
    {
        Release();
        StopWaiting();
    }

    private void Landed()
    {
        Release();
        InventoryManager.instance?.AddInventory(collectableTypes, 1);
        Host.KillTweens(this);
        // a parked piece holds nothing of the scene; the next spawner sets these again
        target = null;
        player = null;
        Scene.Recycle(sceneObject);
    }
}

/// <summary>A whole item: one jump into its destination; only shows the movement. Pooled like the piece.</summary>
public sealed class SingleJump : Component
{
    public SceneObject[] parts = Array.Empty<SceneObject>();
    public Transform? target;

    private readonly Jumping _jumping;
    private readonly Action _landed;

    public SingleJump()
    {
        _jumping = new Jumping(this);
        _landed = Landed;
    }

    protected override void OnStart()
    {
        Variants.Pick(parts, Rng);
        _jumping.Start(this);
    }

    /// <summary>Into the target's space; end of the frame; the jump.</summary>
    private sealed class Jumping(SingleJump jump) : KeptRoutine
    {
        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0: jump.Enter(); Current = Wait.EndOfFrame; return true;
                case 1: Current = null; jump.JumpIn(); return false;
                default: return false;
            }
        }
    }

    private void Enter()
    {
        var t = transform;
        if (target == null) return;
        t.SetParent(target, true);
        t.localScale = Vector3.One;
    }

    private void JumpIn()
    {
        var t = transform;
        t.DoRotate(new Vector3(Rng.Range(0, 360), Rng.Range(0, 360), Rng.Range(0, 360)), 1f).PictureOnly();
        t.DoLocalJump(Vector3.Zero, Rng.Range(8.1f, 10.1f), 1, 1f).PictureOnly().OnComplete(_landed);
    }

    private void Landed()
    {
        Host.KillTweens(this);
        target = null;
        Scene.Recycle(sceneObject);
    }
}
