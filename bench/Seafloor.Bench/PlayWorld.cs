using System.Numerics;
using Seafloor.Engine;
using Seafloor.Engine.Hosting;
using Seafloor.Engine.Input;
using Seafloor.Engine.Storage;
using Seafloor.Game.Core;
using Seafloor.Game.Player;
using Seafloor.Game.Scenes;
using Seafloor.Game.Trade;
using Seafloor.Game.Looks;

namespace Seafloor.Bench;

/// <summary>The game scene set up for whole-game benchmarks: the standard world or a grown one, playing.</summary>
public static class PlayWorld
{
    /// <summary>Registers the game's scenes; with copies &gt; 1 the game scene gets that many times its harvestables,
    /// and with helpers &gt; 0 that many more hired helpers beside npc1.</summary>
    public static void Register(GameHost host, int copies, int helpers = 0)
    {
        GameScenes.Register(host);
        if (copies <= 1 && helpers <= 0) return;
        host.Scenes.Register(GameScenes.GameIndex, "Game", scene =>
        {
            GameSceneBuilder.Build(scene, ctx =>
            {
                for (int k = 0; k < helpers; k++) WorldContent.AddHelper(ctx, k + 2, 60f * (k + 1));
            });
            if (copies > 1) AddHarvestables(scene, copies - 1);
        });
        // the added helpers are hired already, so they walk, break boats and fill their piles from the start
        for (int k = 0; k < helpers; k++) host.Save.SetInt("npc" + (k + 2) + "unlocked", 1);
    }

    /// <summary>More of the standard harvestables, each set turned to other bearings and a little further out.</summary>
    public static void AddHarvestables(Scene scene, int extraSets)
    {
        var root = scene.Find("Harvestables")!.transform;
        for (int k = 1; k <= extraSets; k++)
        {
            float turn = 36f * k, farther = 1.5f * k;
            for (int i = 0; i < HarvestContent.BoatsA.Length; i++)
                HarvestContent.Harvestable(scene, root, $"BoatA{i + 1}_{k}", "Boat", CollectableTypes.Wood, Look.Boat, Shift(HarvestContent.BoatsA[i], farther, turn), 2f, 15f, 1.2f);
            for (int i = 0; i < HarvestContent.SeaWeeds.Length; i++)
                HarvestContent.Harvestable(scene, root, $"SeaWeed{i + 1}_{k}", "Plant", CollectableTypes.SeaWeed, Look.SeaWeedPlant, Shift(HarvestContent.SeaWeeds[i], farther, turn), 1.5f, 15f, 0.5f);
            for (int i = 0; i < HarvestContent.Rocks.Length; i++)
                HarvestContent.Harvestable(scene, root, $"Rock{i + 1}_{k}", "Plant", CollectableTypes.Stone, Look.RockPile, Shift(HarvestContent.Rocks[i], farther, turn), 2f, 20f, 0.9f);
            for (int i = 0; i < HarvestContent.BarrelWrecks.Length; i++)
                HarvestContent.Harvestable(scene, root, $"BarrelWreck{i + 1}_{k}", "Boat", CollectableTypes.Barrel, Look.BarrelWreck, Shift(HarvestContent.BarrelWrecks[i], farther, turn), 2f, 25f, 1f);
        }
    }

    private static (float d, float b) Shift((float d, float b) at, float farther, float turn) => (at.d + farther, (at.b + turn) % 360f);

    /// <summary>Who plays: the game's own autoplay (default), or the bench's scripted stick ("--stick" on the command line).</summary>
    public static bool UseAutoplay = true;

    /// <summary>Takes "--stick" out of the arguments.</summary>
    public static string[] Options(string[] args)
    {
        if (Array.IndexOf(args, "--stick") < 0) return args;
        UseAutoplay = false;
        return Array.FindAll(args, a => a != "--stick");
    }

    public static string Player => UseAutoplay ? "the game's autoplay" : "the bench's scripted stick";

    /// <summary>A headless host in the game scene, past the home screen, with a driver steering the diver.</summary>
    public static (HeadlessHost host, ScriptedDriver driver) Start(int copies, int seed = 1, SaveStore? save = null, int helpers = 0)
    {
        // the frame marks' event source is made at its first use (about 9 KB): made here, so no counted frame has it
        FrameMarks.Log.IsEnabled();
        var h = new HeadlessHost(save, seed, throwOnError: false);
        Quiet(h.Host);
        Register(h.Host, copies, helpers);
        h.Host.Scenes.LoadNow(GameScenes.GameIndex);
        h.RunFrames(1);
        UiManager.Instance!.Play(); // what the home screen's Play button does
        h.RunFrames(1);
        var stick = new ScriptedDriver(h.Host, off: UseAutoplay);
        if (UseAutoplay) Seafloor.Game.Autoplay.AutoplayDriver.Attach(h.Host);
        return (h, stick);
    }

    /// <summary>
    /// The program's silent sound and no haptics in place of the recording ones, which keep every call in a list:
    /// a benchmark must count the game's allocations, not a test's notebook.
    /// </summary>
    public static void Quiet(GameHost host)
    {
        host.SetService<Seafloor.Engine.Platform.IAudioBackend>(new Seafloor.Desktop.Platform.SilentAudio());
        host.SetService<Seafloor.Engine.Platform.IHaptics>(new NoHaptics());
    }

    private sealed class NoHaptics : Seafloor.Engine.Platform.IHaptics
    {
        public void Vibrate(int milliseconds) { }
        public void PopTick() { }
        public void PeekTick() { }
        public void DefaultVibration() { }
        public void Cancel() { }
    }

    public static int Harvestables(Scene scene) => scene.Find("Harvestables")!.transform.childCount;
}

/// <summary>
/// Plays by the on-screen stick as a person would: drag towards the nearest standing harvestable,
/// let go once the diver works on it. Allocates nothing per frame.
/// </summary>
public sealed class ScriptedDriver
{
    private const float StickReach = 60f;
    private readonly GameHost _host;
    private FirstPersonController _diver = null!;
    private readonly List<TakeDamage> _harvestables = new();
    private Transform? _shop;
    private ShopExchange? _shopTrigger;
    private bool _pressed;
    private int _framesHeld;
    private Vector3 _lastCheck;
    private int _sinceCheck, _detour;

    /// <summary>Visits to the shop that sold the bag.</summary>
    public int Sales { get; private set; }

    private readonly bool _off;

    public ScriptedDriver(GameHost host, bool off = false)
    {
        _host = host;
        _off = off;
        Bind();
        Harvestables = _harvestables.Count;
        if (!off) return;
        // the game's autoplay plays: hold nothing of the scene
        _harvestables.Clear();
        _diver = null!;
        _shop = null;
        _shopTrigger = null;
    }

    // the scene's diver, harvestables and shop; again after a won level builds the scene anew, so nothing of the old
    // scene stays held (and the stick steers the new diver)
    private void Bind()
    {
        var scene = _host.Scene;
        _diver = scene.FindWithTag("Player")!.GetComponent<FirstPersonController>()!;
        _harvestables.Clear();
        _harvestables.AddRange(scene.Find("Harvestables")!.GetComponentsInChildren<TakeDamage>());
        var shop = scene.Find("Shop");
        _shop = shop?.transform;
        _shopTrigger = shop?.GetComponent<ShopExchange>();
    }

    public int Harvestables { get; }

    private Vector2 Centre => new(_host.ScreenWidth * 0.5f, _host.ScreenHeight * 0.5f);

    /// <summary>Call before each frame: sets the pointer in the host's input.</summary>
    public void Steer(InputState input)
    {
        if (_off) return; // the game's autoplay plays
        if (_diver.sceneObject.IsRemoved)
        {
            if (_host.Scene.FindWithTag("Player") == null) return; // between scenes
            Bind();
        }
        if (UiManager.Instance is { } ui && ui.StateOfGame != GameState.Play) { Release(input); return; }
        var bag = InventoryManager.instance;
        bool full = bag != null && _shop != null && bag.curStorage >= bag.storageCapacity;
        if (full && _shopTrigger is { openUi: true } && UiManager.Instance?.GetComponent<SellUpgrade>() is { } sell)
        {
            // at the counter: what the sell-all and close buttons do
            sell.ButtonSellAllResources(); // closes the shop too
            Sales++;
            Release(input);
            return;
        }
        if (!full && _diver.target != null) { Release(input); return; }

        var goal = full ? _shop : Nearest()?.transform;
        if (goal == null) { Release(input); return; }
        if (!_pressed)
        {
            input.SetMousePosition(Centre);
            input.SetMouseButton(0, true);
            _pressed = true;
            _framesHeld = 0;
            return;
        }
        // a drag that lasted long without reaching anything starts over, as a thumb would
        if (++_framesHeld > 600) { Release(input); return; }
        var local = _diver.transform.InverseTransformDirection(goal.position - _diver.transform.position);
        var flat = new Vector2(local.X, local.Z);
        if (flat.LengthSquared() < 1e-6f) { Release(input); return; }
        flat = Vector2.Normalize(flat);
        // straight at the goal can run into a wall or a machine: when the diver stalls, go round it sideways a while
        if (++_sinceCheck >= 120)
        {
            var p = _diver.transform.position;
            if (Vector3.DistanceSquared(p, _lastCheck) < 0.25f) _detour = 90;
            _lastCheck = p;
            _sinceCheck = 0;
        }
        if (_detour > 0) { _detour--; flat = new Vector2(flat.Y, -flat.X); }
        // the drag begins where the pointer first moves to, so the first move is short and the reach comes next
        float reach = _framesHeld == 1 ? StickReach / 3f : StickReach;
        input.SetMousePosition(Centre + new Vector2(flat.X, -flat.Y) * reach);
    }

    private void Release(InputState input)
    {
        if (!_pressed) return;
        input.SetMouseButton(0, false);
        _pressed = false;
    }

    private TakeDamage? Nearest()
    {
        var pos = _diver.transform.position;
        TakeDamage? best = null;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < _harvestables.Count; i++)
        {
            var td = _harvestables[i];
            if (td.tag != td.customTag || !td.sceneObject.ActiveInHierarchy) continue; // broken, growing back
            float d = Vector3.DistanceSquared(pos, td.transform.position);
            if (d < bestD) { bestD = d; best = td; }
        }
        return best;
    }
}
