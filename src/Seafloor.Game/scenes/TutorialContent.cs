using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Levels;
using Seafloor.Game.Shell;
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
    /// a group of things with no one object; and how high the arrow stands over it, low enough to read which.
    /// </summary>
    private static readonly (string place, string? at, float d, float b, float height)[] Places =
    {
        ("BoatsA", null, 5f, 40f, 3.4f), ("Shop", "Shop", 0, 0, 4.6f), ("SeaWeed", null, 5f, 195f, 2.6f), ("Dome1", "Dome1/Pad", 0, 0, 1.8f),
        ("StoneMachine", "StoneMachine", 0, 0, 4.2f), ("MoneyPad", "MoneyUnlock/Pad", 0, 0, 1.8f), ("CollectMoney", "MoneyMachine/CollectMoney", 0, 0, 1.8f),
        ("Gate", "Gate1", 0, 0, 5f), ("Helper", "npc1", 0, 0, 3.4f), ("FishFarm", "FishFarm", 0, 0, 4.2f), ("DiamondMachine", "DiamondMachine", 0, 0, 4.2f),
        ("Dome2", "Dome2/Pad", 0, 0, 1.8f), ("MoneyMachine", "MoneyMachine", 0, 0, 4.2f),
    };

    /// <summary>The arrow's height over a source of each kind, by the kind's number.</summary>
    private static readonly float[] SourceHeight = { 3f, 3.4f, 2.6f, 3.2f, 2.6f, 2f, 2f };

    /// <summary>
    /// Each task: its place; the object whose needs it meets (while the bag lacks a kind the site still needs, the arrow
    /// shows the nearest source of it; "only" narrows that to one kind); the kind it gathers itself.
    /// </summary>
    private static readonly (string name, int need, string text, string place, string? site, CollectableTypes? only, CollectableTypes? gathers)[] Tasks =
    {
        ("wood1", 10, "Break old boats to collect wood", "BoatsA", null, null, CollectableTypes.Wood),
        ("shop1", 1, "Walk to the shop and sell your wood", "Shop", null, null, null),
        ("shop2", 1, "Sell your wood, then buy an upgrade", "Shop", null, null, null),
        ("weed1", 5, "Collect sea weed", "SeaWeed", null, null, CollectableTypes.SeaWeed),
        ("drop1", 1, "Bring sea weed to the dome centre", "Dome1", "Dome1", CollectableTypes.SeaWeed, null),
        ("point1", 1, "Grow the air dome", "Dome1", "Dome1", null, null),
        ("machine1", 1, "Unlock the stone machine with 20 stones", "StoneMachine", "StoneMachine", null, null),
        ("machine2", 1, "Collect stone from the machine", "StoneMachine", null, null, null),
        ("moneymachine1", 1, "Unlock the money machine", "MoneyPad", "MoneyUnlock", null, null),
        // the machine while it waits for goods, the collection spot once a bundle waits there
        ("moneymachinehint", 1, "Collect your money", "MoneyMachine", "MoneyMachine", null, null),
        ("unlockarea1", 1, "Open the gate with barrels", "Gate", "Gate1", null, null),
        ("npc1", 1, "Hire a helper diver with wood", "Helper", "npc1", null, null),
        ("fishmachine1", 1, "Unlock the fish farm with sea weed", "FishFarm", "FishFarm", null, null),
        ("point2", 1, "Grow a dome to level 2", "Dome1", "Dome1", null, null),
        ("diamachine1", 1, "Unlock the diamond machine", "DiamondMachine", "DiamondMachine", null, null),
        ("expand2", 1, "Build the second air dome", "Dome2", "Dome2", null, null),
        ("expand1", 1, "Grow a dome to level 3", "Dome1", "Dome1", null, null),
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

    /// <summary>The first floor's lists as a table; a later level on this floor gets the short list of what it opens.</summary>
    public static LevelTasks FirstFloorTasks()
    {
        var places = Array.ConvertAll(Places, p => new PlaceRow(p.place, p.at, p.d, p.b, p.height));
        var tasks = Array.ConvertAll(Tasks, t => new TaskRow(t.name, t.need, t.text, t.place, t.site, t.only, t.gathers));
        string[] again = { "machine1", "moneymachine1", "moneymachinehint", "unlockarea1", "npc1", "expand2" };
        return new LevelTasks(places, tasks, Array.ConvertAll(Events, e => new MessageRow(e.name, e.text, e.place)),
            Array.ConvertAll(Hints, h => new MessageRow(h.name, h.text, h.place)),
            Array.FindAll(tasks, t => Array.IndexOf(again, t.name) >= 0));
    }

    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var tuto = ctx.tutorial;
        var level = ctx.level;
        var lists = level.table.tasks;
        var root = scene.Create("TutorialPlaces");
        var shots = new Dictionary<string, (VirtualCamera cam, SceneObject arrow, Vector3 spot, float height)>();
        foreach (var p in lists.places)
        {
            var spot = Where(scene, p.at == null ? null : level.Name(p.at), p.d, p.b);
            shots[p.place] = (Shot(scene, root, p.place, spot), Arrow(scene, root, p.place, spot, p.height, ctx.player.transform), spot, p.height);
        }

        var tasks = lists.For(level.FirstOnFloor);
        tuto.allTuto = new TutorialThings[tasks.Length];
        var guide = tuto.sceneObject.AddComponent<TaskGuide>();
        guide.tutorial = tuto;
        guide.diver = ctx.player.transform;
        guide.sourceHeight = SourceHeight;
        guide.aims = new TaskAim[tasks.Length];
        tuto.guide = guide;
        for (int i = 0; i < tasks.Length; i++)
        {
            var t = tasks[i];
            var s = shots[t.place];
            tuto.allTuto[i] = new TutorialThings { name = level.TaskName(t.name), totalThingsNeed = t.need, textToShow = t.text, _camera = s.cam, Aerrow = s.arrow };
            var aim = new TaskAim { home = s.spot, homeHeight = s.height, gathers = t.gathers, only = t.only };
            if (t.site != null)
            {
                var siteObj = scene.Find(level.Name(t.site)) ?? throw new InvalidOperationException("the task site " + t.site + " is not in the scene");
                aim.site = siteObj.GetComponent<INeedGoods>() ?? throw new InvalidOperationException("the task site " + t.site + " takes no goods");
                MoneyWaits(aim, siteObj);
            }
            guide.aims[i] = aim;
        }
        tuto.eventBaseTuto = Messages(lists.events, shots, level);
        tuto.hintTuto = Messages(lists.hints, shots, level);
        // each level keeps its own progress through its list
        tuto.keyPrefix = level.Prefix;
        if (level.display > 1) CatchUp(scene.Host.Save, level, tasks);

        Panel(ctx, tuto);
        Pointer(ctx, tuto);
        if (level.table == LevelTables.Shallows) Octopus(ctx);
    }

    /// <summary>
    /// A level reached before it had a task list of its own has sites open that no report will mark again: a task
    /// whose site the save shows open counts as done. Level 1 keeps its list as it is.
    /// </summary>
    private static void CatchUp(Engine.Storage.SaveStore save, LevelPlan level, TaskRow[] tasks)
    {
        for (int i = 0; i < tasks.Length; i++)
        {
            var site = tasks[i].site;
            string key = level.Prefix + "tutoDone" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (site != null && !save.HasKey(key) && LevelProgress.SiteOpen(save, level.display, site)) save.SetInt(key, 1);
        }
    }

    /// <summary>The pointer at the screen's edge toward a task's place out of sight; on a canvas of its own, over the
    /// play screen and under every panel, as it stands wherever the place lies.</summary>
    private static void Pointer(GameSceneContext ctx, TutorialMain tuto)
    {
        var scene = ctx.scene;
        var o = scene.Create("TaskPointerCanvas");
        o.AddComponent<Canvas>().sortOrder = 1;
        Rect(o, stretch: true);
        var p = scene.Create("Pointer", o.transform);
        var rect = Rect(p, anchor: Vector2.Zero, pivot: new Vector2(0.5f, 0.5f), size: new Vector2(56, 56));
        rect.fitToScreen = false;
        var img = p.AddComponent<Image>();
        img.sprite = "pointer";
        img.color = UiPalette.Accent;
        img.raycastTarget = false;
        p.SetActive(false);
        var tp = o.AddComponent<TaskPointer>();
        tp.tutorial = tuto;
        tp.pointer = img;
        tp.rect = rect;
    }

    /// <summary>A money machine's task points at its collection spot once a bundle waits there.</summary>
    private static void MoneyWaits(TaskAim aim, SceneObject site)
    {
        var machine = site.GetComponent<Sites.MoneyMachine>();
        var collect = machine?.GetComponentInChildren<Sites.CollectMoney>(true);
        if (machine == null || collect == null) return;
        aim.other = Vector3.Normalize(collect.transform.position) * WorldPlacement.PlanetRadius;
        aim.otherHeight = MoneySpotHeight;
        aim.useOther = () => machine.Bundles() > 0;
    }

    private const float MoneySpotHeight = 1.8f;

    private static TutorialThings[] Messages(MessageRow[] list, Dictionary<string, (VirtualCamera cam, SceneObject arrow, Vector3 spot, float height)> shots, LevelPlan level)
    {
        var a = new TutorialThings[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var s = shots[list[i].place];
            a[i] = new TutorialThings { name = level.TaskName(list[i].name), totalThingsNeed = 1, textToShow = list[i].text, _camera = s.cam, Aerrow = s.arrow };
        }
        return a;
    }

    /// <summary>The ground spot of a place: under its object, or the point's on the planet.</summary>
    private static Vector3 Where(Scene scene, string? at, float d, float b)
    {
        if (at == null) return WorldPlacement.Position(d, b);
        int slash = at.IndexOf('/');
        var t = scene.Find(slash < 0 ? at : at[..slash])?.transform;
        if (t != null && slash >= 0) t = t.Find(at[(slash + 1)..]);
        if (t == null) throw new InvalidOperationException("the tutorial place " + at + " is not in the scene");
        return Vector3.Normalize(t.position) * WorldPlacement.PlanetRadius;
    }

    /// <summary>A shot from above, between the place and the start point; above the close-ups so it always wins.</summary>
    private static VirtualCamera Shot(Scene scene, SceneObject root, string place, Vector3 spot)
    {
        var o = scene.Create(place + "TutoCam", root.transform);
        var cam = o.AddComponent<VirtualCamera>();
        cam.Priority = 20;
        cam.fieldOfView = 55f;
        TaskGuide.AimShot(o.transform, spot);
        o.SetActive(false);
        return cam;
    }

    private static SceneObject Arrow(Scene scene, SceneObject root, string place, Vector3 spot, float height, Transform diver)
    {
        var o = scene.Create(place + "Arrow", root.transform);
        TaskGuide.Place(o.transform, spot);
        var cone = scene.Create("Cone", o.transform);
        var mr = cone.AddComponent<MeshRenderer>();
        mr.model = WorldModels.TutoArrow;
        var bob = cone.AddComponent<ArrowBob>();
        bob.height = height;
        bob.diver = diver;
        bob.look = mr;
        cone.transform.localPosition = new Vector3(0, height, 0);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// This name hides the Panel from the static import, so the background has to be made through
    /// the qualified UiKit.Panel. The panel, its text, its blink and the hand are handed to the
    /// tutorial at the end, and the panel is then switched off, which hides its children too.
    /// </summary>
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
        // Anchor y 1 is the panel's bottom edge and pivot y 0 the hand's top, so the hand hangs 4
        // below the panel and 250 right of its middle, inside the panel's half width of 330.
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
