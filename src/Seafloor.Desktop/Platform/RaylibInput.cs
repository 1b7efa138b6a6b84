using System.Numerics;
using Raylib_cs;
using Seafloor.Engine.Input;
using Seafloor.Game.Shell;

namespace Seafloor.Desktop.Platform;

/// <summary>
/// Fills the host's input from raylib once a frame. W A S D and a gamepad's left stick set the axes
/// "Horizontal" and "Vertical" (+1 right, +1 forward); Esc (or the pad's B / start) holds the virtual button "Cancel".
/// </summary>
public sealed class RaylibInput
{
    private static readonly (KeyboardKey key, KeyCode code)[] Keys = BuildKeys();

    private static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange([
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
        ]);
        return list.ToArray();
    }

    public const float StickDeadZone = 0.18f;

    // the menu's pad buttons, by the names the game reads
    private static readonly (string name, GamepadButton button)[] PadButtons =
    [
        (MenuKeys.PadA, GamepadButton.RightFaceDown), (MenuKeys.PadB, GamepadButton.RightFaceRight), (MenuKeys.PadX, GamepadButton.RightFaceLeft),
        (MenuKeys.PadUp, GamepadButton.LeftFaceUp), (MenuKeys.PadDown, GamepadButton.LeftFaceDown),
        (MenuKeys.PadLeft, GamepadButton.LeftFaceLeft), (MenuKeys.PadRight, GamepadButton.LeftFaceRight),
        (MenuKeys.PadLB, GamepadButton.LeftTrigger1), (MenuKeys.PadRB, GamepadButton.RightTrigger1),
    ];

    // keys that went down since the last poll, from the window's queue: a tap shorter than a frame is up again by now
    private readonly HashSet<KeyboardKey> _pressed = new();

    /// <summary>The key went down since the last poll, however short the press.</summary>
    public bool Pressed(KeyboardKey key) => _pressed.Contains(key);

    public void Poll(InputState input)
    {
        _pressed.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)k);
        for (int i = 0; i < Keys.Length; i++)
        {
            input.SetKey(Keys[i].code, Raylib.IsKeyDown(Keys[i].key));
            if (_pressed.Count > 0 && _pressed.Contains(Keys[i].key)) input.PressKey(Keys[i].code);
        }
        input.SetMousePosition(Raylib.GetMousePosition());
        // a click pressed and released between two polls still reads as a press
        input.SetMouseButton(0, Raylib.IsMouseButtonPressed(MouseButton.Left));
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonPressed(MouseButton.Right));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonPressed(MouseButton.Middle));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        float h = 0f, v = 0f;
        // the arrows are read as keys by the game, which gives them to a focus ring when a panel is up
        if (Held(KeyboardKey.D)) h += 1f;
        if (Held(KeyboardKey.A)) h -= 1f;
        if (Held(KeyboardKey.W)) v += 1f;
        if (Held(KeyboardKey.S)) v -= 1f;
        bool padCancel = false;
        input.gamepadPresent = Raylib.IsGamepadAvailable(0);
        bool padAvailable = input.gamepadPresent;
        if (padAvailable)
        {
            var stick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            h += stick.X;
            v += stick.Y;
            padCancel = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight) || Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        }
        for (int i = 0; i < PadButtons.Length; i++)
            input.SetButton(PadButtons[i].name, padAvailable && Raylib.IsGamepadButtonDown(0, PadButtons[i].button));
        var axes = Combine(h, v);
        input.SetAxis("Horizontal", axes.X);
        input.SetAxis("Vertical", axes.Y);
        input.SetButton("Cancel", Held(KeyboardKey.Escape) || padCancel);
    }

    private bool Held(KeyboardKey key) => Raylib.IsKeyDown(key) || _pressed.Contains(key);

    /// <summary>Keys and stick together never walk faster than one: diagonals are normalised.</summary>
    public static Vector2 Combine(float h, float v)
    {
        var d = new Vector2(h, v);
        float len = d.Length();
        return len > 1f ? d / len : d;
    }

    /// <summary>A radial dead zone, rescaled so the stick still reaches 1.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        float len = stick.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return stick / len * scaled;
    }
}
