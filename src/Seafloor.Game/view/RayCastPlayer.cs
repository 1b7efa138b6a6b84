using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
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
    public List<MeshRenderer> allStone = new();
    public List<MeshRenderer> affectedStone = new();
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
        if (Physics.Raycast(from, dir, distFromCam, wallLayer, out var hit))
        {
            isBetween = true;
            var r = RendererOf(hit.collider);
            if (r != null && !allStone.Contains(r)) allStone.Add(r);
        }
        else isBetween = false;
    }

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

    private void TapWorldButton()
    {
        var input = Input;
        bool down = input.GetMouseButtonDown(0);
        var point = input.mousePosition;
        if (!down && input.touchCount > 0)
        {
            var t = input.GetTouch(0);
            if (t.phase == Engine.Input.TouchPhase.Began) { down = true; point = t.position; }
        }
        if (!down) return;
        var brain = CameraBrain.Main(Host);
        if (brain == null) return;
        var ray = brain.ScreenPointToRay(point);
        if (!Physics.Raycast(ray.origin, ray.direction, float.PositiveInfinity, buttonLayer, out var hit)) return;
        hit.collider.sceneObject.GetComponent<MachinUpgradeButton>()?.ButtonClicked();
    }
}
