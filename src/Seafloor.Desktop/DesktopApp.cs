using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Seafloor.Desktop.Audio;
using Seafloor.Desktop.Platform;
using Seafloor.Desktop.Rendering;
using Seafloor.Engine;
using Seafloor.Engine.Cameras;
using Seafloor.Engine.Platform;
using Seafloor.Engine.Rendering;
using Seafloor.Engine.Storage;
using EColor = Seafloor.Engine.Rendering.Color;

namespace Seafloor.Desktop;

/// <summary>The window: runs the host once a frame, feeding it input at step 1 and drawing the scene at step 9.</summary>
public sealed class DesktopApp : IFrameHook, IDisposable
{
    private readonly Options _options;
    private GameHost _host = null!;
    private string _saveDir = "";
    private readonly (int width, int height, bool fullscreen) _prefs;
    private readonly bool _smooth;
    private bool _shown;
    private readonly RaylibInput _input = new();
    private MeshLibrary _meshes = null!;
    private LitShader _shader = null!;
    private WorldRenderer? _world;
    private bool _drewFrame;
    private TextDrawer _text = null!;
    private UiPainter _ui = null!;
    private LabelPainter _labels = null!;
    private RaylibAudio _audio = null!;
    private ShakeHaptics _haptics = null!;
    private CameraBrain? _brain;
    private string? _pendingShot;
    private bool _shotByKey;
    private string? _shotNotice;
    private double _shotNoticeUntil;
    private bool _fullscreen;
    private int _windowedWidth, _windowedHeight;
    private bool _drawFailed;
    private readonly Stopwatch _drawWatch = new();
    private long _drawBytes;
    private int _appliedFps = -1;

    /// <summary>A window for a host already made: <see cref="Open"/> opens it shown, with the host attached.</summary>
    public DesktopApp(Options options, GameHost host, string saveDir) : this(options, host.Settings)
    {
        _host = host;
        _saveDir = saveDir;
    }

    /// <summary>A window opened before its host (the save opens meanwhile): <see cref="Open"/> it hidden, then
    /// <see cref="Attach"/> the host and <see cref="Show"/> it. The window's settings are read now.</summary>
    public DesktopApp(Options options, IKeyValueStore settings)
    {
        _options = options;
        // multisampling costs much frame time under software GL, so it is asked for: on the command line or in the settings
        _smooth = options.Smooth || Seafloor.Game.Shell.SmoothEdges.On(settings);
        _prefs = WindowPrefs.Choose(settings, options);
    }

    /// <summary>These settings would open the window this one was opened as.</summary>
    public bool OpensAs(IKeyValueStore settings) =>
        _smooth == (_options.Smooth || Seafloor.Game.Shell.SmoothEdges.On(settings)) && _prefs == WindowPrefs.Choose(settings, _options);

    /// <summary>
    /// Null until Open has run.
    /// </summary>
    public ShakeHaptics Haptics => _haptics;

    /// <summary>Saves the next drawn frame as a PNG.</summary>
    public void ShootNext(string path) => _pendingShot = path;

    /// <summary>Opens the window and the audio device and loads what drawing needs. Call before the scene is built.
    /// Hidden, the window stays unseen until <see cref="Show"/>; otherwise the host given at construction is attached.</summary>
    public void Open(bool hidden = false)
    {
        // without a display the window library fails and the GL set-up after it crashes the process, so ask first
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display to open a window on (DISPLAY is not set)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_smooth) flags |= ConfigFlags.Msaa4xHint;
        if (hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        // the fonts are found and rasterised, and the icon painted, while the window opens
        var fonts = Task.Run(TextDrawer.Prepare);
        var icon = Task.Run(() => GameIcon.Paint(GameIcon.WindowSize));
        Raylib.InitWindow(_prefs.width, _prefs.height, "Seafloor");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window could be opened (is there a display?)");
        StartupClock.Phase("the window and its GL context open");
        Raylib.SetWindowMinSize(320, 240);
        GameIcon.SetOnWindow(icon.Result);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game
        if (!CaptureKeys.Take()) Console.WriteLine("Seafloor: F12 could not be taken from the window library; it may also write its own screenshot into the working folder");
        _text = new TextDrawer(fonts.Result);
        _ui = new UiPainter(_text);
        _labels = new LabelPainter(_text, _ui);
        StartupClock.Phase("the fonts loaded");
        if (_host == null) return;
        Attach(_host, _saveDir);
        Show();
    }

    /// <summary>Gives the host the window's services; the window draws its frames from now on.</summary>
    public void Attach(GameHost host, string saveDir)
    {
        _host = host;
        _saveDir = saveDir;
        _host.Drawn = true;
        // once the save is known good (a refused save says nothing of sound); it opens while the first frames draw
        _audio = new RaylibAudio(Console.WriteLine, tryDevice: true, inBackground: true);
        _haptics = new ShakeHaptics(_host);
        _host.SetService<IAudioBackend>(_audio);
        _host.SetService<IHaptics>(_haptics);
        _host.SetService<IPlayerFiles>(new SaveFolder(_saveDir, Console.WriteLine));
        _host.SetService(_haptics);
        _host.FrameHook = this;
        _host.ScreenWidth = Raylib.GetScreenWidth();
        _host.ScreenHeight = Raylib.GetScreenHeight();
    }

    /// <summary>Shows the window (once the save is known good: a refused save never flashes one).</summary>
    public void Show()
    {
        if (_shown) return;
        _shown = true;
        if (Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (_prefs.fullscreen) ToggleFullscreen();
    }

    /// <summary>What --bench reports for each frame after the warm-up.</summary>
    public sealed class Samples
    {
        /// <summary>
        /// The four lists grow together, so one index means one frame. Times are in milliseconds,
        /// and sim leaves out the drawing while frameBytes includes it.
        /// </summary>
        public readonly List<double> sim = new(), draw = new();
        public readonly List<long> frameBytes = new(), drawBytes = new();
    }

    /// <summary>Runs until the window closes or --frames is reached. Returns frame times and allocations for --bench.</summary>
    public Samples Run(int warmup)
    {
        // what a report about the picture needs; the terminal need not show it
        GameLog.Current?.Note(RunFacts());
        var samples = new Samples();
        var frameWatch = new Stopwatch();
        int frames = _options.Frames;
        // the warm-up counts from the end of start-up when its clock runs
        int settled = 0;
        for (int frame = 0; frames == 0 || frame < frames; frame++)
        {
            if (Clock is { Done: false }) settled = frame + 1;
            bool closing = Raylib.WindowShouldClose() || _host.QuitRequested;
            bool last = closing || (frames > 0 && frame == frames - 1);
            if (last && _options.ScreenshotPath != null) _pendingShot = _options.ScreenshotPath;
            ApplyTargetFps();
            float dt = FrameDelta(frame == 0);
            // the same game time per frame, however fast we draw; start-up as the game runs it while its clock runs
            if (_options.Bench && Clock is not { Done: false }) dt = 1f / 60f;
            _host.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            _host.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            _drawWatch.Reset();
            _drawBytes = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            frameWatch.Restart();
            _host.Frame(dt);
            frameWatch.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame - settled >= warmup)
            {
                double drawMs = _drawWatch.Elapsed.TotalMilliseconds;
                samples.draw.Add(drawMs);
                samples.sim.Add(frameWatch.Elapsed.TotalMilliseconds - drawMs);
                samples.frameBytes.Add(allocated);
                samples.drawBytes.Add(_drawBytes);
            }
            if (closing) break;
        }
        return samples;
    }

    /// <summary>The game time a frame advances by: the time the last one took, within bounds a hitch cannot break.</summary>
    public static float FrameDelta(bool first) => first ? 1f / 60f : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);

    /// <summary>One line for the log: the window, the GL that draws it, the UI size and the font.</summary>
    public string RunFacts() => string.Create(CultureInfo.InvariantCulture,
        $"window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} {(_fullscreen ? "fullscreen" : "windowed")}, {GlInfo.Describe()}, UI {MathF.Round(_host.UiScale * 100f)} % (text {MathF.Round(_host.TextScale * 100f)} %), font {_text.FontName}");

    private void ApplyTargetFps()
    {
        // Checked each frame because the game can change its target while running. The benchmark
        // uses 0, which means uncapped in raylib; negative rates are raised to that as well.
        int fps = _options.Bench ? 0 : _host.Time.targetFrameRate;
        if (fps == _appliedFps) return;
        Raylib.SetTargetFPS(Math.Max(0, fps));
        _appliedFps = fps;
    }

    // ---------- step 1 ----------

    public void PollInput(GameHost host)
    {
        _input.Poll(host.Input);
        if (_input.Pressed(KeyboardKey.F11)) ToggleFullscreen();
        if (CaptureKeys.ShotPressed()) _shotByKey = true;
        _audio.Update();
    }

    // ---------- step 9 ----------

    /// <summary>Start-up stamps and pictures for --bench and the window benchmark; null when nobody asked.</summary>
    public StartupClock? Clock { get; private set; }

    /// <summary>Stamps start-up from now on (call before the first frame); the pictures go to shotsDir.</summary>
    public StartupClock StartClock(DateTime processStart, string shotsDir) => Clock = new StartupClock(processStart, shotsDir);

    public void Draw(GameHost host)
    {
        Clock?.BeforeDraw(host, this);
        _drawWatch.Start();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        try
        {
            DrawFrame(host);
        }
        catch (Exception e) when (!_drawFailed)
        {
            _drawFailed = true; // say it once; a broken frame every frame would flood the log
            host.Log($"drawing failed: {e}");
        }
        catch (Exception)
        {
        }
        if (_pendingShot != null) SaveScreenshot(_pendingShot, byKey: false);
        if (_shotByKey) SaveScreenshot(KeyShotPath(), byKey: true);
        _pendingShot = null;
        _shotByKey = false;
        Raylib.EndDrawing();
        _drawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        _drawWatch.Stop();
        Clock?.AfterDraw(host);
        // read from the buffer just swapped, once its moment is stamped: a player's frame never waits for a picture
        // (software GL keeps the frame there; a driver that did not would show it in the picture)
        if (_keepPath != null) KeepFrame(_keepPath);
    }

    private void DrawFrame(GameHost host)
    {
        var settings = RenderSettings.Of(host);
        var water = settings.fog ? settings.fogColor : settings.skyColor;
        // the world draws the water's light and depth behind the planet
        Raylib.ClearBackground(WorldRenderer.ToRl(water));
        var brain = FindBrain(host);
        Vector3 camPos;
        Quaternion camRot;
        float fov;
        if (brain != null) { camPos = brain.transform.position; camRot = brain.transform.rotation; fov = brain.fieldOfView; }
        else { camPos = new Vector3(0, 55, -12); camRot = Engine.Maths.MathX.LookRotation(-camPos, Vector3.UnitY); fov = 60f; }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // the title card's first frame shows nothing of the world: it comes without the world's meshes and shaders,
        // which load and compile in the card's next frames, still under it
        if (_world != null || _drewFrame || !StartupClock.TitleCardShown(host))
        {
            var list = RenderList.Of(host);
            World.Collect(host.Scene, list, settings, camPos, camRot, fov);
            World.Draw(host.Scene, settings, host.Time.timeAsDouble, _haptics.Offset());
            // labels belong to the world: they go under every screen panel
            // world labels grow half as much as the panels: they already grow as the camera nears
            _labels.Scale = (1f + (host.UiScale - 1f) * 0.5f) * host.TextScale;
            _labels.Paint(World, list, settings, w, h);
        }
        _drewFrame = true;
        _ui.Paint(host, w, h, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        DrawShotNotice(w, h);
    }

    // the world's meshes and shader, loaded when first drawn
    private WorldRenderer World => _world ??= LoadWorld();

    private WorldRenderer LoadWorld()
    {
        _meshes = new MeshLibrary();
        _shader = new LitShader();
        return new WorldRenderer(_meshes, _shader);
    }

    private CameraBrain? FindBrain(GameHost host)
    {
        // The cached camera is dropped when it was removed, belongs to an earlier scene or lost
        // its tag. While no camera is found, the search runs again on each frame.
        if (_brain != null && !_brain.sceneObject.IsRemoved && _brain.sceneObject.Scene == host.Scene && _brain.sceneObject.CompareTag("MainCamera")) return _brain;
        _brain = host.Scene.FindWithTag("MainCamera")?.GetComponent<CameraBrain>();
        return _brain;
    }

    private void ToggleFullscreen()
    {
        bool full = _fullscreen;
        if (!full) (_windowedWidth, _windowedHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ToggleBorderlessWindowed();
        _fullscreen = !full;
        WindowPrefs.Store(_host.Settings, _windowedWidth, _windowedHeight, _fullscreen);
    }

    private void RememberWindow()
    {
        // a window never shown has nothing of the player's to keep
        if (!_shown || !Raylib.IsWindowReady()) return;
        if (!_fullscreen) (_windowedWidth, _windowedHeight) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        WindowPrefs.Store(_host.Settings, _windowedWidth, _windowedHeight, _fullscreen);
    }

    // a short line at the bottom of the screen after F12, so the player knows the key did something
    private void DrawShotNotice(int w, int h)
    {
        if (_shotNotice == null || Raylib.GetTime() > _shotNoticeUntil) return;
        // In pixels: the strip starts 64 above the bottom edge and is 40 high, which leaves 24
        // below it.
        var box = new Rectangle(0, h - 64, w, 40);
        _text.Draw(_shotNotice, false, box, 24, 1, Raylib_cs.Color.White, true, 0.5f, 0.5f, true, new Raylib_cs.Color(0, 0, 0, 200), new Vector2(2, 2));
    }

    // named when written, so a second shot in the same second gets a name of its own
    private string KeyShotPath() => FreeName.For(Path.Combine(WindowPrefs.ScreenshotDir(_saveDir), "seafloor-" + FreeName.Stamp(DateTime.Now) + ".png"));

    private void SaveScreenshot(string path, bool byKey)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // 2D shapes wait in the batch until the frame ends
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            Console.WriteLine(ok ? $"Screenshot saved to {full}" : $"Could not write the screenshot {full}");
            if (byKey) ShowNotice(ok ? "Screenshot saved to " + Path.GetFileName(dir) + "/" + Path.GetFileName(full) : "Could not save the screenshot");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.WriteLine($"Could not write the screenshot {path}: {e.Message}");
            if (byKey) ShowNotice("Could not save the screenshot");
        }
    }

    private string? _keepPath;
    private readonly List<(string path, Image image)> _kept = new();

    /// <summary>Keeps the next drawn frame's pixels for <see cref="WriteKept"/>: a PNG takes longer to write than a frame to draw.</summary>
    public void KeepNext(string path) => _keepPath = path;

    private void KeepFrame(string path)
    {
        _keepPath = null;
        Rlgl.DrawRenderBatchActive();
        _kept.Add((path, Raylib.LoadImageFromScreen()));
    }

    /// <summary>Writes the kept frames as PNGs; the paths written.</summary>
    public List<string> WriteKept()
    {
        var written = new List<string>();
        foreach (var (path, image) in _kept)
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (Raylib.ExportImage(image, full)) written.Add(full);
            Raylib.UnloadImage(image);
        }
        _kept.Clear();
        return written;
    }

    private void ShowNotice(string text)
    {
        _shotNotice = text;
        _shotNoticeUntil = Raylib.GetTime() + 2.5;
    }

    // ---------- the plain loop the benchmark compares with ----------

    /// <summary>Draws the last frame's meshes with raylib alone, no scene walk, no shader of ours, for the given frames.</summary>
    public List<double> RunPlainLoop(int frames, int warmup)
    {
        var items = new List<(int mesh, Matrix4x4 m, EColor c)>();
        World.CopyDrawList(items);
        var material = Raylib.LoadMaterialDefault();
        var cam = World.Camera;
        var fog = WorldRenderer.ToRl(RenderSettings.Of(_host).fogColor);
        var times = new List<double>();
        var sw = new Stopwatch();
        Raylib.SetTargetFPS(0);
        for (int f = 0; f < frames + warmup; f++)
        {
            sw.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(fog);
            Raylib.BeginMode3D(cam);
            Rlgl.SetCullFace(0);
            for (int i = 0; i < items.Count; i++)
            {
                unsafe { material.Maps[0].Color = WorldRenderer.ToRl(items[i].c); }
                Raylib.DrawMesh(_meshes[items[i].mesh], material, items[i].m);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            sw.Stop();
            if (f >= warmup) times.Add(sw.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>Meshes the last frame left out: out of the view, past the fog or behind the planet.</summary>
    public int LastLeftOut => World.Culled;
    public int LastDrawCalls => World.DrawCalls;
    public int LastInstances => World.Instances;
    public int LastVertices => World.VerticesDrawn;

    /// <summary>The last frame's meshes by the vertices they cost, most first: name, instances, vertices.</summary>
    public List<(string mesh, int instances, int vertices)> LastVertexSpend()
    {
        var items = new List<(int mesh, Matrix4x4 m, EColor c)>();
        World.CopyDrawList(items);
        var by = new Dictionary<string, (int n, int v)>();
        foreach (var (mesh, _, _) in items)
        {
            var name = _meshes.NameOf(mesh);
            by.TryGetValue(name, out var t);
            by[name] = (t.n + 1, t.v + _meshes.VertexCount(mesh));
        }
        return by.Select(kv => (kv.Key, kv.Value.n, kv.Value.v)).OrderByDescending(t => t.Item3).ToList();
    }

    public void Dispose()
    {
        RememberWindow();
        if (_host != null) _host.FrameHook = null;
        foreach (var (_, image) in _kept) Raylib.UnloadImage(image);
        _kept.Clear();
        _audio?.Dispose();
        _text?.Dispose();
        _shader?.Dispose();
        _meshes?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        CaptureKeys.Release();
    }
}
