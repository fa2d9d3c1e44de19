using System.Numerics;
using Raylib_cs;

namespace Zov.Engine.Raylib;

/// <summary>Feeds the window's mouse, touches, keys, typed text and scroll into <see cref="InputState"/>.</summary>
public sealed class RaylibInput : IDisposable
{
    // (raylib key code, engine key)
    static readonly (int rl, KeyCode key)[] Keys = BuildKeys();
    readonly Touch[] touches = new Touch[10];
    readonly Vector2[] lastTouch = new Vector2[10];
    readonly int[] lastIds = new int[10];
    int lastTouchCount;

    static (int, KeyCode)[] BuildKeys()
    {
        var k = new List<(int, KeyCode)>
        {
            (32, KeyCode.Space), (39, KeyCode.Quote), (44, KeyCode.Comma), (45, KeyCode.Minus), (46, KeyCode.Period),
            (47, KeyCode.Slash), (59, KeyCode.Semicolon), (61, KeyCode.Equals), (91, KeyCode.LeftBracket),
            (92, KeyCode.Backslash), (93, KeyCode.RightBracket), (96, KeyCode.BackQuote),
            (256, KeyCode.Escape), (257, KeyCode.Return), (258, KeyCode.Tab), (259, KeyCode.Backspace),
            (260, KeyCode.Insert), (261, KeyCode.Delete), (262, KeyCode.RightArrow), (263, KeyCode.LeftArrow),
            (264, KeyCode.DownArrow), (265, KeyCode.UpArrow), (266, KeyCode.PageUp), (267, KeyCode.PageDown),
            (268, KeyCode.Home), (269, KeyCode.End), (335, KeyCode.KeypadEnter),
            (340, KeyCode.LeftShift), (341, KeyCode.LeftControl), (342, KeyCode.LeftAlt),
            (344, KeyCode.RightShift), (345, KeyCode.RightControl), (346, KeyCode.RightAlt),
        };
        for (int i = 0; i < 10; i++)
        {
            k.Add((48 + i, KeyCode.Alpha0 + i));
            k.Add((320 + i, KeyCode.Keypad0 + i));
        }
        for (int i = 0; i < 26; i++) k.Add((65 + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) k.Add((290 + i, KeyCode.F1 + i));
        return k.ToArray();
    }

    /// <summary>Window pixels (top-left origin) to design pixels (bottom-left origin) through the frame's place.</summary>
    public static Vector2 ToDesign(Vector2 window, Rectangle frame, int designWidth, int designHeight)
    {
        float x = (window.X - frame.X) / Math.Max(1f, frame.Width) * designWidth;
        float y = (1f - (window.Y - frame.Y) / Math.Max(1f, frame.Height)) * designHeight;
        return new Vector2(x, y);
    }

    readonly MouseSequencer mouse = new();
    readonly List<ButtonEvent> mouseEvents = new(8);
    readonly ButtonSequencer[] keys = new ButtonSequencer[Keys.Length];
    readonly int[] keyPresses = new int[Keys.Length];
    readonly X11RawButtons? raw;

    /// <param name="rawButtons">Read mouse buttons from the X server's own events where there are any, so a
    /// click shorter than a frame is not lost and each press keeps its own place (false in tests).</param>
    public RaylibInput(bool rawButtons = true)
    {
        for (int i = 0; i < keys.Length; i++) keys[i] = new ButtonSequencer();
        if (rawButtons) raw = X11RawButtons.TryOpen();
    }

    /// <summary>Hands this poll's mouse buttons (0 left, 1 right, 2 middle) to the engine: one state per frame,
    /// so a press and release inside one poll become a down on this frame and an up on the next.</summary>
    public void ApplyButtons(ReadOnlySpan<ButtonPoll> polls)
    {
        mouseEvents.Clear();
        Span<bool> down = stackalloc bool[3];
        for (int b = 0; b < 3 && b < polls.Length; b++)
        {
            mouse.AddCounted(b, polls[b], mouseEvents);
            down[b] = polls[b].down;
        }
        mouse.Next(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mouseEvents), down, Vector2.Zero);
        for (int b = 0; b < 3; b++) InputState.SetMouseButton(b, mouse.Down(b));
    }

    /// <summary>Hands the presses and releases since the last frame, in order and each at its own place (window
    /// pixels, null: the pointer's place now), to the engine: one per frame, with the pointer put at that
    /// event's place on its frame, so a tap followed at once by a move still lands where it was made.</summary>
    public void ApplyMouse(ReadOnlySpan<ButtonEvent> events, ReadOnlySpan<bool> down, Vector2 pointer, Rectangle frame,
        int designWidth, int designHeight)
    {
        mouse.Next(events, down, pointer);
        InputState.SetPointerPosition(ToDesign(mouse.Pointer, frame, designWidth, designHeight));
        for (int b = 0; b < 3; b++) InputState.SetMouseButton(b, mouse.Down(b));
    }

    /// <summary>The same for keys.</summary>
    public void ApplyKey(KeyCode key, ButtonPoll poll)
    {
        int i = Array.FindIndex(Keys, k => k.key == key);
        if (i >= 0) InputState.SetKey(key, keys[i].Next(poll));
    }

    internal void Poll(Rectangle frame, int designWidth, int designHeight)
    {
        mouseEvents.Clear();
        Span<bool> down = stackalloc bool[3];
        if (raw != null)
        {
            var at = Raylib_cs.Raylib.GetWindowPosition();
            raw.Poll(((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()), mouseEvents, down);
        }
        else
        {
            for (int b = 0; b < 3; b++)
            {
                var button = (MouseButton)b;
                var poll = new ButtonPoll(Raylib_cs.Raylib.IsMouseButtonDown(button),
                    Raylib_cs.Raylib.IsMouseButtonPressed(button) ? 1 : 0, Raylib_cs.Raylib.IsMouseButtonReleased(button) ? 1 : 0);
                mouse.AddCounted(b, poll, mouseEvents);
                down[b] = poll.down;
            }
        }
        ApplyMouse(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mouseEvents), down, Raylib_cs.Raylib.GetMousePosition(),
            frame, designWidth, designHeight);
        // The window library reports a held mouse button as a touch too: its own state says which.
        bool anyButton = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right)
            || Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle);

        // The key queue keeps presses that were released again before this poll.
        Array.Clear(keyPresses);
        for (int kp = Raylib_cs.Raylib.GetKeyPressed(); kp != 0; kp = Raylib_cs.Raylib.GetKeyPressed())
        {
            int i = Array.FindIndex(Keys, k => k.rl == kp);
            if (i >= 0) keyPresses[i]++;
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            bool keyDown = Raylib_cs.Raylib.IsKeyDown((KeyboardKey)Keys[i].rl);
            InputState.SetKey(Keys[i].key, keys[i].Next(new ButtonPoll(keyDown, keyPresses[i])));
        }

        for (int cp = Raylib_cs.Raylib.GetCharPressed(); cp != 0; cp = Raylib_cs.Raylib.GetCharPressed())
        {
            if (cp < 0x10000) InputState.AddText((char)cp);
            else if (cp <= 0x10FFFF) InputState.AddText(char.ConvertFromUtf32(cp));
        }
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) InputState.AddText('\b');
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.KpEnter)) InputState.AddText('\n');

        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) InputState.AddScroll(wheel);

        PollTouches(frame, designWidth, designHeight, anyButton);
    }

    void PollTouches(Rectangle frame, int designWidth, int designHeight, bool mouseDown)
    {
        int count = Math.Min(touches.Length, Raylib_cs.Raylib.GetTouchPointCount());
        // On the desktop a held mouse button is also reported as one touch: that one is the mouse.
        if (count == 1 && mouseDown) count = 0;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            int id = Raylib_cs.Raylib.GetTouchPointId(i);
            var pos = ToDesign(Raylib_cs.Raylib.GetTouchPosition(i), frame, designWidth, designHeight);
            int prev = Array.IndexOf(lastIds, id, 0, lastTouchCount);
            var phase = prev < 0 ? TouchPhase.Began : lastTouch[prev] == pos ? TouchPhase.Stationary : TouchPhase.Moved;
            touches[n++] = new Touch { fingerId = id, position = pos, deltaPosition = prev < 0 ? Vector2.Zero : pos - lastTouch[prev], phase = phase, tapCount = 1 };
        }
        // Touches that went away end this frame.
        int ended = n;
        for (int j = 0; j < lastTouchCount && ended < touches.Length; j++)
        {
            bool still = false;
            for (int i = 0; i < n; i++) still |= touches[i].fingerId == lastIds[j];
            if (!still) touches[ended++] = new Touch { fingerId = lastIds[j], position = lastTouch[j], phase = TouchPhase.Ended, tapCount = 1 };
        }
        InputState.SetTouches(touches.AsSpan(0, ended));
        for (int i = 0; i < n; i++)
        {
            lastIds[i] = touches[i].fingerId;
            lastTouch[i] = touches[i].position;
        }
        lastTouchCount = n;
    }

    public void Dispose() => raw?.Dispose();
}
