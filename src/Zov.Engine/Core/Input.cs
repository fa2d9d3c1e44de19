/*
 * Collects input that arrives between frames and gives each frame a fixed copy to read. The host
 * calls InputState's setters at any moment; Latch then copies that state into Input's own fields,
 * which the getters read until the next Latch. Held keys, held buttons and the pointer position
 * carry over from frame to frame, while presses, releases, scroll, text and touches are consumed
 * by the copy. Nothing here takes a lock, so a setter must not run at the same time as Latch.
 */
using System.Numerics;
using System.Text;

namespace Zov.Engine;

/// <summary>Keyboard keys (values below 512).</summary>
public enum KeyCode
{
    /// <summary>
    /// Keys up to Delete carry their ASCII codes, letters the lower-case ones (A is 97, 'a'); the
    /// others start at 256. None is never recorded, because SetKey ignores 0.
    /// </summary>
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Quote = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59, Equals = 61,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, BackQuote = 96,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    Keypad0 = 256, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter = 271,
    UpArrow = 273, DownArrow = 274, RightArrow = 275, LeftArrow = 276,
    Insert = 277, Home = 278, End = 279, PageUp = 280, PageDown = 281,
    /// <summary>
    /// Unnumbered members count up from the one before, so F12 is 293; a member inserted in such a
    /// run shifts those after it.
    /// </summary>
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift = 304, RightControl = 305, LeftControl = 306, RightAlt = 307, LeftAlt = 308,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
    public int tapCount;
}

/// <summary>
/// What the host writes between frames: pointer position and buttons, keys, typed text, scroll and touches.
/// Presses and releases are remembered until the next frame starts, so a press and release between two
/// frames are both seen. Positions are screen pixels with the origin at the bottom-left, y up.
/// </summary>
public static class InputState
{
    /// <summary>
    /// Must stay above the largest KeyCode, now 308, or SetKey drops the key. Input sizes its
    /// arrays from the same constants, which CopyTo in Latch depends on.
    /// </summary>
    internal const int KeyCount = 512;
    internal const int ButtonCount = 3;

    internal static readonly bool[] s_keyHeld = new bool[KeyCount];
    internal static readonly bool[] s_keyPressed = new bool[KeyCount];
    internal static readonly bool[] s_keyReleased = new bool[KeyCount];
    internal static readonly bool[] s_buttonHeld = new bool[ButtonCount];
    internal static readonly bool[] s_buttonPressed = new bool[ButtonCount];
    internal static readonly bool[] s_buttonReleased = new bool[ButtonCount];
    internal static Vector2 s_pointer;
    internal static Vector2 s_scroll;
    internal static readonly StringBuilder s_text = new();
    internal static readonly List<Touch> s_touches = new(10);

    public static Vector2 PointerPosition => s_pointer;

    public static void SetPointerPosition(Vector2 position) => s_pointer = position;

    public static void SetMouseButton(int button, bool down)
    {
        // As uint a negative index becomes a huge number, so one comparison rejects both ends: -1
        // turns into 4294967295.
        if ((uint)button >= ButtonCount) return;
        // Only a change from up to down counts as a press, so repeated down reports add nothing. A
        // later release leaves the press flag set: down then up before one Latch gives pressed and
        // released true, held false.
        if (down && !s_buttonHeld[button]) s_buttonPressed[button] = true;
        if (!down && s_buttonHeld[button]) s_buttonReleased[button] = true;
        s_buttonHeld[button] = down;
    }

    public static void SetKey(KeyCode key, bool down)
    {
        int k = (int)key;
        // Codes outside 1 to 511 are dropped silently, which also keeps None from ever counting as
        // held.
        if (k <= 0 || k >= KeyCount) return;
        if (down && !s_keyHeld[k]) s_keyPressed[k] = true;
        if (!down && s_keyHeld[k]) s_keyReleased[k] = true;
        s_keyHeld[k] = down;
    }

    public static void AddText(string text)
    {
        if (!string.IsNullOrEmpty(text)) s_text.Append(text);
    }

    /// <summary>
    /// Appends the character as it comes, control characters included.
    /// </summary>
    public static void AddText(char c) => s_text.Append(c);

    /// <summary>
    /// Adds up until the next Latch: (0, 1) and then (0, 2) give the frame (0, 3).
    /// </summary>
    public static void AddScroll(Vector2 delta) => s_scroll += delta;

    /// <summary>Replaces the touches of the coming frame.</summary>
    public static void SetTouches(ReadOnlySpan<Touch> touches)
    {
        // The last call before Latch wins; earlier sets are not merged.
        s_touches.Clear();
        foreach (Touch t in touches) s_touches.Add(t);
    }

    /// <summary>
    /// Held keys are dropped without a release being recorded, so GetKeyUp does not report them
    /// afterwards.
    /// </summary>
    internal static void Reset()
    {
        Array.Clear(s_keyHeld);
        Array.Clear(s_keyPressed);
        Array.Clear(s_keyReleased);
        Array.Clear(s_buttonHeld);
        Array.Clear(s_buttonPressed);
        Array.Clear(s_buttonReleased);
        s_pointer = default;
        s_scroll = default;
        s_text.Clear();
        s_touches.Clear();
    }
}

/// <summary>Read-only view of this frame's input, latched from <see cref="InputState"/> at the frame's start.</summary>
public static class Input
{
    private static readonly bool[] s_held = new bool[InputState.KeyCount];
    private static readonly bool[] s_down = new bool[InputState.KeyCount];
    private static readonly bool[] s_up = new bool[InputState.KeyCount];
    private static readonly bool[] s_btnHeld = new bool[InputState.ButtonCount];
    private static readonly bool[] s_btnDown = new bool[InputState.ButtonCount];
    private static readonly bool[] s_btnUp = new bool[InputState.ButtonCount];
    private static readonly List<Touch> s_touches = new(10);
    private static Vector2 s_mouse;
    private static Vector2 s_scroll;
    private static string s_inputString = string.Empty;
    private static bool s_anyKeyDown;
    private static bool s_anyKey;

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public static Vector3 mousePosition => new(s_mouse.X, s_mouse.Y, 0f);
    public static Vector2 mouseScrollDelta => s_scroll;
    public static string inputString => s_inputString;
    public static bool anyKeyDown => s_anyKeyDown;
    public static bool anyKey => s_anyKey;
    public static int touchCount => s_touches.Count;
    public static bool touchSupported => true;
    public static bool mousePresent => true;

    public static Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)s_touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {s_touches.Count} touches; index {index}.");
        return s_touches[index];
    }

    public static bool GetMouseButton(int button) => (uint)button < InputState.ButtonCount && s_btnHeld[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < InputState.ButtonCount && s_btnDown[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < InputState.ButtonCount && s_btnUp[button];

    public static bool GetKey(KeyCode key) => InRange(key) && s_held[(int)key];
    public static bool GetKeyDown(KeyCode key) => InRange(key) && s_down[(int)key];
    public static bool GetKeyUp(KeyCode key) => InRange(key) && s_up[(int)key];

    /// <summary>
    /// Accepts 0, unlike SetKey; the lookup for None then simply finds false.
    /// </summary>
    private static bool InRange(KeyCode key) => (uint)key < InputState.KeyCount;

    /// <summary>Takes what the host wrote since the last frame; clears the one-frame events.</summary>
    internal static void Latch()
    {
        // Whole-array copies: this runs every frame over 512 keys.
        InputState.s_keyHeld.CopyTo(s_held, 0);
        InputState.s_keyPressed.CopyTo(s_down, 0);
        InputState.s_keyReleased.CopyTo(s_up, 0);
        InputState.s_buttonHeld.CopyTo(s_btnHeld, 0);
        InputState.s_buttonPressed.CopyTo(s_btnDown, 0);
        InputState.s_buttonReleased.CopyTo(s_btnUp, 0);
        // Worked out from the copies just made, so it must follow them. Mouse buttons count as
        // keys here, touches do not.
        s_anyKeyDown = s_down.AsSpan().Contains(true) || s_btnDown.AsSpan().Contains(true);
        s_anyKey = s_held.AsSpan().Contains(true) || s_btnHeld.AsSpan().Contains(true);
        // Only the press and release flags are cleared. The held arrays stay, since the host
        // reports changes and a key kept down must still read as held next frame.
        Array.Clear(InputState.s_keyPressed);
        Array.Clear(InputState.s_keyReleased);
        Array.Clear(InputState.s_buttonPressed);
        Array.Clear(InputState.s_buttonReleased);
        s_mouse = InputState.s_pointer;
        s_scroll = InputState.s_scroll;
        InputState.s_scroll = default;
        // Builds a new string only when something was typed; quiet frames share the empty one.
        if (InputState.s_text.Length > 0)
        {
            s_inputString = InputState.s_text.ToString();
            InputState.s_text.Clear();
        }
        else
        {
            s_inputString = string.Empty;
        }
        s_touches.Clear();
        foreach (Touch t in InputState.s_touches) s_touches.Add(t);
        // Emptied after the copy, so the host has to call SetTouches for each frame in which
        // fingers are down; otherwise touchCount falls to 0.
        InputState.s_touches.Clear();
    }

    internal static void Reset()
    {
        // Host side first: Latch then copies the empty state over this class's fields. In the
        // other order Latch would bring over the old held keys and leave them readable.
        InputState.Reset();
        Latch();
    }
}
