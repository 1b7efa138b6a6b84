/*
 * Creates what the other content builders lean on: managers, sound sources, main camera, fog, and
 * the templates for flying items, coin bundles and bursts. Build has to run first, because it
 * fills context fields that later builders read, such as the inventory. Wire runs after them,
 * because it reads the joystick, controller, canvases and main camera that they store there. The
 * item and coin templates are static and shared by every build of the scene, so their build
 * functions make objects that belong to no scene.
 */
using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Animation;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Rendering;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Shell;
using Seafloor.Game.Trade;
using Seafloor.Game.Tutorial;
using Seafloor.Game.Looks;

namespace Seafloor.Game.Scenes;

/// <summary>The managers, the item templates, sound sources, the main camera and the look of the water.</summary>
public static class CoreContent
{
    public static void Build(GameSceneContext ctx)
    {
        var scene = ctx.scene;
        var look = RenderSettings.Of(scene.Host);
        look.fog = true;
        look.fogStartDistance = Look.FogStart;
        look.fogEndDistance = Look.FogEnd;
        // the water and the light are the level's floor's own
        EnvironmentRenderSettings.Of(ctx.level.floor.look).SetMats(look);

        var managers = scene.Create("Managers");
        ctx.managers = managers;

        var gm = scene.Create("GameManager", managers.transform).AddComponent<GameManager>();
        gm.moneyMachineReward = 10;
        gm.collectTime = 4f;
        gm.respawnTime = 2f;
        gm.objJumpOffset = new Vector3(0, 2.2f, 0);
        gm.breakObjYOffset = 0.5f;
        gm.waitTimeForTuto = 7f;
        // Both arrays are indexed by the kind's number, the same index ForEachKind used to fill
        // them, so the order of Kinds.All does not matter here.
        foreach (var k in Kinds.All)
        {
            gm.wholeTemplates[(int)k.kind] = WholeItems[(int)k.kind];
            gm.pieceTemplates[(int)k.kind] = Pieces[(int)k.kind];
        }
        gm.MoneyPrefab = CoinBundles;
        // These two templates are made anew on each Build and are not marked as kept across loads,
        // unlike the item and coin templates.
        gm.partUpgrade = Burst("partUpgrade", Look.UpgradeBurst);
        gm.partUnlock = Burst("partUnlock", Look.UnlockBurst);
        ctx.gameManager = gm;
        managers.AddComponent<FlightPools>();

        var audioObj = scene.Create("AudioManager", managers.transform);
        var audio = audioObj.AddComponent<AudioManager>();
        // Despite the field's name this is the music: the only source here that loops, at half
        // volume. The others keep the helper's default of playing once.
        audio.audioSourceSfx = Source(scene, audioObj, "Music", "music", 0.5f, true);
        audio.audioSourceSfx.isMusic = true;
        // the loop starts with the scene and again whenever the sound setting turns it back on
        audio.audioSourceSfx.playOnEnable = true;
        audio.btnClick = Source(scene, audioObj, "Click", "click");
        audio.lvlFail = Source(scene, audioObj, "LevelFail", "level_fail");
        audio.lvlComplete = Source(scene, audioObj, "LevelWin", "level_complete");
        audio.upgradeBtSource = Source(scene, audioObj, "UpgradeBt", "upgrade");
        audio.upgradeSource = Source(scene, audioObj, "Upgrade", "upgrade");
        audio.Swing = Source(scene, audioObj, "Swing", "swing");
        // Blast and Cut share one clip but not one source, so Cut can be quieter: 0.7 against the
        // default 1.
        audio.blast = Source(scene, audioObj, "Blast", "cut");
        audio.cut = Source(scene, audioObj, "Cut", "cut", 0.7f);
        audio.noMoney = Source(scene, audioObj, "NoMoney", "nomoney");
        audio.lowAir = Source(scene, audioObj, "LowAir", "low_air");
        audio.coinSource = new[] { Source(scene, audioObj, "Coin1", "coin"), Source(scene, audioObj, "Coin2", "coin") };
        ctx.audioManager = audio;

        ctx.vibration = scene.Create("VibrationController", managers.transform).AddComponent<VibrationController>();
        ctx.uiManager = scene.Create("UiManager", managers.transform).AddComponent<UiManager>();
        ctx.inventory = scene.Create("InventoryManager", managers.transform).AddComponent<InventoryManager>();
        ctx.tutorial = scene.Create("TutorialMain", managers.transform).AddComponent<TutorialMain>();
        scene.Create("LevelManager", managers.transform).AddComponent<LevelManager>();
        scene.Create("GameAnalyticsManager", managers.transform).AddComponent<GameAnalyticsManager>();

        var brainObj = scene.Create("Main Camera");
        brainObj.tag = "MainCamera";
        // This is only the brain. ctx.mainCamera is a separate VirtualCamera that Build leaves
        // unset, and Wire needs it later.
        ctx.cameraBrain = brainObj.AddComponent<CameraBrain>();
        // shots come and go short and eased
        ctx.cameraBrain.blendTime = 0.6f;
    }

    /// <summary>References between areas, once every area exists.</summary>
    public static void Wire(GameSceneContext ctx)
    {
        // The context's fields are declared non-null but start as null, so calling this before the
        // joystick, controller and canvases are stored would pass on nulls that the compiler does
        // not report.
        var ui = ctx.uiManager;
        ui.dragController = ctx.joystick;
        ui.allCanvas.playArea = ctx.playArea;
        ui.allCanvas.persistent = ctx.persistent;
        ui.WaitToStart = false;
        ctx.inventory.tutorial = ctx.tutorial;
        ctx.inventory.playerControler = ctx.controller;
        ctx.controller.joystick = ctx.joystick;
        ctx.tutorial.mainCam = ctx.mainCamera;
        PlayScreenContent.Layout(ctx);
    }

    /// <summary>
    /// Each sound gets a child object and a component of its own, so clip, volume and loop can
    /// differ per sound even where two share a clip.
    /// </summary>
    private static SoundSource Source(Scene scene, SceneObject parent, string name, string clip, float volume = 1f, bool loop = false)
    {
        var s = scene.Create(name, parent.transform).AddComponent<SoundSource>();
        s.clip = clip;
        s.volume = volume;
        s.loop = loop;
        return s;
    }

    /// <summary>
    /// Indexed as [kind][variant], with the enum's number as the row, so kinds must run from 0 to
    /// Kinds.Count - 1. Variants and Dress read the same array, so a tree dressed again for a kind
    /// shows the models a newly built one would.
    /// </summary>
    private static readonly Model[][] PieceModels = MakeModels();

    private static Model[][] MakeModels()
    {
        var a = new Model[Kinds.Count][];
        for (int k = 0; k < a.Length; k++) a[k] = new[] { Look.PieceModel((CollectableTypes)k, 0), Look.PieceModel((CollectableTypes)k, 1) };
        return a;
    }

    /// <summary>
    /// The place in the returned array is the variant number, and Dress counts on that order when
    /// it writes the models back. Both variants are left active here; choosing between them is up
    /// to the component that receives the array.
    /// </summary>
    private static SceneObject[] Variants(SceneObject root, CollectableTypes kind, float scale)
    {
        var parts = new SceneObject[2];
        for (int v = 0; v < 2; v++)
        {
            var o = new SceneObject("variant" + v);
            o.AddComponent<MeshRenderer>().model = PieceModels[(int)kind][v];
            o.transform.localScale = new Vector3(scale);
            o.transform.SetParent(root.transform, false);
            parts[v] = o;
        }
        return parts;
    }

    /// <summary>A broken piece: two looks and the piece flight.</summary>
    public static Template Piece(string name, CollectableTypes kind) => new(name, () =>
    {
        // This body runs when the template builds a tree, not when Piece is called; name and kind
        // are captured until then.
        var root = new SceneObject(name);
        root.layer = GameLayers.Collectable;
        var jump = root.AddComponent<Jump>();
        // a plank about a third of the diver's height
        jump.parts = Variants(root, kind, 1f);
        jump.collectableTypes = kind;
        return root;
    });

    /// <summary>A whole item: two looks and the single jump.</summary>
    public static Template WholeItem(CollectableTypes kind) => new(kind.ToString(), () =>
    {
        var root = new SceneObject(kind.ToString());
        root.layer = GameLayers.Collectable;
        // Uses the same two models as the kind's piece, at 1.8 times the scale.
        root.AddComponent<SingleJump>().parts = Variants(root, kind, 1.8f);
        return root;
    });

    /// <summary>
    /// Does not go through Variants, because the bundle models belong to no kind and keep their own
    /// scale.
    /// </summary>
    public static Template CoinBundle() => new("MoneyPrefab", () =>
    {
        var root = new SceneObject("MoneyPrefab");
        var parts = new SceneObject[2];
        for (int v = 0; v < 2; v++)
        {
            var o = new SceneObject("variant" + v);
            o.AddComponent<MeshRenderer>().model = WorldModels.CoinBundles[v];
            o.transform.SetParent(root.transform, false);
            parts[v] = o;
        }
        root.AddComponent<SingleJump>().parts = parts;
        return root;
    });

    // the flights' templates, made once: their parked trees hold nothing of a scene, so the flight pools outlive a
    // won level's reload instead of being built again
    private static readonly Template[] WholeItems = ForEachKind(WholeItem, Dress<SingleJump>(j => j.parts));
    /// <summary>
    /// Pieces take their template name from the kind's table entry, while whole items use the
    /// enum's name.
    /// </summary>
    private static readonly Template[] Pieces = ForEachKind(k => Piece(Kinds.Of(k).piece, k), Dress<Jump>(j => j.parts));

    // the kinds' items (and pieces) are built alike and differ in their looks: one pool serves every kind, so it holds
    // what flies at once, not a bag's worth of each kind
    private static Func<CollectableTypes, Action<SceneObject>> Dress<T>(Func<T, SceneObject[]> partsOf) where T : Component => kind => tree =>
    {
        // The tree must carry a T on its root and a MeshRenderer on each part. Both lookups are
        // asserted non-null, so a tree from another sort of template would throw here.
        var parts = partsOf(tree.GetComponent<T>()!);
        for (int v = 0; v < parts.Length; v++) parts[v].GetComponent<MeshRenderer>()!.model = PieceModels[(int)kind][v];
    };
    private static readonly Template CoinBundles = KeptAcrossLoads(CoinBundle());

    /// <summary>
    /// Kind 0 is the base that the other kinds refer to, so the loop must fill a[0] before it
    /// reaches them.
    /// </summary>
    private static Template[] ForEachKind(Func<CollectableTypes, Template> make, Func<CollectableTypes, Action<SceneObject>> dress)
    {
        var a = new Template[Kinds.Count];
        for (int k = 0; k < a.Length; k++)
        {
            var own = make((CollectableTypes)k);
            // For k = 2 this gives a template with kind 2's name and build function, a[0] as its
            // base and a dress step that sets row 2 of PieceModels. For k = 0 the base is null.
            a[k] = new Template(own.name, own.Build, k == 0 ? null : a[0], dress((CollectableTypes)k));
            if (k == 0) KeptAcrossLoads(a[0]);
        }
        return a;
    }

    /// <summary>
    /// Changes the template it is given and returns that same one, so it can wrap an initializer or
    /// be called just for its effect, as ForEachKind does.
    /// </summary>
    internal static Template KeptAcrossLoads(Template t)
    {
        t.parkedAcrossLoads = true;
        return t;
    }

    /// <summary>
    /// The colour is captured by the build function, so each colour needs its own template, as with
    /// the upgrade and unlock bursts.
    /// </summary>
    public static Template Burst(string name, Color color) => new(name, () =>
    {
        var o = new SceneObject(name);
        Effects.Burst.AddTo(o, color);
        return o;
    });
}

