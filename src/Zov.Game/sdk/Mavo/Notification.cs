/*
 * Answers whether the game may post notifications and asks for that permission.
 * NotificationService is the static entry; it makes a LocalNotificationAgent on first use, unless
 * another agent or null was assigned, and forwards calls to it. The local agent derives its status
 * from SystemAllows on each Init, saves it when it changes, and delivers the result of a request
 * through a callback. Without an agent the service answers "denied".
 */
using System.Globalization;
using Zov.Engine;

namespace Mavo;

public static class NotificationStatus
{
    public const string Granted = "granted";
    public const string Denied = "denied";
    public const string NotDetermined = "not_determined";
}

/// <summary>The system's notification permission as the layer uses it.</summary>
public interface INotificationAgent
{
    void Init();

    string GetStatus();

    bool IsAllowed();

    void RequestPermission(Action<string> callback);
}

/// <summary>
/// The local notification agent: the system's answer and level come from the stand-in settings;
/// the status is saved under "SavedNotiPermStatus" whenever it changes.
/// </summary>
public sealed class LocalNotificationAgent : INotificationAgent
{
    public const string kSaveKey = "SavedNotiPermStatus";

    private bool _initOnce;
    private string _status = NotificationStatus.Denied;
    private Action<string>? _pending;
    /// <summary>
    /// Null until SystemAllows is assigned; from then on the value here outranks the setting for
    /// the life of this agent.
    /// </summary>
    private bool? _systemAllows;

    /// <summary>Whether the system lets the game post; a grant changes it.</summary>
    public bool SystemAllows
    {
        get => _systemAllows ?? MavoStandInSettings.Current.NotificationAllowed;
        set => _systemAllows = value;
    }

    public bool ChannelRegistered { get; private set; }

    public int SystemDialogs { get; private set; }

    public void Init()
    {
        // Only the loading of the saved status happens once. Refresh runs on every call, so
        // GetStatus and RequestPermission work with the present system answer.
        if (!_initOnce)
        {
            _initOnce = true;
            var saved = PlayerPrefs.GetString(kSaveKey, string.Empty);
            _status = string.IsNullOrEmpty(saved) ? NotificationStatus.Denied : saved;
            MavoSDK.LogI("[Noti][AND] --- Notification Service InitPlugins");
        }
        Refresh();
    }

    private void Refresh()
    {
        SetStatus(SystemAllows ? NotificationStatus.Granted : NotificationStatus.Denied);
        MavoSDK.LogW(string.Format(CultureInfo.InvariantCulture, "[SDK][AND] --- UpdateNotiStatus:{0}  |  UserPermissionToPost:{1}", _status, SystemAllows));
    }

    private void SetStatus(string status)
    {
        // The key test matters on a first run: the status starts as "denied", so an unchanged
        // "denied" would otherwise never be saved.
        if (_status == status && PlayerPrefs.HasKey(kSaveKey))
            return;
        _status = status;
        PlayerPrefs.SetString(kSaveKey, status);
        PlayerPrefs.Save();
    }

    public string GetStatus()
    {
        Init();
        return _status;
    }

    public bool IsAllowed() => GetStatus() == NotificationStatus.Granted;

    /// <summary>
    /// The callback runs before this method returns when the status is already granted or the level
    /// is 32 or lower; with a higher level it runs later, from the delayed action.
    /// </summary>
    public void RequestPermission(Action<string> callback)
    {
        Init();
        if (_status == NotificationStatus.Granted)
        {
            callback(NotificationStatus.Granted);
            return;
        }
        _pending = callback;
        try
        {
            int level = MavoStandInSettings.Current.NotificationSystemLevel;
            // Level 32 still takes this branch and is granted without a dialog; 33 goes on to ask.
            if (level <= 32)
            {
                // Has to change along with the status: the next Init calls Refresh, which derives
                // the status from SystemAllows and would turn it back to "denied".
                SystemAllows = true;
                SetStatus(NotificationStatus.Granted);
                MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "[SDK][Noti] --- #2 SDK {0} not requested -> open channel", level));
                ChannelRegistered = true;
                Answer(NotificationStatus.Granted);
                return;
            }
            MavoSDK.LogI(string.Format(CultureInfo.InvariantCulture, "[SDK][Noti] --- #3 SDK {0} :: Ask Post Permission", level));
            SystemDialogs++;
            // Any setting other than "granted" counts as a refusal. The answer is fixed here, so a
            // change of settings during the 0.2 second wait does not alter it.
            var answer = MavoStandInSettings.Current.NotificationAnswer == NotificationStatus.Granted ? NotificationStatus.Granted : NotificationStatus.Denied;
            MavoSDK.Delay(0.2f, () =>
            {
                if (answer == NotificationStatus.Granted)
                    SystemAllows = true;
                SetStatus(answer);
                Answer(answer);
            });
        }
        catch (Exception e)
        {
            MavoSDK.LogE("[SDK][Noti] --- permission request failed: " + e.Message);
        }
    }

    private void Answer(string status)
    {
        var callback = _pending;
        // Cleared before the call, so that a request started inside the callback keeps the entry
        // it has just made.
        _pending = null;
        callback?.Invoke(status);
    }
}

/// <summary>The notification permission service.</summary>
public static class NotificationService
{
    public const string Version = "0.0.1";

    private static bool _initOnce;
    private static INotificationAgent? _agent;
    /// <summary>
    /// Tells "not made yet" from "set to null": after null is assigned, the getter returns null and
    /// does not build a local agent.
    /// </summary>
    private static bool _agentMade;

    /// <summary>The agent; the local one unless a test sets another (null: none).</summary>
    public static INotificationAgent? Agent
    {
        get
        {
            if (!_agentMade)
            {
                _agentMade = true;
                _agent ??= new LocalNotificationAgent();
            }
            return _agent;
        }
        set
        {
            _agentMade = true;
            _agent = value;
            // Lets the next Initialize run Init on the newly assigned agent.
            _initOnce = false;
        }
    }

    internal static void ResetForEngineStart()
    {
        _initOnce = false;
        _agent = null;
        // Without this the getter would keep returning the null set above and never build a new
        // local agent.
        _agentMade = false;
    }

    public static void Initialize()
    {
        if (_initOnce)
            return;
        _initOnce = true;
        Agent?.Init();
    }

    public static string GetStatus()
    {
        Initialize();
        var agent = Agent;
        if (agent == null)
        {
            MavoSDK.LogE("[SDK][Noti] --- Agent is missing, return default status: " + NotificationStatus.Denied);
            return NotificationStatus.Denied;
        }
        return agent.GetStatus();
    }

    /// <summary>
    /// Skips Initialize; the local agent runs its own Init on the way through GetStatus.
    /// </summary>
    public static bool IsPermissionGranted() => Agent?.IsAllowed() ?? false;

    public static void RequestPermission(Action<string> callback)
    {
        var agent = Agent;
        if (agent == null)
        {
            MavoSDK.LogE("[SDK][Noti] --- Agent is missing, return default status: " + NotificationStatus.Denied);
            // The callback is answered even without an agent, so a caller waiting for the result
            // can go on.
            callback(NotificationStatus.Denied);
            return;
        }
        agent.RequestPermission(callback);
    }
}
