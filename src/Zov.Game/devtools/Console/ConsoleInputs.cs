using Zov.Engine;

namespace ConsoleUtility;

/// <summary>
/// Keys and multi-finger touches: backslash (or a fourth finger) opens and closes the console, tab
/// cycles the views, the arrows browse the history, page up and down (or two and one fingers)
/// scroll, return runs the line. Every request fires once, in the frame its key goes down or the
/// finger count changes to its value.
/// </summary>
public class LegacyConsoleInput : ConsoleInput
{
    public KeyCode ToggleKey = KeyCode.Backslash;
    public KeyCode CycleViewKey = KeyCode.Tab;
    public KeyCode PreviousCommandKey = KeyCode.UpArrow;
    public KeyCode NextCommandKey = KeyCode.DownArrow;
    public KeyCode ScrollUpKey = KeyCode.PageUp;
    public KeyCode ScrollDownKey = KeyCode.PageDown;
    public KeyCode ValidateKey = KeyCode.Return;
    public int mLastTouchCount;

    private bool TouchBecame(int count) => Input.touchCount == count && Input.touchCount != mLastTouchCount;

    public override bool toggle => Input.GetKeyDown(ToggleKey) || (Input.touchCount >= 4 && Input.touchCount != mLastTouchCount);
    public override bool cycleView => Input.GetKeyDown(CycleViewKey);
    public override bool previousCommand => Input.GetKeyDown(PreviousCommandKey);
    public override bool nextCommand => Input.GetKeyDown(NextCommandKey);
    public override bool scrollUp => Input.GetKeyDown(ScrollUpKey) || TouchBecame(2);
    public override bool scrollDown => Input.GetKeyDown(ScrollDownKey) || TouchBecame(1);
    public override bool validate => Input.GetKeyDown(ValidateKey);
    public override bool ctrl => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
    public override bool shift => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    /// <summary>Records this frame's finger count after the console has read the requests.</summary>
    public override void AfterPoll() => mLastTouchCount = Input.touchCount;
}

/// <summary>A source for another input system; it asks for nothing.</summary>
public class InputSystemConsoleInput : ConsoleInput
{
    public override bool toggle => false;
    public override bool cycleView => false;
    public override bool previousCommand => false;
    public override bool nextCommand => false;
    public override bool scrollUp => false;
    public override bool scrollDown => false;
    public override bool validate => false;
    public override bool ctrl => false;
    public override bool shift => false;
}
