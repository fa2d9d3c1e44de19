/*
 * Holds an on/off state that clicks and submits flip, and lets a group keep its registered toggles
 * exclusive. A change enters through Toggle.Set, which stores the new state and then asks the
 * group to switch the others off; each of those runs its own Set before the first toggle redraws
 * and notifies. Toggles belong to the group's list while enabled: OnEnable registers them and
 * OnDisable removes them.
 */
namespace Zov.Engine.UI;

/// <summary>An on/off control. In a group, turning one on turns the others off first (their callbacks run before this one's).</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public class ToggleEvent : UIEvent<bool> { }

    bool mIsOn;
    ToggleGroup? mGroup;
    ToggleEvent mOnValueChanged = new();

    Graphic? mGraphic;

    /// <summary>Shown while the toggle is on (the check mark).</summary>
    public Graphic? graphic
    {
        get => mGraphic;
        set { mGraphic = value; PlayEffect(); }
    }

    public ToggleEvent onValueChanged
    {
        get => mOnValueChanged;
        set => mOnValueChanged = value ?? new ToggleEvent();
    }

    public ToggleGroup? group
    {
        get => mGroup;
        set
        {
            if (ReferenceEquals(mGroup, value)) return;
            mGroup?.UnregisterToggle(this);
            mGroup = value;
            // A disabled toggle is only remembered here; its OnEnable does the registration later.
            if (mGroup != null && isActiveAndEnabled) mGroup.RegisterToggle(this);
            if (mGroup != null && mIsOn && isActiveAndEnabled) mGroup.NotifyToggleOn(this);
        }
    }

    public bool isOn
    {
        get => mIsOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void RemapReferences(CloneMap map)
    {
        base.RemapReferences(map);
        mOnValueChanged = (ToggleEvent)mOnValueChanged.CloneFor(map);
    }

    void Set(bool value, bool sendCallback)
    {
        if (mIsOn == value) return;
        bool old = mIsOn;
        // Stored before the group is consulted, because AnyTogglesOn and the nested Set calls of
        // the other toggles read this state. While this toggle already counts as on, the others
        // are free to go off.
        mIsOn = value;
        if (mGroup != null && mGroup.isActiveAndEnabled && IsActive())
        {
            // Turning off the last toggle that is on: mIsOn becomes false, AnyTogglesOn finds
            // none, and without allowSwitchOff the state goes back to true. It then equals old, so
            // no callback is sent.
            if (mIsOn || (!mGroup.AnyTogglesOn() && !mGroup.allowSwitchOff))
            {
                mIsOn = true;
                mGroup.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect();
        // A group that keeps this toggle on leaves the value as it was: nothing to report.
        if (sendCallback && mIsOn != old) mOnValueChanged.Invoke(mIsOn);
    }

    void PlayEffect()
    {
        // A duration of zero makes the mark switch at once instead of fading.
        if (mGraphic != null && mGraphic.IsAlive()) mGraphic.CrossFadeAlpha(mIsOn ? 1f : 0f, 0f, true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (mGroup != null)
        {
            mGroup.RegisterToggle(this);
            // Enabling an already-on toggle switches its rivals off silently, unlike joining a
            // group through the property, which lets their callbacks run.
            if (mIsOn) mGroup.NotifyToggleOn(this, false);
        }
        PlayEffect();
    }

    protected override void OnDisable()
    {
        mGroup?.UnregisterToggle(this);
        base.OnDisable();
    }

    void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}

/// <summary>Keeps at most one of its toggles on.</summary>
public class ToggleGroup : UIBehaviour
{
    readonly List<Toggle> mToggles = new();

    /// <summary>Whether the toggle that is on may be turned off by a click, leaving none on.</summary>
    public bool allowSwitchOff { get; set; }

    public void RegisterToggle(Toggle toggle)
    {
        // Registration can come from both the group setter and OnEnable, so duplicates are
        // filtered here.
        if (!mToggles.Contains(toggle)) mToggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => mToggles.Remove(toggle);

    /// <summary>Turns every other toggle off (with their callbacks when asked).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (int i = 0; i < mToggles.Count; i++)
        {
            var t = mToggles[i];
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < mToggles.Count; i++)
            if (mToggles[i].isOn) return true;
        return false;
    }

    /// <summary>
    /// Evaluated lazily: each step reads the toggles' state at that moment, not when the method was
    /// called.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        for (int i = 0; i < mToggles.Count; i++)
            if (mToggles[i].isOn) yield return mToggles[i];
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < mToggles.Count; i++)
            if (mToggles[i].isOn) return mToggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Without this, Set would turn the last toggle back on. The caller's setting is restored
        // after the loop.
        allowSwitchOff = true;
        for (int i = 0; i < mToggles.Count; i++)
        {
            if (sendCallback) mToggles[i].isOn = false;
            else mToggles[i].SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }
}
