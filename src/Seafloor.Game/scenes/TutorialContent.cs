using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Tutorial;
using static Seafloor.Game.Ui.UiKit;
using Seafloor.Game.Ui;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Scenes;

/// <summary>The task list with a shot and an arrow for each place, the tutorial panel, and the octopus for filming.</summary>
public static class TutorialContent
{
    /// <summary>
    /// The places the tutorial shows: the object where the task is done ("Dome1/Pad" is a child), or a point (d, b) for
    /// a group of things with no one object.
    /// </summary>
    private static readonly (string place, string? at, float d, float b)[] Places =
    {
        ("BoatsA", null, 6.5f, 55f), ("Shop", "Shop", 0, 0), ("SeaWeed", null, 6f, 185f), ("Dome1", "Dome1/Pad", 0, 0),
        ("StoneMachine", "StoneMachine", 0, 0), ("MoneyPad", "MoneyUnlock/Pad", 0, 0), ("CollectMoney", "MoneyMachine/CollectMoney", 0, 0),
        ("Gate", "Gate1", 0, 0), ("Helper", "npc1", 0, 0), ("FishFarm", "FishFarm", 0, 0), ("DiamondMachine", "DiamondMachine", 0, 0),
        ("Dome2", "Dome2/Pad", 0, 0), ("MoneyMachine", "MoneyMachine", 0, 0),
    };

    private static readonly (string name, int need, string text, string place)[] Tasks =
    {
        ("wood1", 10, "Break old boats to collect wood", "BoatsA"),
        ("shop1", 1, "Walk to the shop and sell your wood", "Shop"),
        ("shop2", 1, "Buy an upgrade", "Shop"),
        ("weed1", 5, "Collect sea weed", "SeaWeed"),
        ("drop1", 1, "Bring sea weed to the dome centre", "Dome1"),
        ("point1", 1, "Grow the air dome", "Dome1"),
        ("machine1", 1, "Unlock the stone machine with 20 stones", "StoneMachine"),
        ("machine2", 1, "Collect stone from the machine", "StoneMachine"),
        ("moneymachine1", 1, "Unlock the money machine", "MoneyPad"),
        ("moneymachinehint", 1, "Collect your money", "CollectMoney"),
        ("unlockarea1", 1, "Open the gate with barrels", "Gate"),
        ("npc1", 1, "Hire a helper diver with wood", "Helper"),
        ("fishmachine1", 1, "Unlock the fish farm with sea weed", "FishFarm"),
        ("point2", 1, "Grow a dome to level 2", "Dome1"),
        ("diamachine1", 1, "Unlock the diamond machine", "DiamondMachine"),
        ("expand2", 1, "Build the second air dome", "Dome2"),
        ("expand1", 1, "Grow a dome to level 3", "Dome1"),
    };

    private static readonly (string name, string text, string place)[] Events =
    {
        ("npc1", "Your helper is hungry! Bring it sea weed", "Helper"),
        ("unlockarea1", "A new area can be opened", "Gate"),
    };

    private static readonly (string name, string text, string place)[] Hints =
    {
        ("moneymachine", "Bring stone and wood to the money machine", "MoneyMachine"),
    };

    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var tuto = ctx.tutorial;
        var root = scene.Create("TutorialPlaces");
        var shots = new Dictionary<string, (VirtualCamera cam, SceneObject arrow)>();
        foreach (var p in Places)
        {
            var (spot, rot) = Where(scene, p.at, p.d, p.b);
            shots[p.place] = (Shot(scene, root, p.place, spot, rot), Arrow(scene, root, p.place, spot, rot, ctx.player.transform));
        }

        tuto.allTuto = new TutorialThings[Tasks.Length];
        for (int i = 0; i < Tasks.Length; i++)
        {
            var t = Tasks[i];
            var s = shots[t.place];
            tuto.allTuto[i] = new TutorialThings { name = t.name, totalThingsNeed = t.need, textToShow = t.text, _camera = s.cam, Aerrow = s.arrow };
        }
        tuto.eventBaseTuto = Messages(Events, shots);
        tuto.hintTuto = Messages(Hints, shots);

        Panel(ctx, tuto);
        Octopus(ctx);
    }

    private static TutorialThings[] Messages((string name, string text, string place)[] list, Dictionary<string, (VirtualCamera cam, SceneObject arrow)> shots)
    {
        var a = new TutorialThings[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var s = shots[list[i].place];
            a[i] = new TutorialThings { name = list[i].name, totalThingsNeed = 1, textToShow = list[i].text, _camera = s.cam, Aerrow = s.arrow };
        }
        return a;
    }

    /// <summary>The spot and upright pose of a place: its object's, or the point's on the planet.</summary>
    private static (Vector3 spot, Quaternion rot) Where(Scene scene, string? at, float d, float b)
    {
        if (at != null)
        {
            int slash = at.IndexOf('/');
            var t = scene.Find(slash < 0 ? at : at[..slash])?.transform;
            if (t != null && slash >= 0) t = t.Find(at[(slash + 1)..]);
            if (t == null) throw new InvalidOperationException("the tutorial place " + at + " is not in the scene");
            // upright on the planet there, facing the start, like a point of the table
            var n = Vector3.Normalize(t.position);
            var toStart = MathX.ProjectOnPlane(MathX.Up, n);
            var rot = toStart.LengthSquared() < 1e-8f ? MathX.LookRotation(MathX.Forward, n) : MathX.LookRotation(Vector3.Normalize(toStart), n);
            return (n * WorldPlacement.PlanetRadius, rot);
        }
        return (WorldPlacement.Position(d, b), WorldPlacement.Rotation(d, b));
    }

    /// <summary>A shot from above, between the place and the start point; above the close-ups so it always wins.</summary>
    private static VirtualCamera Shot(Scene scene, SceneObject root, string place, Vector3 spot, Quaternion rot)
    {
        var o = scene.Create(place + "TutoCam", root.transform);
        var cam = o.AddComponent<VirtualCamera>();
        cam.Priority = 20;
        cam.fieldOfView = 55f;
        var n = Vector3.Normalize(spot);
        var toStart = Vector3.Transform(MathX.Forward, rot);
        o.transform.position = spot + n * 11f + toStart * 10f;
        o.transform.rotation = MathX.LookRotation(spot + n - o.transform.position, n);
        o.SetActive(false);
        return cam;
    }

    private static SceneObject Arrow(Scene scene, SceneObject root, string place, Vector3 spot, Quaternion rot, Transform diver)
    {
        var o = scene.Create(place + "Arrow", root.transform);
        o.transform.SetPositionAndRotation(spot, rot);
        var cone = scene.Create("Cone", o.transform);
        var mr = cone.AddComponent<MeshRenderer>();
        mr.model = WorldModels.TutoArrow;
        var bob = cone.AddComponent<ArrowBob>();
        bob.height = 4f;
        bob.diver = diver;
        bob.look = mr;
        cone.transform.localPosition = new Vector3(0, 4f, 0);
        o.SetActive(false);
        return o;
    }

    private static void Panel(GameSceneContext ctx, TutorialMain tuto)
    {
        var scene = ctx.scene;
        var panel = scene.Create("TutorialPanel", ctx.playCanvas.sceneObject.transform);
        Rect(panel, anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f), offset: new Vector2(0, 16), size: new Vector2(660, 66));
        var bg = UiKit.Panel(panel);
        bg.raycastTarget = true;
        // tapping the task text replays its shot
        panel.AddComponent<Button>().onClick.AddListener(tuto.HintTextClicked);
        var blink = panel.AddComponent<LegacyAnimation>();
        blink.effect = LegacyEffect.Blink;
        blink.clip = new AnimationClip("blink", 1.6f, false);

        var txtObj = scene.Create("TutoTxt", panel.transform);
        Rect(txtObj, stretch: true, offset: new Vector2(16, 4));
        var txt = txtObj.AddComponent<Text>();
        txt.fontSize = 30;
        txt.bold = true;
        txt.alignment = TextAnchor.MiddleCenter;

        var hand = scene.Create("TutoHand", panel.transform);
        Rect(hand, anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 0f), offset: new Vector2(250, 4), size: new Vector2(60, 60));
        Icon(hand, "hand", Color.White);
        var bump = hand.AddComponent<LegacyAnimation>();
        bump.clip = new AnimationClip("tap", 0.7f, true);
        bump.strength = 0.2f;
        bump.playOnStart = true;

        tuto.tutoPanel = panel;
        tuto.tutoTxt = txt;
        tuto.animTuto = blink;
        tuto.animHand = hand;
        panel.SetActive(false);
    }

    private static void Octopus(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        const float d = 30f, b = 180f;
        var o = scene.Create("Octopus");
        o.transform.SetPositionAndRotation(WorldPlacement.Position(d, b), WorldPlacement.Rotation(d, b));
        o.AddComponent<MeshRenderer>().model = WorldModels.Octopus;

        var sign = scene.Create("HelpMeSign", o.transform);
        sign.transform.localPosition = new Vector3(1.8f, 2.6f, 0);
        var board = scene.Create("Board", sign.transform);
        board.AddComponent<MeshRenderer>().model = WorldModels.HelpSign;
        var label = scene.Create("Label", sign.transform);
        label.transform.localPosition = new Vector3(0, 0, 0.12f);
        var t = label.AddComponent<TextLabel>();
        t.text = "Help me!";
        t.size = 0.7f;
        t.color = Look.SignText;
        sign.SetActive(false);

        var camObj = scene.Create("OctopusCam");
        var cam = camObj.AddComponent<VirtualCamera>();
        cam.Priority = 30;
        cam.fieldOfView = 50f;
        var spot = o.transform.position;
        var n = WorldPlacement.Normal(d, b);
        var toStart = Vector3.Transform(MathX.Forward, o.transform.rotation);
        camObj.transform.position = spot + n * 3.5f + toStart * 7f;
        camObj.transform.rotation = MathX.LookRotation(spot + n * 1.5f - camObj.transform.position, n);
        camObj.SetActive(false);

        var film = o.AddComponent<ForVideoOctopus>();
        film.changeCamTimer = 2f;
        film.mainCam = ctx.mainCamera.sceneObject;
        film.octopusCam = camObj;
        film.octopusHelpMeText = sign;
    }
}

/// <summary>Bobs a tutorial arrow up and down over its place; out of sight while the diver stands there, so it never hides him.</summary>
public sealed class ArrowBob : Component
{
    public float height = 4f;
    public float amplitude = 0.4f;
    public Transform? diver;
    public MeshRenderer? look;
    /// <summary>Within this distance of the place the diver has arrived: about a pad's reach, so a diver a few
    /// steps away (at the dome's middle, among the plants beside a pad) still sees where to go.</summary>
    public float clearance = 2f;

    protected override void OnFrame()
    {
        transform.localPosition = new Vector3(0, height + (float)Math.Sin(Time.timeAsDouble * 3.0) * amplitude, 0);
        if (look == null || diver == null || transform.parent == null) return;
        bool near = Vector3.DistanceSquared(diver.position, transform.parent.position) < clearance * clearance;
        if (look.enabled == near) look.enabled = !near;
    }
}
