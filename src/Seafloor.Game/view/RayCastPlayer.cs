using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using System.Numerics;
using Seafloor.Game.Sites;

namespace Seafloor.Game.View;

/// <summary>Fades wall rocks between the camera and the diver, and turns taps into presses of world buttons.</summary>
public sealed class RayCastPlayer : Component
{
    public float timeToCheck = 1f;
    public float distFromCam = 10f;
    public Transform? mainCam;
    public Transform? player;
    public LayerMask wallLayer;
    public LayerMask buttonLayer;
    public Material? matStone;
    public Material? matTrasparentStone;
    // room from the build for the rocks a camera's line crosses, so passing them in play grows nothing
    public List<MeshRenderer> allStone = new(RocksAtOnce);
    public List<MeshRenderer> affectedStone = new(RocksAtOnce);
    private const int RocksAtOnce = 16;
    public bool isBetween;
    public float _time;

    protected override void OnPhysicsStep()
    {
        _time += Time.fixedDeltaTime;
        if (_time <= timeToCheck) return;
        _time = 0f;
        if (mainCam == null || player == null) return;
        var from = mainCam.position;
        var dir = player.position - from;
        // the whole line to the diver, whatever the zoom: the camera stands further off than distFromCam,
        // and every rock on it counts, not only the nearest
        float reach = dir.Length();
        _hits.Clear();
        int n = reach > 1e-4f ? Physics.RaycastAll(from, dir, reach, wallLayer, _hits) : 0;
        isBetween = n > 0;
        for (int i = 0; i < _hits.Count; i++)
        {
            var r = RendererOf(_hits[i].collider);
            if (r != null && !allStone.Contains(r)) allStone.Add(r);
        }
        _hits.Clear();
    }

    private readonly List<RaycastHit> _hits = new(RocksAtOnce);

    // the rock's renderer sits on the collider's object or one of its parents
    private static MeshRenderer? RendererOf(Collider c) =>
        c.sceneObject.GetComponent<MeshRenderer>() ?? c.sceneObject.GetComponentInParent<MeshRenderer>();

    protected override void OnFrame()
    {
        if (isBetween)
        {
            for (int i = 0; i < allStone.Count; i++)
            {
                var r = allStone[i];
                if (affectedStone.Contains(r)) continue;
                if (matTrasparentStone != null) SetMaterial(r, matTrasparentStone);
                affectedStone.Add(r);
            }
        }
        else
        {
            for (int i = allStone.Count - 1; i >= 0; i--)
            {
                var r = allStone[i];
                if (!affectedStone.Contains(r)) continue;
                if (matStone != null) SetMaterial(r, matStone);
                affectedStone.Remove(r);
                allStone.RemoveAt(i);
            }
        }
        TapWorldButton();
    }

    private static void SetMaterial(MeshRenderer r, Material m)
    {
        r.material = m;
        r.overrideMaterial = true;
    }

    // the pointer's press, followed to its release: only a tap that began clear of the panels reaches the world
    private bool _held, _tapFree;
    private Vector2 _pressAt;

    private void TapWorldButton()
    {
        var input = Input;
        bool held;
        Vector2 point;
        if (input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            point = t.position;
            held = t.phase is not (Engine.Input.TouchPhase.Ended or Engine.Input.TouchPhase.Canceled);
        }
        else
        {
            point = input.mousePosition;
            held = input.GetMouseButton(0);
        }
        bool wasHeld = _held;
        _held = held;
        // no press, none held and none let go: the common frame asks nothing more
        if (!held && !wasHeld) return;
        if (held && !wasHeld)
        {
            _pressAt = point;
            _tapFree = !OverPanel(EventSystem.Of(Host), point);
            return;
        }
        // a drag walks: it never buys, wherever it started
        if (held && _tapFree && Vector2.Distance(point, _pressAt) > EventSystem.Of(Host).dragThreshold) _tapFree = false;
        if (held || !_tapFree) return;
        _tapFree = false;
        var brain = CameraBrain.Main(Host);
        if (brain == null) return;
        var ray = brain.ScreenPointToRay(_pressAt);
        // the buttons lie on the sand as triggers, so the diver walks over them
        if (!Physics.Raycast(ray.origin, ray.direction, float.PositiveInfinity, buttonLayer, out var hit, hitTriggers: true)) return;
        hit.collider.sceneObject.GetComponent<MachinUpgradeButton>()?.ButtonClicked();
    }

    // any panel or button takes the press; the joystick area lies over the whole play screen and does not
    private static bool OverPanel(EventSystem es, Vector2 point)
    {
        var hit = es.HitTest(point);
        return hit != null && !hit.CompareTag("UiDrag");
    }
}
