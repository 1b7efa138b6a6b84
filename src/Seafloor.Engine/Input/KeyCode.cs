/*
 * Key numbers that index InputState's arrays, and the touch records it latches once a frame.
 */
namespace Seafloor.Engine.Input;

public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    Space, Return, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>
    /// Sizes those arrays and bounds the key check, so new keys go above it.
    /// </summary>
    Count,
}

public enum TouchPhase
{
    Began,
    Moved,
    /// <summary>
    /// After latching, BeginFrame turns raw Began and Moved touches into this with zero
    /// deltaPosition.
    /// </summary>
    Stationary,
    Ended,
    Canceled,
}

public enum TouchType
{
    Direct,
    Indirect,
    Stylus,
}

public struct Touch
{
    public int fingerId;
    public System.Numerics.Vector2 position;
    public System.Numerics.Vector2 deltaPosition;
    public TouchPhase phase;
    public System.Numerics.Vector2 rawPosition;
    public float deltaTime;
    public int tapCount;
    public TouchType type;
}
