/*
 * Keeps a lookup from string ids to scene objects and UI rectangles, so that tutorials can point
 * at things they hold no reference to. A component enters itself in TargetManager through
 * Register, on creation, on enable or when SetData gives it an id, and takes itself out through
 * Unregister when it is destroyed. Its own flag says whether it is entered, while the registry's
 * dictionary decides which component holds an id. Components that find no registry go into a
 * static waiting list, which the next registry reads in OnCreate.
 */
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Core;

namespace Zov.Game.Tutorial;

/// <summary>An object that tutorials can point at under a string id, kept in <see cref="TargetManager"/>.</summary>
public class TutorialTargetComponent : MonoBehaviour
{
    /// <summary>
    /// Removal looks the entry up by this value too, so change it through Register(id); overwriting
    /// it while registered would leave the entry under the old id behind.
    /// </summary>
    public string? _id;
    public bool _autoRegister;
    public bool _autoUnregister;
    public bool _isRegistered;

    public string? Id => _id;

    protected override void Awake()
    {
        // A copy (a screen made from its template) holds nothing yet, whatever its original held.
        _isRegistered = false;
    }

    /// <summary>The object the target stands for.</summary>
    public virtual GameObject? TargetObject => gameObject;

    public void Register(string id)
    {
        // Unregister must run while _id still holds the old value: going from "a" to "b" removes
        // "a" first, then adds "b". With an unchanged id the entry stays and Register() returns
        // early.
        if (id != _id) Unregister();
        _id = id;
        Register();
    }

    public void Register()
    {
        // Makes repeated calls harmless, such as a provider that registers in Awake and again in
        // OnEnable through _autoRegister.
        if (string.IsNullOrEmpty(_id) || _isRegistered) return;
        // The registry is made on first use; it is none only once released (at quit).
        var registry = TargetManager.Instance;
        if (registry == null)
        {
            TargetManager.HandleTargetsBeforeInit(this);
            return;
        }
        _isRegistered = registry.TryRegisterTarget(this);
    }

    public void Unregister()
    {
        if (string.IsNullOrEmpty(_id)) return;
        if (!_isRegistered)
        {
            // A target still waiting for the registry must not be taken over once it is gone.
            TargetManager.ForgetWaiting(this);
            return;
        }
        // Checking Available first keeps a removal from creating a registry just to take something
        // out of it; with none, the flag simply clears.
        var registry = TargetManager.Available ? TargetManager.Instance : null;
        _isRegistered = registry != null && !registry.TryUnregisterTarget(this);
    }

    protected override void OnEnable()
    {
        if (_autoRegister) Register();
    }

    protected override void OnDisable()
    {
        if (_autoUnregister) Unregister();
    }

    protected override void OnDestroy()
    {
        // Runs whatever _autoUnregister says, since that flag only governs disabling.
        Unregister();
    }
}

/// <summary>A target that registers itself under its id when it is created.</summary>
public class TutorialTargetProvider : TutorialTargetComponent
{
    protected override void Awake()
    {
        // The base call clears the copied _isRegistered flag and so must come first; a copy of a
        // registered object would otherwise skip its own registration.
        base.Awake();
        OnProviderCreate();
    }

    /// <summary>
    /// Does nothing while _id is empty, as on a component just added from code; SetData registers
    /// it later.
    /// </summary>
    protected virtual void OnProviderCreate() => Register();
}

/// <summary>The target kind game code uses: a rectangle and the canvas rectangle it lives in.</summary>
public class TutorialUIElementProvider : TutorialTargetProvider
{
    public RectTransform? _rectTransform;
    public RectTransform? _canvasRectTransform;

    public RectTransform? RectTransform => _rectTransform;
    public RectTransform? CanvasRectTransform => _canvasRectTransform;

    /// <summary>The object of the rectangle; a scene object (a kitchen item) without one stands for itself.</summary>
    public override GameObject? TargetObject => _rectTransform != null ? _rectTransform.gameObject : gameObject;

    public float CanvasScale => _rectTransform != null && _canvasRectTransform != null ? _canvasRectTransform.localScale.X : 1f;

    public Vector2 CanvasSpacePosition
    {
        get
        {
            // Zero also stands for a missing rectangle, so it cannot be told apart from a target
            // at the canvas origin.
            if (_rectTransform == null || _canvasRectTransform == null) return Vector2.Zero;
            // Turns the world position into the canvas's own units: with an unrotated canvas at
            // (100, 50) and an overall scale of 2, a rectangle at (300, 250) gives (100, 100).
            var local = _canvasRectTransform.InverseTransformPoint(_rectTransform.position);
            return new Vector2(local.X, local.Y);
        }
    }

    /// <summary>Makes the object a target: stores both rectangles, then registers under <paramref name="id"/>.</summary>
    public void SetData(string id, RectTransform? rectTransform, RectTransform? canvasRectTransform)
    {
        // Both rectangles are set before registering, so a lookup by id does not meet a newly
        // entered target without them.
        _rectTransform = rectTransform;
        _canvasRectTransform = canvasRectTransform;
        Register(id);
    }

    public void SetCanvasRectTransform(RectTransform? canvasRectTransform) => _canvasRectTransform = canvasRectTransform;
}

/// <summary>The registry of tutorial targets by id; one component per id, the newest wins.</summary>
public class TargetManager : MonoSingleton<TargetManager>
{
    /// <summary>
    /// Static because it fills while no registry instance exists; a later component with the same
    /// id replaces the earlier one.
    /// </summary>
    private static Dictionary<string, TutorialTargetComponent>? _waitingForRegisterTargets;
    private Dictionary<string, TutorialTargetComponent> _tutorialTargetComponents = new(StringComparer.Ordinal);
    public bool showLog;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The fresh dictionary must be in place before the waiting targets are added, or they
        // would be lost with the old one.
        _tutorialTargetComponents = new Dictionary<string, TutorialTargetComponent>(StringComparer.Ordinal);
        HandleWaitingTargets();
    }

    public bool TryRegisterTarget(TutorialTargetComponent? component)
    {
        if (component == null || string.IsNullOrEmpty(component.Id)) return false;
        var id = component.Id!;
        if (showLog && _tutorialTargetComponents.TryGetValue(id, out var old) && old.IsAlive() && old != component)
            ZovLog.VerboseLog("[Info]", "[Tutorial]", "Tutorial target with id '" + id + "' already registered, replace with the new one.");
        // Overwrites any earlier holder without telling it, which is why TryUnregisterTarget
        // compares holders.
        _tutorialTargetComponents[id] = component;
        if (showLog)
            ZovLog.VerboseLog("[Info]", "[Tutorial]", "Tutorial target with id '" + id + "' registered successfully, GameObject is:" + component.gameObject.name);
        return true;
    }

    public bool TryUnregisterTarget(TutorialTargetComponent? component)
    {
        if (component == null || string.IsNullOrEmpty(component.Id)) return false;
        var id = component.Id!;
        if (!_tutorialTargetComponents.TryGetValue(id, out var held)) return false;
        // If A and then B registered under "x", A's removal finds B here and leaves B's entry
        // alone.
        if (held != component)
        {
            if (showLog) ZovLog.VerboseLog("[Info]", "[Tutorial]", "Tutorial target with id '" + id + "' unregistered failed, already replaced by other GameObject");
            return false;
        }
        if (showLog)
            ZovLog.VerboseLog("[Info]", "[Tutorial]", "Tutorial target with id '" + id + "' unregistered successfully, GameObject is:" + component.gameObject.name);
        return _tutorialTargetComponents.Remove(id);
    }

    public bool TryGetTarget(string id, out TutorialTargetComponent? component)
    {
        component = null;
        // The null test comes first because a dictionary lookup throws on a null key.
        return id != null && _tutorialTargetComponents.TryGetValue(id, out component);
    }

    public bool TryGetTarget<T>(string id, out T? component) where T : TutorialTargetComponent
    {
        component = null;
        // An id held by a component of another type counts as not found, and the out value stays
        // null.
        if (id == null || !_tutorialTargetComponents.TryGetValue(id, out var found) || found is not T typed) return false;
        component = typed;
        return true;
    }

    public static void HandleTargetsBeforeInit(TutorialTargetComponent component)
    {
        if (string.IsNullOrEmpty(component.Id)) return;
        (_waitingForRegisterTargets ??= new Dictionary<string, TutorialTargetComponent>(StringComparer.Ordinal))[component.Id!] = component;
    }

    public static void UnregisterWaitingForRegisterTargets(TutorialTargetComponent component)
    {
        if (!string.IsNullOrEmpty(component.Id)) _waitingForRegisterTargets?.Remove(component.Id!);
    }

    internal static void ForgetWaiting(TutorialTargetComponent component)
    {
        // Compares the component as well as the id, so a newer one waiting under the same id keeps
        // its place.
        if (_waitingForRegisterTargets != null && !string.IsNullOrEmpty(component.Id)
            && _waitingForRegisterTargets.TryGetValue(component.Id!, out var waiting) && waiting == component)
            _waitingForRegisterTargets.Remove(component.Id!);
    }

    public void HandleWaitingTargets()
    {
        if (_waitingForRegisterTargets == null) return;
        // Targets destroyed while waiting are passed over.
        foreach (var waiting in _waitingForRegisterTargets.Values)
            if (waiting.IsAlive()) TryRegisterTarget(waiting);
        _waitingForRegisterTargets.Clear();
    }

    public void ClearTutorialTargetComponents() => _tutorialTargetComponents.Clear();
}
