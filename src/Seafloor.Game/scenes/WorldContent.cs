using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Maths;
using Seafloor.Engine.Physics;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.UI;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Sites;
using Seafloor.Game.View;
using Seafloor.Game.World;
using Seafloor.Game.Ui;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Scenes;

/// <summary>The air domes, the diver's air, the walled second area with its gate, and the helper diver with its pile.</summary>
public static class WorldContent
{
    /// <summary>An air dome's numbers: where, its ring radii, its unlock number, the rings at the start and at the end, where its pad
    /// stands, and what each ring asks for (start count, step and rule).</summary>
    public sealed record DomeSite(string name, (float d, float b) at, float[] rings, int unlockNo, int startCover, int maxCover, Vector3 padAt,
        (CollectableTypes kind, int start, int inc, IncrementType rule)[] needs);

    // Dome1's middle is the diver's start: its pad stands a few steps aside, off the walks to the first boats and plants, so a diver at the start delivers nothing
    public static readonly DomeSite Dome1 = new("Dome1", (0, 0), new float[] { 9, 14, 19, 24 }, 1, 1, 4, Around(3.5f, 125f),
        new[] { (CollectableTypes.SeaWeed, 5, 5, IncrementType.Simple), (CollectableTypes.Wood, 10, 50, IncrementType.Percent) });
    /// <summary>
    /// Starts with no ring covered and has its pad at the middle, where Dome1 starts with one ring
    /// and a pad set aside. In both domes maxCover equals the number of radii in rings, 3 here and
    /// 4 there, so a radius added or removed needs maxCover changed with it.
    /// </summary>
    public static readonly DomeSite Dome2 = new("Dome2", (50, 90), new float[] { 6, 10, 14 }, 2, 0, 3, Vector3.Zero,
        new[] { (CollectableTypes.Stone, 20, 10, IncrementType.Simple), (CollectableTypes.Barrel, 5, 5, IncrementType.Simple) });

    /// <summary>The wall ring and its gate: the ring's middle and radius, its pillars, and what the gate asks for to open.</summary>
    public sealed record GateSite(string name, (float d, float b) wallAt, float wallRadius, int pillars, CollectableTypes asks, int count,
        string areaName);

    /// <summary>
    /// Must stay below Dome2: static fields are initialised in the order they are written, and with
    /// Gate1 first Dome2 would still be null here, which would fail the whole class with a
    /// TypeInitializationException. Sharing Dome2.at puts the wall round that dome, at the radius
    /// of its second ring. 28 pillars give 27 boulders, as one place is left open for the gate.
    /// </summary>
    public static readonly GateSite Gate1 = new("Gate1", Dome2.at, 10f, 28, CollectableTypes.Barrel, 10, "unlockarea1");

    /// <summary>A helper's numbers: its boats, its loop, its pile and how many planks it shows, what it collects and burns as fuel,
    /// its reach, how near the pile counts as there, what hiring it asks for, and its upgrade's first price and step.</summary>
    public sealed record HelperSite((float d, float b)[] boats, (float d, float b)[] path, (float d, float b) pileAt, int pileItems,
        CollectableTypes collects, CollectableTypes fuel, float range, float pileReach, (CollectableTypes kind, int count) hire,
        int startPrice = 50, int incPrice = 50,
string npcName = "npc1", string pileName = "WoodPile");

    /// <summary>
    /// After the boats come the loop, the pile's place, 24 planks, what is collected and what is
    /// burned, the range of 3, the pile reach of 1.5 and the hire price of 15 wood. The helper
    /// starts at the first loop point facing the second, so a loop needs at least two different
    /// points. The first, (16, 300), lies next to the pile at (15.5, 300).
    /// </summary>
    public static readonly HelperSite Helper1 = new(
        new (float d, float b)[] { (17, 305), (18, 313), (19, 320), (19.5f, 328), (20, 335) },
        // a loop that passes each boat within the helper's reach
        new (float d, float b)[] { (16, 300), (13, 308), (16.8f, 328), (21.1f, 357), (23.5f, 330), (19.6f, 293) },
        (15.5f, 300), 24, CollectableTypes.Wood, CollectableTypes.SeaWeed, 3f, 1.5f, (CollectableTypes.Wood, 15));

    private const float R = WorldPlacement.PlanetRadius;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var root = scene.Create("World");
        var table = ctx.level.table;
        foreach (var d in table.domes) Dome(ctx, root.transform, FloorContent.ForLevel(d, ctx.level));
        DiverAir(ctx);
        for (int i = 0; i < table.gates.Length; i++)
            WallAndGate(ctx, root.transform, FloorContent.ForLevel(table.gates[i], ctx.level), i == 0 ? "" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int i = 0; i < table.helpers.Length; i++)
            Helper(ctx, root.transform, FloorContent.ForLevel(table.helpers[i], ctx.level), i == 0 ? "" : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0f);
    }

    // ---------- placing around a point of the planet ----------

    /// <summary>A point s along the surface from a centre, at angle a (degrees, 0 = the centre's forward), in the centre's own frame.</summary>
    private static Vector3 Around(float s, float aDeg, float height = 0f)
    {
        // s is an arc length, so s / R is the angle at the planet's centre. The centre object's
        // origin lies on the surface, R above that centre, which is why R is taken off y: s = 0
        // gives (0, height, 0). Further out y falls below zero with the curve. An angle of 0 leads
        // to +z and 90 to +x.
        float phi = s / R, a = aDeg * MathX.Deg2Rad;
        var n = new Vector3(MathF.Sin(phi) * MathF.Sin(a), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(a));
        return n * (R + height) - new Vector3(0, R, 0);
    }

    /// <summary>Upright at that point, facing outwards from the centre.</summary>
    private static Quaternion AroundRotation(float s, float aDeg)
    {
        // outward is the derivative of up by phi, so the two are unit vectors at right angles, as
        // LookRotation needs for an upright pose. At s = 0 and a = 0 they are (0, 0, 1) and (0, 1,
        // 0).
        float phi = s / R, a = aDeg * MathX.Deg2Rad;
        var up = new Vector3(MathF.Sin(phi) * MathF.Sin(a), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(a));
        var outward = new Vector3(MathF.Cos(phi) * MathF.Sin(a), -MathF.Sin(phi), MathF.Cos(phi) * MathF.Cos(a));
        return MathX.LookRotation(outward, up);
    }

    // the badges around these labels face the camera themselves
    private static TextLabel Label(Scene scene, Transform parent, string name, Vector3 local, float size) =>
        WorldPlacement.Label(scene, parent, name, local, size, Color.White, faceCamera: false);

    /// <summary>A badge with the kind's icon and its remaining count; the label's parent is the badge.</summary>
    private static TextLabel NeedBadge(Scene scene, Transform parent, CollectableTypes kind, Vector3 local)
    {
        var badge = scene.Create("Need_" + kind, parent);
        badge.transform.localPosition = local;
        var label = Label(scene, badge.transform, "Count", Vector3.Zero, 0.7f);
        label.icon = Kinds.Of(kind).Icon;
        return label;
    }

    /// <summary>A shot from above and beside a point, looking at it with the planet's up there.</summary>
    private static VirtualCamera Shot(Scene scene, Transform parent, string name, Transform subject, Vector3 localFrom, float fov)
    {
        var o = scene.Create(name, parent);
        var cam = o.AddComponent<VirtualCamera>();
        cam.Priority = 20;
        cam.fieldOfView = fov;
        // localFrom is in the subject's frame and is turned into world space here, so the subject
        // and its parents must already stand in their final pose. The camera aims at the subject's
        // origin.
        var up = subject.up;
        var from = subject.TransformPoint(localFrom);
        o.transform.SetPositionAndRotation(from, MathX.LookRotation(subject.position - from, up));
        o.SetActive(false);
        return cam;
    }

    // ---------- domes ----------

    private static void Dome(GameSceneContext ctx, Transform parent, DomeSite site)
    {
        var (name, at, rings, unlockNo, startCover, maxCover, padAt, needs) = site;
        var scene = ctx.scene;
        var o = WorldPlacement.Place(scene, parent, name, at);
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.4f;
        trigger.center = padAt + V(0, 0.9f, 0);
        var cp = o.AddComponent<CenterPoint>();
        cp.unlockNo = unlockNo;
        cp.startCover = startCover;
        cp.maxCover = maxCover;

        var pad = scene.Create("Pad", o.transform);
        pad.transform.localPosition = padAt;
        pad.AddComponent<MeshRenderer>().model = WorldModels.DomePad(name);

        var drop = scene.Create("Drop", o.transform);
        drop.transform.localPosition = padAt + V(0, 1.75f, 0);
        cp.centerPoint = drop.transform;

        var ui = scene.Create("Needs", o.transform);
        ui.transform.localPosition = padAt + V(0, 3.4f, 0);
        ui.AddComponent<lookAt>();
        cp.allNeeds = new Collections[needs.Length];
        for (int i = 0; i < needs.Length; i++)
        {
            var n = needs[i];
            float x = (i - (needs.Length - 1) * 0.5f) * 2.2f;
            cp.allNeeds[i] = new Collections
            {
                collectable = n.kind, startMaxCollection = n.start, nextIncrement = n.inc, incType = n.rule,
                uiText = NeedBadge(scene, ui.transform, n.kind, V(x, 0, 0)),
            };
        }
        cp.uiCanvas = ui;
        Basket(scene, pad, cp, needs);

        cp.masks = new SkinnedMesh[rings.Length];
        cp.glows = new SkinnedMesh[rings.Length];
        cp.outerGlows = new Transform[rings.Length];
        for (int r = 0; r < rings.Length; r++) Ring(scene, o.transform, cp, r, rings[r]);

        // the growing rings near the middle, not the whole planet
        float far = rings[Math.Min(1, rings.Length - 1)];
        cp.targetCam = Shot(scene, o.transform, name + "Cam", o.transform, V(0, far * 1.1f + 6f, -far * 1.05f - 4f), 60f);
    }

    /// <summary>The load in the delivery basket, what the dome asks for in turn, shown as it is delivered.</summary>
    private static void Basket(Scene scene, SceneObject pad, CenterPoint cp, (CollectableTypes kind, int start, int inc, IncrementType rule)[] needs)
    {
        var fill = pad.AddComponent<BasketFill>();
        fill.centre = cp;
        fill.load = new SceneObject[8];
        for (int i = 0; i < fill.load.Length; i++)
        {
            var item = scene.Create("Load" + (i + 1), pad.transform);
            float a = i * 137.5f * MathX.Deg2Rad;
            float r = 0.15f + 0.45f * ((i * 5) % 8) / 8f;
            item.transform.localPosition = V(r * MathF.Sin(a), 1.05f + 0.09f * (i / 3), r * MathF.Cos(a));
            item.transform.localRotation = MathX.Euler(0, i * 67f, 8f * (i % 3 - 1));
            item.AddComponent<MeshRenderer>().model = Look.PieceModel(needs[i % needs.Length].kind, i % 2);
            item.SetActive(false);
            fill.load[i] = item;
        }
    }

    /// <summary>One ring: the air volume (unseen), the glass dome shown for the outermost ring, and a halo outside while it grows.</summary>
    private static void Ring(Scene scene, Transform centre, CenterPoint cp, int index, float radius)
    {
        var (air, dome, halo) = WorldModels.DomeRing(index, radius);

        var mask = scene.Create("Mask" + (index + 1), centre);
        mask.tag = "GlowMask";
        mask.layer = GameLayers.Trigger;
        mask.AddComponent<MeshRenderer>().model = air;
        var ms = mask.AddComponent<SkinnedMesh>();
        var vol = mask.AddComponent<SphereCollider>();
        vol.isTrigger = true;
        vol.radius = radius;
        mask.SetActive(false);
        cp.masks[index] = ms;

        var glow = scene.Create("Glow" + (index + 1), centre);
        glow.AddComponent<MeshRenderer>().model = dome;
        cp.glows[index] = glow.AddComponent<SkinnedMesh>();
        glow.SetActive(false);

        var outer = scene.Create("OuterGlow" + (index + 1), centre);
        outer.AddComponent<MeshRenderer>().model = halo;
        outer.transform.localScale = Vector3.Zero;
        outer.SetActive(false);
        cp.outerGlows[index] = outer.transform;
    }

    // ---------- the diver's air ----------

    private static void DiverAir(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var player = ctx.player;
        // the dome life reads the maximum at its start; the bag sets the stored value before
        ctx.controller.life = 100f;
        var cc = player.AddComponent<CheckCoverage>();
        cc.playerController = ctx.controller;
        cc.lifeDecSpeed = ctx.level.table.airDrain;

        var bubble = scene.Create("AirBubble", player.transform);
        bubble.transform.localPosition = V(0, 1.0f, 0);
        bubble.transform.localScale = V(2.1f, 2.5f, 2.1f);
        var br = bubble.AddComponent<MeshRenderer>();
        br.mesh = PrimitiveKind.Sphere;
        br.material = Look.AirBubble;
        br.castShadows = false;
        cc.masks = bubble.transform;

        var warn = scene.Create("AirWarning", player.transform);
        warn.transform.localPosition = V(0, 1.7f, 0);
        Effects.AirWarning.AddTo(warn);
        cc.decreaseEffect = warn;

        cc.airColor = UiPalette.Air;
        cc.lowAirColor = UiPalette.LowAir;
        cc.healthBar = UiKit.ScreenBar(ctx.scene, ctx.playCanvas.transform, "LifeBar", player.transform, 2.6f, cc.airColor, out var bar);
        bar.SetActive(false);
        cc.healthCanvas = bar;
        var warning = AirNotice(ctx, "LowAirWarning", "Low air! Back to a dome", null, 120f, UiPalette.Warning, blink: true);
        cc.lowAirWarning = warning;
        cc.lowAirText = warning.transform.Find("Text")!.sceneObject.GetComponent<Text>();
        // the air left, on the screen as well as over the diver: the eye is on the panel text, not on his head
        warning.GetComponent<UiRect>()!.size = new Vector2(460, 84);
        cc.screenAir = UiKit.Bar(scene, warning.transform, "ScreenAir", new Vector2(0, 56), new Vector2(400, 16), cc.airColor);
        // behind every other widget of the play screen: it sits with the joystick, the first of them
        var edge = scene.Create("AirEdge", ctx.joystick.transform);
        UiKit.Rect(edge, stretch: true);
        var tint = edge.AddComponent<Image>();
        tint.sprite = "edgeglow";
        tint.color = UiPalette.AirEdge;
        tint.raycastTarget = false;
        edge.SetActive(false);
        cc.edgeTint = tint;
        var death = AirNotice(ctx, "DeathMessage", "Out of air: the bag was lost", "Air is inside the glowing domes: stay under one to breathe", 170f, Color.White, blink: false);
        death.AddComponent<HideAfter>().seconds = 5f;
        cc.deathMessage = death;
    }

    /// <summary>A notice over the middle of the play screen that takes no touches, so walking goes on under it.</summary>
    private static SceneObject AirNotice(GameSceneContext ctx, string name, string text, string? more, float fromTop, Color color, bool blink)
    {
        var scene = ctx.scene;
        var o = scene.Create(name, ctx.playCanvas.transform);
        UiKit.Rect(o, anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f), offset: new Vector2(0, fromTop), size: new Vector2(more == null ? 460 : 760, more == null ? 60 : 104));
        UiKit.Panel(o).raycastTarget = false;
        var t = scene.Create("Text", o.transform);
        UiKit.Rect(t, anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f), offset: new Vector2(0, 8), size: new Vector2(740, 44));
        var label = t.AddComponent<Text>();
        label.text = text;
        label.fontSize = 32;
        label.bold = true;
        label.color = color;
        if (more != null)
        {
            var m = scene.Create("More", o.transform);
            UiKit.Rect(m, anchor: new Vector2(0.5f, 0f), pivot: new Vector2(0.5f, 0f), offset: new Vector2(0, 56), size: new Vector2(740, 38));
            var ml = m.AddComponent<Text>();
            ml.text = more;
            ml.fontSize = 24;
            ml.color = UiPalette.Hint;
        }
        if (blink)
        {
            var anim = o.AddComponent<LegacyAnimation>();
            anim.effect = LegacyEffect.Blink;
            // the air runs low: played by the dome life
            anim.clip = new AnimationClip("blink", 0.9f, true);
        }
        o.SetActive(false);
        return o;
    }

    // ---------- the walled area and its gate ----------

    private static void WallAndGate(GameSceneContext ctx, Transform parent, GateSite site, string own)
    {
        var scene = ctx.scene;
        var centre = WorldPlacement.Place(scene, parent, "WallRing" + own, site.wallAt);
        // pillars all round except the opening at angle 0, which faces the start
        int pillars = site.pillars;
        float radius = site.wallRadius;
        for (int k = 1; k < pillars; k++)
        {
            float a = k * 360f / pillars;
            float h = 4.5f + (k % 3) * 0.8f;
            var rot = AroundRotation(radius, a);
            // a rock is 2 tall at scale 1
            WorldPlacement.WallRock(scene, centre.transform, "WallRock" + k,
                Around(radius, a) + Vector3.Transform(MathX.Up, rot) * (h * 0.5f - 0.3f), rot * MathX.Euler(0, k * 41f, 0), V(2.6f, h * 0.5f, 2.2f), k);
        }
        DiamondCrystals(scene, centre.transform);

        // the gate stands in the opening
        var gate = scene.Create(site.name, centre.transform);
        gate.transform.localPosition = Around(radius, 0f);
        gate.transform.localRotation = AroundRotation(radius, 0f) * MathX.Euler(0, 180, 0);
        gate.layer = GameLayers.Trigger;
        var trig = gate.AddComponent<BoxCollider>();
        trig.isTrigger = true;
        trig.size = V(5f, 3f, 5f);
        trig.center = V(0, 1.5f, 0);
        var gb = gate.AddComponent<GateBreak>();
        gb.collectable = site.asks;
        gb.maxObjects = site.count;
        gb.areaName = site.areaName;
        gb.triggerCollider = trig;

        var arch = scene.Create("Arch", gate.transform);
        var amr = arch.AddComponent<MeshRenderer>();
        amr.model = WorldModels.GateArch();
        amr.overrideMaterial = true;
        amr.material = Look.WallSolid;
        gb.gateMesh = amr;
        // the arch stays solid while the diver walks through it: a see-through bar would hang in the water
        gb.matStone = Look.WallSolid;
        gb.matTrasparentStone = null;
        foreach (float x in new[] { -1.9f, 1.9f })
        {
            var post = scene.Create("Post", arch.transform);
            post.transform.localPosition = V(x, 2.2f, 0);
            post.AddComponent<BoxCollider>().size = V(0.9f, 4.4f, 1.2f);
        }

        var blocker = scene.Create("Blocker", gate.transform);
        blocker.AddComponent<MeshRenderer>().model = WorldModels.GateBlocker();

        // two door leaves hung on the pillars; they swing open (inward, away from the start) when the gate opens
        var doors = scene.Create("Doors", gate.transform);
        doors.AddComponent<MeshRenderer>().model = WorldModels.GateDoors();
        var doorAnim = doors.AddComponent<AnimationController>();
        doorAnim.AddState(0, new AnimationClip("open", 1.4f, false));
        doorAnim.enabled = false;
        gb.doors = doorAnim;
        var solid = blocker.AddComponent<BoxCollider>();
        solid.size = V(3.1f, 3.2f, 0.8f);
        solid.center = V(0, 1.6f, 0);
        gb.disableObj = blocker;

        var openFx = scene.Create("OpenEffect", gate.transform);
        openFx.transform.localPosition = V(0, 1.5f, 0);
        Effects.GateOpen.AddTo(openFx);
        openFx.SetActive(false);
        gb.partOpen = openFx;

        var badge = scene.Create("GateNeed", gate.transform);
        badge.transform.localPosition = V(0, 6f, 0);
        badge.AddComponent<lookAt>();
        var count = Label(scene, badge.transform, "Count", Vector3.Zero, 0.8f);
        count.icon = Kinds.Of(site.asks).Icon;
        gb.text = count;

        // seen from the start side of the opening, a little above, the arch filling the middle of the frame
        gb.objCamera = Shot(scene, gate.transform, "GateCam", gate.transform, V(0, 5f, -9f), 55f);
    }

    /// <summary>Three diamond crystals near the middle of the walled area.</summary>
    private static void DiamondCrystals(Scene scene, Transform centre)
    {
        var group = scene.Create("DiamondCrystals", centre);
        float[] angles = { 150f, 215f, 290f };
        for (int i = 0; i < angles.Length; i++)
        {
            var td = HarvestContent.Harvestable(scene, group.transform, "Crystal" + (i + 1), "Plant", CollectableTypes.Diamond, WorldModels.CrystalCluster,
                (0, 0), 1.5f, 30f, 0.7f);
            td.transform.localPosition = Around(3.5f, angles[i]);
            td.transform.localRotation = AroundRotation(3.5f, angles[i]);
        }
    }

    // ---------- the helper and its pile ----------

    /// <summary>Another helper like npc1 ("npc" + number, number 2 and up) with its own boats, loop and pile, all turned
    /// turn degrees round the planet from npc1's; it goes in the world's root. Worlds bigger than the standard one use it.</summary>
    public static void AddHelper(GameSceneContext ctx, int number, float turn)
    {
        if (number < 2) throw new ArgumentOutOfRangeException(nameof(number), "npc1 is the standard world's own helper");
        var world = ctx.scene.Find("World") ?? throw new InvalidOperationException("the world is not built yet");
        string own = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var site = FloorContent.ForLevel(Helper1, ctx.level) with { npcName = "npc" + own, pileName = "WoodPile" + own };
        Helper(ctx, world.transform, site, own, turn);
    }

    /// <summary>A helper with its boats, loop and pile; own ("" for the first) tells its objects from another's.</summary>
    private static void Helper(GameSceneContext ctx, Transform parent, HelperSite site, string own, float turn)
    {
        var scene = ctx.scene;
        // the names the store and the tutorial know, with the level's in front
        string npcName = ctx.level.Name(site.npcName);
        (float d, float b) Turned((float d, float b) at) => (at.d, (at.b + turn) % 360f);
        var root = scene.Create("HelperArea" + own, parent);

        // what it breaks on its loop: boats for a wood diver, barrel wrecks for a barrel diver
        string boat = site.collects == CollectableTypes.Wood ? "BoatB" : "BarrelWreckB";
        for (int i = 0; i < site.boats.Length; i++)
            HarvestContent.Harvestable(scene, root.transform, boat + (i + 1) + (own.Length == 0 ? "" : "_" + own), site.collects, Turned(site.boats[i]));

        var pathRoot = scene.Create("HelperPath", root.transform);
        var path = new Transform[site.path.Length];
        for (int i = 0; i < path.Length; i++) path[i] = WorldPlacement.Place(scene, pathRoot.transform, "Point" + (i + 1), Turned(site.path[i])).transform;

        // the pile: planks stacked in layers of a 4 by 3 grid
        var pileObj = WorldPlacement.Place(scene, root.transform, ctx.level.Name(site.pileName), Turned(site.pileAt));
        var pileTrigger = pileObj.AddComponent<SphereCollider>();
        pileTrigger.isTrigger = true;
        pileTrigger.radius = 1.6f;
        pileTrigger.center = V(0, 0.9f, 0);
        pileObj.layer = GameLayers.Trigger;
        var pile = pileObj.AddComponent<Storage>();
        pile.store = site.collects;
        var items = scene.Create("Items", pileObj.transform);
        items.transform.localPosition = V(0, 0.12f, -1.2f);
        var pallet = scene.Create("Pallet", pileObj.transform);
        pallet.transform.localPosition = V(0, 0.06f, -1.2f);
        pallet.AddComponent<MeshRenderer>().model = WorldModels.PilePallet();
        var plank = Look.PieceModel(site.collects, 0);
        for (int i = 0; i < site.pileItems; i++)
        {
            int layer = i / 12, cell = i % 12;
            var it = scene.Create("Item" + (i + 1), items.transform);
            it.transform.localPosition = V(((cell % 4) - 1.5f) * 0.3f, 0.08f + layer * 0.14f + (cell / 4) * 0.14f, (layer % 2) * 0.05f);
            it.transform.localScale = V(1.3f, 1.3f, 1.3f);
            it.AddComponent<MeshRenderer>().model = plank;
            it.SetActive(false);
        }
        pile.storageThingParent = items.transform;

        var start = path[0];
        var npc = scene.Create(npcName, root.transform);
        npc.layer = GameLayers.Helper;
        var next = path[1].position - start.position;
        npc.transform.SetPositionAndRotation(start.position, MathX.LookRotation(MathX.ProjectOnPlane(next, start.up), start.up));
        var trigger = npc.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 2f;
        trigger.center = V(0, 0.9f, 0);

        var helper = npc.AddComponent<HelperMain>();
        var work = npc.AddComponent<HelperWork>();
        work.main = helper;
        helper.work = work;
        helper.path = path;
        helper.storage = pileObj.transform;
        helper.minDisToStorage = site.pileReach;
        helper.Range = site.range;
        helper.thingToCollect = site.collects;
        helper.thingAsFuel = site.fuel;
        helper.npcName = npcName;
        helper.allNeeds = new[] { new unlockCollection { collectable = site.hire.kind, startMaxCollection = site.hire.count } };
        helper.startPrice = site.startPrice;
        helper.IncrPrice = site.incPrice;

        var model = scene.Create("HelperModel", npc.transform);
        // a smaller diver than the player, in its own colour
        model.transform.localScale = V(0.8f, 0.8f, 0.8f);
        model.AddComponent<MeshRenderer>().model = WorldModels.Helper();
        var anim = model.AddComponent<AnimationController>();
        AddHelperClips(anim, work);
        helper.anime = anim;

        var hands = scene.Create("Hands", npc.transform);
        hands.transform.localPosition = V(0, 0.9f, 0.38f);
        helper.spawnParent = hands.transform;

        var load = scene.Create("Load", npc.transform);
        load.transform.localPosition = V(0, 0.85f, 0.36f);
        // planks in a wood diver's arms, else what it gathers, shown large enough to read
        if (site.collects == CollectableTypes.Wood) load.AddComponent<MeshRenderer>().model = WorldModels.HelperLoad();
        else
        {
            load.transform.localScale = V(2.2f, 2.2f, 2.2f);
            load.AddComponent<MeshRenderer>().model = Look.PieceModel(site.collects, 0);
        }
        load.SetActive(false);
        helper.carringThing = load;

        var hungry = scene.Create("Hungry", npc.transform);
        hungry.transform.localPosition = V(0.5f, 2.5f, 0);
        hungry.AddComponent<MeshRenderer>().model = WorldModels.HungryThought();
        hungry.AddComponent<lookAt>();
        var sway = hungry.AddComponent<LegacyAnimation>();
        sway.effect = LegacyEffect.Bump;
        sway.clip = new AnimationClip("hungry", 0.8f, true);
        sway.playOnStart = true;
        hungry.SetActive(false);
        helper.fishPart = hungry;

        // the tool glints while the helper works
        var glint = model.AddComponent<LegacyAnimation>();
        glint.effect = LegacyEffect.Sway;
        glint.strength = 0.04f;
        glint.clip = new AnimationClip("sway", 2.4f, true);
        glint.playOnStart = true;
        glint.enabled = false;
        helper.animWorking = new[] { glint };

        var needs = scene.Create("HireNeeds", npc.transform);
        needs.transform.localPosition = V(0, 2.9f, 0);
        needs.AddComponent<lookAt>();
        helper.allNeeds[0].uiText = NeedBadge(scene, needs.transform, site.hire.kind, Vector3.Zero);

        helper.fuelImg = UiKit.ScreenBar(ctx.scene, ctx.playCanvas.transform, npcName + "Fuel", npc.transform, 2.4f, Look.SeaWeedColor, out var fuelBar);
        fuelBar.SetActive(false);
        helper.fuelUi = fuelBar;

        // the upgrade display beside the pile: a world button and its price
        var up = scene.Create(npcName + "Upgrade", pileObj.transform);
        up.transform.localPosition = V(1.8f, 0, -0.6f);
        var price = Label(scene, up.transform, "Price", V(0, 1.5f, 0), 0.6f);
        price.color = UiPalette.Accent;
        price.sceneObject.AddComponent<lookAt>();
        price.icon = "coin";
        helper.uiPriceText = price;
        WorldPlacement.UpgradePin(scene, up.transform, npcName + "UpgradeButton", Vector3.Zero, WorldModels.HelperButton()).helper = helper;
        up.SetActive(false);
        helper.upgradeUi = up;
    }

    /// <summary>Helper states: 0 idle, 1 walk, 2 work, 3 walk and work, 4 carry, 5 walk carrying, 6 hungry.</summary>
    private static void AddHelperClips(AnimationController anim, HelperWork work)
    {
        // one strike per pass of the working clip
        anim.AddState(0, new AnimationClip("idle", 2f));
        anim.AddState(1, new AnimationClip("run", 0.7f));
        // The event calls work.Work halfway through the one second pass. State 3 needs the same
        // event on its own clip, or a helper that works while walking would swing without calling
        // Work.
        anim.AddState(2, new AnimationClip("work", 1f).AddEvent(0.5f, work.Work));
        anim.AddState(3, new AnimationClip("work", 1f).AddEvent(0.5f, work.Work));
        anim.AddState(4, new AnimationClip("carry", 1f));
        anim.AddState(5, new AnimationClip("run_carry", 0.7f));
        anim.AddState(6, new AnimationClip("sad", 1.2f));
    }
}
