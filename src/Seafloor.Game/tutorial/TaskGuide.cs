using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Maths;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Trade;

namespace Seafloor.Game.Tutorial;

/// <summary>Where one task's arrow and shot point: its place, or the nearest source of what the bag still lacks for it.</summary>
public sealed class TaskAim
{
    /// <summary>The ground spot where the task is done.</summary>
    public Vector3 home;
    /// <summary>The arrow's height over the place.</summary>
    public float homeHeight = 2.5f;
    /// <summary>A site asked what it still needs; while the bag holds less of a kind than that, the arrow shows its source.</summary>
    public INeedGoods? site;
    /// <summary>Only this kind of the site's needs leads to a source (a task about one of them).</summary>
    public CollectableTypes? only;
    /// <summary>A task that is itself gathering: the arrow stands over the nearest source of this kind.</summary>
    public CollectableTypes? gathers;
    /// <summary>A second place the arrow goes to while the condition holds (the money's collection spot once a bundle waits).</summary>
    public Vector3 other;
    public float otherHeight = 2.5f;
    public Func<bool>? useOther;
}

/// <summary>
/// Keeps the current task's arrow up and standing on its place, a few times a second: over the nearest source of a
/// kind the bag still lacks for the task, else over the place where the task is done. The task's shot follows the
/// arrow, so a tap on the task shows the same spot.
/// </summary>
public sealed class TaskGuide : Component
{
    public TutorialMain? tutorial;
    public Transform? diver;
    /// <summary>One per task of the tutorial, in its order.</summary>
    public TaskAim[] aims = Array.Empty<TaskAim>();
    /// <summary>The arrow's height over a source of each kind.</summary>
    public float[] sourceHeight = new float[Kinds.Count];
    public float interval = 0.25f;

    private readonly List<TakeDamage>[] _sources = NewSourceLists();
    private readonly int[] _need = new int[Kinds.Count];
    private Action? _check;

    private static List<TakeDamage>[] NewSourceLists()
    {
        var a = new List<TakeDamage>[Kinds.Count];
        for (int i = 0; i < a.Length; i++) a[i] = new List<TakeDamage>();
        return a;
    }

    protected override void OnStart()
    {
        var all = Scene.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var td = all[i].GetComponent<TakeDamage>();
            if (td != null && (uint)td.collectableTypes < (uint)_sources.Length) _sources[(int)td.collectableTypes].Add(td);
        }
        _check ??= Check;
        Repeat(0f, interval, _check);
    }

    /// <summary>Works out the current task's spot now (the tutorial calls it before it shows a task or its shot).</summary>
    public void Check()
    {
        var tuto = tutorial;
        if (tuto == null || tuto.tutoDone) return;
        int i = tuto.tutoReach;
        if (i < 0 || i >= tuto.allTuto.Length || i >= aims.Length) return;
        var task = tuto.allTuto[i];
        var arrow = task.Aerrow;
        if (arrow == null || task.done) return;
        var (spot, height) = SpotOf(aims[i]);
        Place(arrow.transform, spot);
        var bob = arrow.GetComponentInChildren<ArrowBob>(includeInactive: true);
        if (bob != null) bob.height = height;
        if (task._camera != null && !task._camera.sceneObject.activeSelf) AimShot(task._camera.transform, spot);
        // from the moment it is current, whatever shot or message came and went
        if (tuto.tutoPanel is { activeSelf: true } && !arrow.activeSelf) arrow.SetActive(true);
    }

    /// <summary>The spot and the arrow's height for a task now.</summary>
    public (Vector3 spot, float height) SpotOf(TaskAim aim)
    {
        if (aim.useOther != null && aim.useOther()) return (aim.other, aim.otherHeight);
        if (aim.gathers is { } g && Nearest(g) is { } s) return (s.transform.position, sourceHeight[(int)g]);
        if (aim.site != null)
        {
            var bag = InventoryManager.instance;
            Array.Clear(_need);
            aim.site.AddNeeds(_need);
            if (bag != null && bag.curStorage < bag.storageCapacity)
            {
                for (int k = 0; k < _need.Length; k++)
                {
                    if (_need[k] <= 0 || bag.CountOf((CollectableTypes)k) >= _need[k]) continue;
                    if (aim.only is { } one && (int)one != k) continue;
                    if (Nearest((CollectableTypes)k) is { } src) return (src.transform.position, sourceHeight[k]);
                }
            }
        }
        return (aim.home, aim.homeHeight);
    }

    /// <summary>The source of a kind nearest the diver: one standing now if any, else one growing back.</summary>
    private TakeDamage? Nearest(CollectableTypes kind)
    {
        var list = _sources[(int)kind];
        var from = diver?.position ?? Vector3.Zero;
        TakeDamage? best = null, bestGone = null;
        float d = float.PositiveInfinity, dGone = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var td = list[i];
            if (td.sceneObject.IsRemoved) continue;
            float dist = Vector3.DistanceSquared(from, td.transform.position);
            if (td.tag == td.customTag) { if (dist < d) { d = dist; best = td; } }
            else if (dist < dGone) { dGone = dist; bestGone = td; }
        }
        return best ?? bestGone;
    }

    /// <summary>Upright on the planet at a ground spot, facing the start point.</summary>
    public static Quaternion Upright(Vector3 spot)
    {
        var n = Vector3.Normalize(spot);
        var toStart = MathX.ProjectOnPlane(MathX.Up, n);
        return toStart.LengthSquared() < 1e-8f ? MathX.LookRotation(MathX.Forward, n) : MathX.LookRotation(Vector3.Normalize(toStart), n);
    }

    public static void Place(Transform t, Vector3 spot) => t.SetPositionAndRotation(spot, Upright(spot));

    /// <summary>A shot from above, between the spot and the start point, looking down at it.</summary>
    public static void AimShot(Transform cam, Vector3 spot)
    {
        var n = Vector3.Normalize(spot);
        var toStart = Vector3.Transform(MathX.Forward, Upright(spot));
        var pos = spot + n * 11f + toStart * 10f;
        cam.SetPositionAndRotation(pos, MathX.LookRotation(spot + n - pos, n));
    }
}
