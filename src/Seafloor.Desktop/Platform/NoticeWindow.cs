using Raylib_cs;
using Seafloor.Desktop.Rendering;
using Seafloor.Game.Ui;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// A message in a small window of its own, for a start that cannot go on but was made from the desktop menu, where
/// no terminal shows what the program says: the message and an OK button (Enter, Esc or closing the window do the same).
/// </summary>
public static class NoticeWindow
{
    public const int Width = 600, Height = 210;

    /// <summary>Shows the message until the player closes it, or for at most maxFrames frames when that is above 0
    /// (the last of them written to screenshotPath, when given); false when no window can be opened (no display).</summary>
    public static bool Show(string title, string message, int maxFrames = 0, string? screenshotPath = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return false;
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Width, Height, title);
            if (!Raylib.IsWindowReady()) return false;
            // the window library keeps its flags across windows: the game's window, opened hidden and closed unseen, leaves its own
            if (Raylib.IsWindowHidden()) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
        catch (DllNotFoundException) { return false; }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            GameIcon.SetOnWindow();
            CaptureKeys.Take(); // the window library's own F12 shot has no business here either
            Raylib.SetTargetFPS(30);
            using var text = new TextDrawer();
            var ok = new Rectangle(Width / 2f - 70, Height - 66, 140, 46);
            var panel = WorldRenderer.ToRl(UiPalette.Panel);
            var accent = WorldRenderer.ToRl(UiPalette.Accent);
            var ink = WorldRenderer.ToRl(UiPalette.ButtonText);
            for (int frame = 0; maxFrames <= 0 || frame < maxFrames; frame++)
            {
                if (Raylib.WindowShouldClose() || Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                    || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Space)) break;
                var mouse = Raylib.GetMousePosition();
                bool over = Raylib.CheckCollisionPointRec(mouse, ok);
                if (over && Raylib.IsMouseButtonReleased(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(panel);
                text.Draw(message, false, new Rectangle(24, 18, Width - 48, Height - 100), 20, 1, Color.White, false, 0.5f, 0.5f);
                Raylib.DrawRectangleRounded(ok, 0.4f, 8, over ? Brighter(accent) : accent);
                text.Draw("OK", false, ok, 24, 1, ink, true, 0.5f, 0.5f);
                if (screenshotPath != null && frame == maxFrames - 1) Shoot(screenshotPath);
                Raylib.EndDrawing();
            }
            return true;
        }
        finally
        {
            Raylib.CloseWindow();
            CaptureKeys.Release();
        }
    }

    private static void Shoot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }

    private static Color Brighter(Color c) => new((byte)Math.Min(255, c.R + 20), (byte)Math.Min(255, c.G + 20), (byte)Math.Min(255, c.B + 20), c.A);
}
