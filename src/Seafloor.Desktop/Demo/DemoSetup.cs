/*
 * Registers one scene and builds it from primitives: a planet with scattered props, a diver who
 * walks on it, a camera that follows, and a screen layout with a button and a drag joystick. Props
 * are placed by Surface, which turns a distance and a bearing into a point on the sphere, and
 * turned by Upright so they stand away from the centre. Prim and Ui are the two factories for
 * world objects and screen rectangles. Build makes the diver first because the camera rig and
 * BuildUi both need its walker, and BuildUi hands the joystick back to that walker at the end.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using EImage = Seafloor.Engine.UI.Image;

namespace Seafloor.Desktop.Demo;

/// <summary>A small scene of our own that exercises the window: the planet, a walking diver, boxes, labels and a button.</summary>
public sealed class DemoSetup : IGameSetup
{
    /// <summary>
    /// Ground level for everything: Surface places props by it, DemoWalker stops falling at it and
    /// DemoDropper sets crates on it.
    /// </summary>
    public const float PlanetRadius = 40f;
    /// <summary>
    /// The same index that Register gives the scene; change the two together.
    /// </summary>
    public int StartIndex => 0;

    /// <summary>
    /// Build is static and keeps nothing between calls, so each run fills the scene it is given
    /// from scratch.
    /// </summary>
    public void Register(GameHost host) => host.Scenes.Register(0, "Demo", Build);

    /// <summary>A point on the surface: d along the surface from the north pole, bearing b degrees from +Z towards +X.</summary>
    public static Vector3 Surface(float d, float bearingDeg, float height = 0f)
    {
        // Arc length over radius gives the angle from the pole in radians. Surface(6, 0) has a =
        // 0.15 and a normal of about (0, 0.989, 0.149); with d = 0 the bearing makes no
        // difference.
        float a = d / PlanetRadius, b = bearingDeg * MathF.PI / 180f;
        var n = new Vector3(MathF.Sin(a) * MathF.Sin(b), MathF.Cos(a), MathF.Sin(a) * MathF.Cos(b));
        return n * (PlanetRadius + height);
    }

    /// <summary>
    /// The right-hand factor acts first: the object turns about its own Y axis, then Y is tilted
    /// onto the surface normal. p must not be the planet's centre, which has no direction to
    /// normalise.
    /// </summary>
    public static Quaternion Upright(Vector3 p, float yawDeg = 0f) =>
        MathX.FromToRotation(Vector3.UnitY, Vector3.Normalize(p)) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathF.PI / 180f);

    /// <summary>
    /// Alpha and the transparent flag are separate, so a see-through material has to pass both, as
    /// glass does.
    /// </summary>
    private static Material Mat(string name, byte r, byte g, byte b, byte a = 255, bool transparent = false) => new(name, Color.FromBytes(r, g, b, a), transparent);

    public static void Build(Scene scene)
    {
        var sand = Mat("sand", 196, 178, 128);
        var sandDark = Mat("sandDark", 178, 160, 112);
        var wood = Mat("wood", 140, 90, 50);
        var stone = Mat("stone", 150, 150, 160);
        var barrel = Mat("barrel", 230, 140, 40);
        var weed = Mat("weed", 60, 180, 80);
        var yellow = Mat("diver", 245, 200, 40);
        var glass = Mat("glass", 190, 230, 255, 90, true);
        var grey = Mat("tank", 110, 120, 130);

        // Scale is the full width, hence twice the radius.
        var planet = Prim(scene, "Planet", PrimitiveKind.Sphere, sand, Vector3.Zero, Quaternion.Identity, new Vector3(PlanetRadius * 2));
        planet.tag = "Planet";

        // A fixed seed gives the same patches on each build. The loop draws distance, bearing and
        // size in that order, so an extra draw would move all the patches after it.
        var rng = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            float d = 3f + (float)rng.NextDouble() * 40f, b = (float)rng.NextDouble() * 360f, s = 2f + (float)rng.NextDouble() * 5f;
            // The patch is 0.3 thick and its centre lies 0.12 below ground, so only the top 0.03
            // shows, as a flat stain of darker sand.
            var p = Surface(d, b, -0.12f);
            Prim(scene, "Patch", PrimitiveKind.Sphere, sandDark, p, Upright(p), new Vector3(s, 0.3f, s * 0.8f));
        }
        for (int i = 0; i < 10; i++)
        {
            // A height of 0.4 is half the 0.8 box, which rests it on the ground. Distance and
            // bearing grow together, so the crates curve away from the start, from 4 to 12.1 units
            // out.
            var p = Surface(4f + i * 0.9f, 20f + i * 17f, 0.4f);
            Prim(scene, "Crate", PrimitiveKind.Box, wood, p, Upright(p, i * 23f), new Vector3(0.8f));
        }
        for (int i = 0; i < 4; i++)
        {
            // Half of the 1.2 height, so the barrel stands on the ground.
            var p = Surface(7f + i, 60f + i * 12f, 0.6f);
            Prim(scene, "Barrel", PrimitiveKind.Cylinder, barrel, p, Upright(p), new Vector3(0.8f, 1.2f, 0.8f));
        }
        for (int i = 0; i < 5; i++)
        {
            // The centre is only 0.1 up while the rock is 1.0 high, so it sits partly buried.
            var p = Surface(5f + i * 1.2f, 180f + i * 12f, 0.1f);
            Prim(scene, "Rock", PrimitiveKind.Sphere, stone, p, Upright(p, i * 40f), new Vector3(1.6f, 1.0f, 1.3f));
        }
        for (int i = 0; i < 16; i++)
        {
            // The remainder gives four distances, 4.0 to 6.1, while the bearing moves 3 degrees
            // each time, which makes a slanting clump instead of a line.
            var p = Surface(4f + (i % 4) * 0.7f, 140f + i * 3f, 0.9f);
            Prim(scene, "Weed", PrimitiveKind.Capsule, weed, p, Upright(p, i * 10f), new Vector3(0.18f, 0.9f, 0.18f));
        }

        AxisMarks(scene);
        Dome(scene);

        // Part positions are relative to the diver's feet, the point the walker keeps on the
        // ground. The tank at negative Z marks the back, so the model faces +Z, the direction the
        // walker turns towards its movement.
        var diverModel = new Model("diver");
        diverModel.Add("body", PrimitiveKind.Capsule, yellow, new Vector3(0, 0.9f, 0), new Vector3(0.7f, 0.45f, 0.6f), role: "body");
        // Wider than the head (0.62 against 0.38) and transparent, so the head shows inside it.
        diverModel.Add("helmet", PrimitiveKind.Sphere, glass, new Vector3(0, 1.65f, 0), new Vector3(0.62f), role: "body");
        diverModel.Add("head", PrimitiveKind.Sphere, Mat("skin", 240, 200, 170), new Vector3(0, 1.62f, 0), new Vector3(0.38f));
        diverModel.Add("tank", PrimitiveKind.Cylinder, grey, new Vector3(0, 1.0f, -0.38f), new Vector3(0.32f, 0.7f, 0.32f));
        diverModel.Add("legL", PrimitiveKind.Capsule, yellow, new Vector3(-0.17f, 0.3f, 0), new Vector3(0.22f, 0.3f, 0.22f), role: "legL");
        diverModel.Add("legR", PrimitiveKind.Capsule, yellow, new Vector3(0.17f, 0.3f, 0), new Vector3(0.22f, 0.3f, 0.22f), role: "legR");
        diverModel.Add("armL", PrimitiveKind.Capsule, yellow, new Vector3(-0.42f, 1.05f, 0), new Vector3(0.18f, 0.3f, 0.18f), role: "armL");
        diverModel.Add("armR", PrimitiveKind.Capsule, yellow, new Vector3(0.42f, 1.05f, 0), new Vector3(0.18f, 0.3f, 0.18f), role: "armR");
        var diver = scene.Create("Diver");
        diver.tag = "Player";
        // At the north pole up is +Y, so no rotation is needed to stand upright.
        diver.transform.SetPositionAndRotation(Surface(0, 0), Quaternion.Identity);
        diver.AddComponent<MeshRenderer>().model = diverModel;
        // Its joystick stays null until BuildUi sets it; the walker checks for that and then uses
        // the axes alone.
        var walker = diver.AddComponent<DemoWalker>();
        var name = scene.Create("DiverLabel", diver.transform);
        // Above the top of the helmet, which ends at 1.96.
        name.transform.localPosition = new Vector3(0, 2.6f, 0);
        var label = name.AddComponent<TextLabel>();
        label.text = "Diver";
        label.size = 0.55f;

        var sign = scene.Create("Sign");
        // The post below is 2.4 high and centred at 1.2, so it ends at 2.4 and the text floats 0.8
        // above it.
        var sp = Surface(6f, 0f, 3.2f);
        sign.transform.position = sp;
        var signLabel = sign.AddComponent<TextLabel>();
        signLabel.text = "<color=#FFD060>Seafloor</color> demo";
        signLabel.size = 0.9f;
        var post = Surface(6f, 0f, 1.2f);
        Prim(scene, "Post", PrimitiveKind.Box, wood, post, Upright(post), new Vector3(0.2f, 2.4f, 0.2f));

        var cam = scene.Create("Main Camera");
        // DesktopApp looks the camera up by this tag and needs a CameraBrain on the same object;
        // without either it draws from a fixed viewpoint.
        cam.tag = "MainCamera";
        cam.AddComponent<CameraBrain>();
        var vcam = cam.AddComponent<VirtualCamera>();
        vcam.Follow = diver.transform;
        vcam.LookAt = diver.transform;
        vcam.Priority = 5;
        var rig = cam.AddComponent<DemoCameraRig>();
        // The rig reads the walker's position and heading frame on each late frame, so this must
        // be set before the scene runs.
        rig.walker = walker;

        // Comes after the diver because the button and the joystick are both wired to the walker.
        BuildUi(scene, walker);
    }

    /// <summary>
    /// Position and rotation are in world space and s is the full size. The object is returned so a
    /// caller can tag it, add components or hang a child on it.
    /// </summary>
    private static SceneObject Prim(Scene scene, string name, PrimitiveKind kind, Material m, Vector3 p, Quaternion r, Vector3 s)
    {
        var o = scene.Create(name);
        o.transform.SetPositionAndRotation(p, r);
        o.transform.localScale = s;
        var mr = o.AddComponent<MeshRenderer>();
        mr.mesh = kind;
        mr.material = m;
        return o;
    }

    /// <summary>Red +X, green +Y, blue +Z beside the start, each labelled: the player sees +X on the right when facing +Z.</summary>
    private static void AxisMarks(Scene scene)
    {
        // Plain coordinates instead of Surface, because the marks show the world axes and must not
        // tilt with the ground.
        var origin = new Vector3(0, PlanetRadius + 0.6f, 3.5f);
        (Vector3 dir, string text, Material m)[] marks =
        [
            (Vector3.UnitX, "+X", Mat("x", 230, 50, 50)),
            (Vector3.UnitY, "+Y", Mat("y", 50, 210, 70)),
            (Vector3.UnitZ, "+Z", Mat("z", 60, 90, 240)),
        ];
        Prim(scene, "AxisOrigin", PrimitiveKind.Sphere, Mat("origin", 240, 240, 240), origin, Quaternion.Identity, new Vector3(0.35f));
        foreach (var (dir, text, m) in marks)
        {
            // Adding dir stretches the thin box along its own axis only: +X gives (1.12, 0.12,
            // 0.12). Centred at 0.6 it runs from 0.04 to 1.16 and meets the tip at 1.2.
            Prim(scene, "Axis" + text, PrimitiveKind.Box, m, origin + dir * 0.6f, Quaternion.Identity, new Vector3(0.12f) + dir * 1.0f);
            var tip = Prim(scene, "Tip" + text, PrimitiveKind.Sphere, m, origin + dir * 1.2f, Quaternion.Identity, new Vector3(0.3f));
            var l = scene.Create("Label" + text, tip.transform);
            // Set through the world position, so the distance is measured from the origin of the
            // marks and not from the tip it is attached to.
            l.transform.position = origin + dir * 1.65f;
            var tl = l.AddComponent<TextLabel>();
            tl.text = text;
            tl.size = 0.4f;
        }
    }

    /// <summary>An air dome ring that grows in through its blend weight, as the real domes do.</summary>
    private static void Dome(Scene scene)
    {
        var rim = Prim(scene, "DomeRim", PrimitiveKind.Torus, new Material("domeRim", Color.FromBytes(150, 215, 255, 150), true) { emission = new Color(0.1f, 0.15f, 0.2f) }, Surface(0, 0, 0.3f), Quaternion.Identity, new Vector3(18f, 0.8f, 18f));
        rim.AddComponent<SkinnedMesh>();
        // DemoGrow finds the SkinnedMesh beside it on each frame and drives blend shape 0; without
        // that component it does nothing. Halfway through its 3 seconds the weight is already 75,
        // as the growth slows towards the end.
        rim.AddComponent<DemoGrow>();
    }

    /// <summary>
    /// The coin text and the button must exist before the dropper and the joystick that refer to
    /// them. Offsets run right and down from the anchor, so things held to the right or bottom edge
    /// use negative ones.
    /// </summary>
    private static void BuildUi(Scene scene, DemoWalker walker)
    {
        var canvasObj = scene.Create("Canvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UiRect>().stretch = true;

        // coin counter, top left
        var coinBox = Ui(scene, canvasObj, "Coins", new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 20), new Vector2(190, 56));
        coinBox.AddComponent<EImage>().sprite = "panel";
        var coin = Ui(scene, coinBox, "CoinIcon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(40, 40));
        coin.AddComponent<EImage>().sprite = "coin";
        var coinText = Ui(scene, coinBox, "CoinText", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(120, 44)).AddComponent<Text>();
        // Must equal the starting count in DemoDropper, which keeps its own number and never reads
        // this text; the first drop writes 130.
        coinText.text = "120";
        coinText.fontSize = 30;
        coinText.bold = true;
        coinText.alignment = TextAnchor.MiddleLeft;

        // bag column, left
        var bag = Ui(scene, canvasObj, "Bag", new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 92), new Vector2(120, 300));
        bag.AddComponent<EImage>().sprite = "panel";
        var total = Ui(scene, bag, "Total", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(110, 34)).AddComponent<Text>();
        // Not handed to a component, so dropping crates leaves it unchanged.
        total.text = "12/50";
        total.fontSize = 24;
        string[] kinds = ["Wood", "Stone", "SeaWeed", "Barrel", "Diamond", "Pearl", "Fish"];
        for (int i = 0; i < kinds.Length; i++)
        {
            // Two columns, filled row by row: icon 3 lands at x = 62, y = 104. The seventh starts
            // a fourth row that ends at 262, inside the 300 high panel.
            var icon = Ui(scene, bag, "Icon" + kinds[i], new Vector2(0, 0), new Vector2(0, 0), new Vector2(10 + (i % 2) * 52, 48 + (i / 2) * 56), new Vector2(46, 46));
            icon.AddComponent<EImage>().sprite = "icon_" + kinds[i];
        }

        // the task panel, top centre
        var task = Ui(scene, canvasObj, "Task", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(520, 70));
        task.AddComponent<EImage>().sprite = "panel";
        var bar = Ui(scene, task, "Bar", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(480, 10));
        var barImg = bar.AddComponent<EImage>();
        barImg.sprite = "bar";
        barImg.color = Color.FromBytes(90, 220, 255);
        barImg.type = ImageType.Filled;
        barImg.fillAmount = 0.4f;
        var taskText = Ui(scene, task, "TaskText", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(500, 42)).AddComponent<Text>();
        taskText.text = "Walk with W A S D, the arrows, a pad or a drag";
        taskText.fontSize = 24;

        // top right icons
        string[] icons = ["settings", "zoom_in", "sound_on", "vibrate_on"];
        for (int i = 0; i < icons.Length; i++)
        {
            // Counts leftwards from the right edge: the first icon is 20 in and each next one 68
            // further, which leaves 12 between icons 56 wide.
            var ico = Ui(scene, canvasObj, icons[i], new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20 - i * 68, 20), new Vector2(56, 56));
            var bg = ico.AddComponent<EImage>();
            bg.sprite = "panel";
            var glyph = Ui(scene, ico, "Glyph", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
            glyph.AddComponent<EImage>().sprite = icons[i];
        }

        // the button: drops a crate beside the diver
        var btn = Ui(scene, canvasObj, "DropButton", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-30, -30), new Vector2(220, 70));
        var face = btn.AddComponent<EImage>();
        face.sprite = "button";
        face.color = Seafloor.Engine.Rendering.Color.FromBytes(255, 176, 59);
        var button = btn.AddComponent<Button>();
        var btnText = Ui(scene, btn, "Label", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 60)).AddComponent<Text>();
        btnText.text = "Drop a box";
        btnText.fontSize = 28;
        btnText.bold = true;
        var dropper = btn.AddComponent<DemoDropper>();
        dropper.walker = walker;
        dropper.coins = coinText;
        // Drop uses both the walker and the coin text, so they are set before the listener is
        // added. The click comes from the engine's event system or, when there is none, from
        // DemoJoystick.
        button.onClick.AddListener(dropper.Drop);

        // joystick: ring and knob shown where a drag began
        var ring = Ui(scene, canvasObj, "JoyRing", Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 160));
        var ringImg = ring.AddComponent<EImage>();
        ringImg.sprite = "ring";
        // Keeps the ring from catching the pointer under which it appears; the knob is set the
        // same way.
        ringImg.raycastTarget = false;
        var knob = Ui(scene, ring, "JoyKnob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var knobImg = knob.AddComponent<EImage>();
        knobImg.sprite = "knob";
        knobImg.raycastTarget = false;
        // Lives on the canvas and not on the ring, since the ring is switched off between drags
        // and this component has to switch it on.
        var joy = canvasObj.AddComponent<DemoJoystick>();
        joy.ring = ring.GetComponent<UiRect>()!;
        joy.knob = knob.GetComponent<UiRect>()!;
        // Lets the joystick tell a press on the button from the start of a drag.
        joy.button = btn.GetComponent<UiRect>()!;
        joy.buttonComponent = button;
        // The walker was made before the joystick, so the link back can only be made here.
        walker.joystick = joy;
        // Hides the knob too, as it is a child of the ring, until the first press on open ground.
        ring.SetActive(false);
    }

    /// <summary>
    /// Anchor and pivot are fractions from 0 to 1. With both at (1, 1) an offset of (-30, -30)
    /// keeps the rectangle 30 units clear of the bottom right corner.
    /// </summary>
    private static SceneObject Ui(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var o = scene.Create(name, parent.transform);
        var r = o.AddComponent<UiRect>();
        r.anchor = anchor;
        r.pivot = pivot;
        r.offset = offset;
        r.size = size;
        return o;
    }
}
