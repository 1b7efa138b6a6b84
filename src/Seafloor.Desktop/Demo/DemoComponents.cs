using System.Numerics;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;

namespace Seafloor.Desktop.Demo;

/// <summary>Walks over the planet under radial gravity, steered by the axes and the demo joystick.</summary>
public sealed class DemoWalker : Component
{
    public DemoJoystick? joystick;
    public float speed = 5f;
    public float gravity = 9.8f;
    public float rotationSpeed = 10f;
    /// <summary>A heading frame carried along the surface; the camera and the controls use it, so turning the diver never turns the view.</summary>
    public Quaternion frame = Quaternion.Identity;
    private float _radialSpeed;

    protected override void OnStart() => frame = DemoSetup.Upright(transform.position);

    protected override void OnFrame()
    {
        float dt = Time.deltaTime;
        var input = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (joystick != null) input += joystick.Direction;
        if (input.LengthSquared() > 1f) input = Vector2.Normalize(input);

        var pos = transform.position;
        var up = Vector3.Normalize(pos);
        var move = Vector3.Transform(new Vector3(input.X, 0, input.Y), frame);
        move -= up * Vector3.Dot(move, up);
        pos += move * speed * dt;

        _radialSpeed -= gravity * dt;
        float r = pos.Length() + _radialSpeed * dt;
        if (r <= DemoSetup.PlanetRadius) { r = DemoSetup.PlanetRadius; _radialSpeed = 0f; }
        var newUp = Vector3.Normalize(pos);
        pos = newUp * r;

        var carry = MathX.FromToRotation(up, newUp);
        frame = Quaternion.Normalize(carry * frame);
        var rot = carry * transform.rotation;
        if (move.LengthSquared() > 1e-6f) rot = MathX.Slerp(rot, MathX.LookRotation(move, newUp), rotationSpeed * dt);
        transform.SetPositionAndRotation(pos, Quaternion.Normalize(rot));
    }
}

/// <summary>Keeps the main camera behind and above the diver in its heading frame; the wheel zooms.</summary>
public sealed class DemoCameraRig : Component
{
    public DemoWalker walker = null!;
    public Vector3 offset = new(0, 12, -9);
    private float _zoom = 1f;

    protected override void OnLateFrame()
    {
        _zoom = Math.Clamp(_zoom - Input.mouseScroll * 0.08f, 0.7f, 1.5f);
        var target = walker.transform.position;
        var pos = target + Vector3.Transform(offset * _zoom, walker.frame);
        var up = Vector3.Transform(Vector3.UnitY, walker.frame);
        transform.SetPositionAndRotation(pos, MathX.LookRotation(target - pos, up));
    }
}

/// <summary>Grows a dome ring in through blend weight 0 to 100.</summary>
public sealed class DemoGrow : Component
{
    public float seconds = 3f;

    protected override void OnFrame()
    {
        var skin = GetComponent<SkinnedMesh>();
        if (skin == null) return;
        float t = MathX.Clamp01(Time.time / seconds);
        skin.SetBlendShapeWeight(0, 100f * (1f - (1f - t) * (1f - t)));
    }
}

/// <summary>The button's action: a crate lands beside the diver and the coins go up.</summary>
public sealed class DemoDropper : Component
{
    public DemoWalker walker = null!;
    public Text coins = null!;
    private int _count = 120;
    private static readonly Material Crate = new("crate", Color.FromBytes(160, 105, 60));

    public void Drop()
    {
        var w = walker.transform;
        var p = w.position + w.forward * 1.8f;
        p = Vector3.Normalize(p) * (DemoSetup.PlanetRadius + 0.4f);
        var o = Scene.Create("DroppedCrate");
        o.transform.SetPositionAndRotation(p, DemoSetup.Upright(p, Rng.Range(0f, 90f)));
        o.transform.localScale = new Vector3(0.8f);
        var mr = o.AddComponent<MeshRenderer>();
        mr.mesh = PrimitiveKind.Box;
        mr.material = Crate;
        _count += 10;
        coins.text = _count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Host.TryGetService<IAudioBackend>()?.Play("ui", "coin", 0.8f, false);
        Host.TryGetService<IHaptics>()?.PopTick();
    }
}

/// <summary>
/// A stand-in for the game's joystick: drag anywhere on the play area; a ring and knob show where the drag began.
/// Also presses the demo button while the engine's event system is not there to do it.
/// </summary>
public sealed class DemoJoystick : Component
{
    public UiRect ring = null!;
    public UiRect knob = null!;
    public UiRect button = null!;
    public Button buttonComponent = null!;
    public float radius = 70f;
    public Vector2 Direction { get; private set; }
    private Vector2 _start;
    private bool _dragging, _pressOnButton;

    protected override void OnFrame()
    {
        float scale = Canvas.ScaleFor(Host.ScreenWidth, Host.ScreenHeight);
        var mouse = Input.mousePosition;
        bool overButton = button.Contains(mouse);
        bool eventsRouted = Host.GetStage<EventSystem>() != null;
        if (Input.GetMouseButtonDown(0))
        {
            _pressOnButton = overButton;
            if (!overButton)
            {
                _dragging = true;
                _start = mouse;
                ring.sceneObject.SetActive(true);
                ring.offset = _start / scale;
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (_pressOnButton && overButton && !eventsRouted && buttonComponent.interactable) buttonComponent.onClick.Invoke();
            _pressOnButton = false;
            _dragging = false;
            ring.sceneObject.SetActive(false);
            Direction = Vector2.Zero;
        }
        if (_dragging)
        {
            var d = (mouse - _start) / scale;
            if (d.Length() > radius) d = Vector2.Normalize(d) * radius;
            knob.offset = d;
            Direction = new Vector2(d.X, -d.Y) / radius;
        }
    }
}
