/*
 * Holds or delivers events, properties and ids, one driver per back-end. AbstractEventDriver owns
 * the buffers and the ready flag, and its subclasses supply only the sending of a single item.
 * Until TriggerFlush, events queue up while properties and ids keep the latest value per name; the
 * flush then sends ids, properties and events in that order, and later calls go straight out.
 * MavoEventDriver forwards to MavoAnalytics, and the other three write to AnalyticsSink.
 * MidWarePropertiesManager sets each value on two drivers at once, and WriteHeldToSink drains what
 * was never flushed.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace Mavo;

/// <summary>One event on its way to the back-ends.</summary>
public sealed class TrackingEvent
{
    public TrackingEvent(string eventName, Dictionary<string, object>? data, Analytics.EventSetting setting, int priority)
    {
        EventName = eventName;
        Data = data;
        Setting = setting;
        Priority = priority;
    }

    public string EventName { get; }

    public Dictionary<string, object>? Data { get; }

    /// <summary>
    /// Used for the log text only; the choice of drivers has already been made when the event
    /// reaches one.
    /// </summary>
    public Analytics.EventSetting Setting { get; }

    public int Priority { get; }

    /// <summary>The value a Facebook app event sums, when it has one.</summary>
    public double? ValueToSum { get; init; }

    /// <summary>The text form for logs: identifiers hidden.</summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "eventName: {0}, data: {1}, setting: {2}, priority: {3}",
            EventName, MavoSDKUtils.ToJson(Data, true), Setting, Priority);
}

/// <summary>
/// One analytics back-end: events and properties go out at once while it is ready and are held
/// until then. The event buffer is capped; the oldest events give way.
/// </summary>
public abstract class AbstractEventDriver
{
    public const int kMaxBufferedEvents = 500;

    /// <summary>
    /// A plain queue without a lock, so adding, flushing and draining must not overlap on different
    /// threads.
    /// </summary>
    protected readonly Queue<TrackingEvent> _eventBuffer = new();
    protected readonly ConcurrentDictionary<string, string> _userPropertyMap = new();
    /// <summary>
    /// Id reports waiting for the back-end, by property name. Setting an id again replaces its
    /// entry, so only the last value is reported.
    /// </summary>
    protected readonly Dictionary<string, (Action<string> action, string value)> _predefinedPropertyDelayedActions = new();
    protected bool _isDriverReady;
    private int _droppedEvents;

    /// <summary>The back-end's name in the analytics sink.</summary>
    public abstract string BackendName { get; }

    public bool IsReady => _isDriverReady;

    public int BufferedEventCount => _eventBuffer.Count;

    public int DroppedEventCount => _droppedEvents;

    public virtual void TriggerFlush()
    {
        // Set before the flush, so anything added while the backlog is being sent goes straight
        // out instead of into buffers that are being emptied. Nothing sets the flag back, and a
        // second flush finds only empty buffers.
        _isDriverReady = true;
        FlushAll();
    }

    public virtual void AddEvent(TrackingEvent trackingEvent)
    {
        if (_isDriverReady)
        {
            FlushTrackingEvent(trackingEvent);
            return;
        }
        // With 500 events held, the next one removes the oldest and the count stays at 500.
        if (_eventBuffer.Count >= kMaxBufferedEvents)
        {
            _eventBuffer.Dequeue();
            // The counter is 0 only at the first loss, so the warning appears once per driver
            // while the count goes on rising.
            if (_droppedEvents++ == 0)
                MavoSDK.LogW(Analytics.Tag + " --- " + BackendName + " is not ready and holds " + kMaxBufferedEvents + " events; the oldest give way");
        }
        _eventBuffer.Enqueue(trackingEvent);
    }

    public virtual void AddProperty(string key, string value)
    {
        // While closed, a repeated key overwrites its value: "network" set to "wifi" and then
        // "none" sends only "none" at the flush.
        if (_isDriverReady)
            SetUserProperty(key, value);
        else
            _userPropertyMap[key] = value;
    }

    public abstract void FlushTrackingEvent(TrackingEvent trackingEvent);

    public abstract void SetUserProperty(string key, string value);

    public abstract void ReportUid(string id);

    public abstract void ReportDeviceId(string id);

    public abstract void ReportAdjustId(string id);

    public abstract void ReportGoogleAdId(string id);

    public abstract void ReportAndroidId(string id);

    public abstract void ReportIDFV(string id);

    public abstract void ReportIDFA(string id);

    public void AddEvent(string eventName, Dictionary<string, object>? data, Analytics.EventSetting setting, int priority) =>
        AddEvent(new TrackingEvent(eventName, data, setting, priority));

    public void SetUid(string id) => Predefined("user_id", ReportUid, id);

    public void SetDeviceId(string id) => Predefined("device_id", ReportDeviceId, id);

    public void SetAdjustId(string id) => Predefined("adjust_id", ReportAdjustId, id);

    public void SetGoogleAdId(string id) => Predefined("ad_id", ReportGoogleAdId, id);

    public void SetAndroidId(string id) => Predefined("android_id", ReportAndroidId, id);

    public void SetIDFV(string id) => Predefined("idfv", ReportIDFV, id);

    public void SetIDFA(string id) => Predefined("idfa", ReportIDFA, id);

    public void FlushAll()
    {
        // Ids go first and events last, so the back-end knows the user before it receives the held
        // events. The loop runs over a copy, since a dictionary must not gain entries while it is
        // being enumerated.
        foreach (var (name, (action, value)) in _predefinedPropertyDelayedActions.ToArray())
        {
            MavoSDK.LogI("[ANU][GA] --- FlushAll predefined Properties: " + name + ":" + MavoSDKUtils.ForLog(name, value));
            action(value);
        }
        _predefinedPropertyDelayedActions.Clear();
        foreach (var key in _userPropertyMap.Keys.ToArray())
        {
            // Removing and reading in one step takes the newest value and skips a key that has
            // gone since the copy of the keys was made.
            if (!_userPropertyMap.TryRemove(key, out var value))
                continue;
            MavoSDK.LogI("[ANU][GA] --- FlushAll Properties: " + key + ":" + MavoSDKUtils.ForLog(key, value));
            SetUserProperty(key, value);
        }
        while (_eventBuffer.Count > 0)
        {
            // Taken out before it is sent, so an event whose sending throws is not sent again by a
            // later flush.
            var trackingEvent = _eventBuffer.Dequeue();
            MavoSDK.LogI("[ANU][GA] --- FlushAll Events: " + trackingEvent);
            FlushTrackingEvent(trackingEvent);
        }
    }

    /// <summary>At quit: what the back-end never received goes to the sink, marked as held.</summary>
    public int WriteHeldToSink()
    {
        // Delayed id reports are neither written nor counted here. Ids set through
        // MidWarePropertiesManager are also in the property map, so their values still reach the
        // sink.
        int count = 0;
        foreach (var (key, value) in _userPropertyMap.ToArray())
        {
            AnalyticsSink.WriteProperty(BackendName, key, value, held: true);
            count++;
        }
        _userPropertyMap.Clear();
        while (_eventBuffer.Count > 0)
        {
            var held = _eventBuffer.Dequeue();
            // Written directly and not through FlushTrackingEvent, so the filters and conversions
            // of the subclasses do not apply: an Adjust event without a token is recorded here
            // too.
            AnalyticsSink.WriteEvent(BackendName, held.EventName, held.Data, held.Priority, held: true, valueToSum: held.ValueToSum);
            count++;
        }
        return count;
    }

    private void Predefined(string name, Action<string> report, string id)
    {
        // The report method is stored together with the id, so the flush can call it without
        // knowing which id it is.
        if (_isDriverReady)
            report(id);
        else
            _predefinedPropertyDelayedActions[name] = (report, id);
    }
}

/// <summary>The publisher's own analytics service.</summary>
public sealed class MavoEventDriver : AbstractEventDriver
{
    public override string BackendName => "mavo";

    /// <summary>
    /// Calls the service without checking that it is ready; that rests on
    /// Analytics.ShouldFlushMavoEvents, which opens this driver only afterwards.
    /// </summary>
    public override void FlushTrackingEvent(TrackingEvent trackingEvent) =>
        MavoAnalytics.Instance.LogEvent(trackingEvent.EventName, trackingEvent.Data, trackingEvent.Priority);

    public override void SetUserProperty(string key, string value) => MavoAnalytics.Instance.SetUserProperty(key, value);

    public override void ReportUid(string id) => MavoAnalytics.Instance.SetUid(id);

    public override void ReportDeviceId(string id) => MavoAnalytics.Instance.SetDeviceId(id);

    public override void ReportAdjustId(string id) => MavoAnalytics.Instance.SetAdjustId(id);

    public override void ReportGoogleAdId(string id) => MavoAnalytics.Instance.SetAdId(id);

    public override void ReportAndroidId(string id) => MavoAnalytics.Instance.SetAndroidId(id);

    public override void ReportIDFV(string id) => MavoAnalytics.Instance.SetIDFV(id);

    public override void ReportIDFA(string id) => MavoAnalytics.Instance.SetIDFA(id);
}

/// <summary>Drivers that take events only and no ids (each may take what it supports).</summary>
public abstract class EventOnlyDriver : AbstractEventDriver
{
    /// <summary>
    /// The empty bodies let the base class flush any driver the same way: a held property or id is
    /// removed and simply goes nowhere unless a subclass overrides the method.
    /// </summary>
    public override void SetUserProperty(string key, string value)
    {
    }

    public override void ReportUid(string id)
    {
    }

    public override void ReportDeviceId(string id)
    {
    }

    public override void ReportAdjustId(string id)
    {
    }

    public override void ReportGoogleAdId(string id)
    {
    }

    public override void ReportAndroidId(string id)
    {
    }

    public override void ReportIDFV(string id)
    {
    }

    public override void ReportIDFA(string id)
    {
    }
}

/// <summary>Firebase Analytics; the local stand-in delivers to the sink.</summary>
public sealed class FirebaseEventDriver : EventOnlyDriver
{
    public override string BackendName => "firebase";

    /// <summary>The Firebase user id last set.</summary>
    public string? UserId { get; private set; }

    public override void FlushTrackingEvent(TrackingEvent trackingEvent)
    {
        MavoSDK.LogI("[SDK] --- Firebase logEvent: " + trackingEvent.EventName);
        Dictionary<string, object>? parameters = null;
        // Missing or empty data leaves the parameters null, so no empty dictionary is built.
        if (trackingEvent.Data is { Count: > 0 } data)
        {
            parameters = new Dictionary<string, object>(data.Count);
            // Converts into a new dictionary, because the event's data is shared with the other
            // drivers. An int 5 becomes a long 5, a float 1.5 a double, true the text "True" and
            // null an empty text.
            foreach (var (key, value) in data)
                parameters[key] = Convert(value);
        }
        AnalyticsSink.WriteEvent(BackendName, trackingEvent.EventName, parameters, trackingEvent.Priority);
    }

    /// <summary>Texts stay texts, whole numbers become 64-bit integers, other numbers doubles, the rest its text.</summary>
    public static object Convert(object? value) => value switch
    {
        string s => s,
        int or long or short or byte or uint or sbyte or ushort => System.Convert.ToInt64(value, CultureInfo.InvariantCulture),
        float or double or decimal => System.Convert.ToDouble(value, CultureInfo.InvariantCulture),
        null => string.Empty,
        _ => System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty,
    };

    /// <summary>
    /// Overrides the empty base method, so ids without a report of their own here, such as
    /// adjust_id, still arrive as user properties.
    /// </summary>
    public override void SetUserProperty(string key, string value) => AnalyticsSink.WriteProperty(BackendName, key, value);

    public override void ReportUid(string id) => UserId = id;
}

/// <summary>Adjust: only events with a token in the Adjust event table are tracked.</summary>
public sealed class AdjustEventDriver : EventOnlyDriver
{
    public override string BackendName => "adjust";

    public override void FlushTrackingEvent(TrackingEvent trackingEvent)
    {
        // The token is looked up when the event is sent, not when it is added. Events without one
        // therefore also take up room in the buffer while the driver is closed, and are dropped
        // only at the flush.
        var token = Analytics.CreateAdjustEvent(trackingEvent.EventName);
        if (token == null)
            return;
        MavoSDK.LogI("[SDK] --- Adjust logEvent: " + trackingEvent.EventName);
        AnalyticsSink.WriteEvent(BackendName, trackingEvent.EventName, trackingEvent.Data, trackingEvent.Priority, token: token);
    }
}

/// <summary>Facebook app events, sent while the Facebook client is available.</summary>
public sealed class FBEventDriver : EventOnlyDriver
{
    public override string BackendName => "facebook";

    public override void FlushTrackingEvent(TrackingEvent trackingEvent)
    {
        MavoSDK.LogI("[SDK] --- FB logEvent: " + trackingEvent.EventName);
        // Checked for each event, since an open driver does not mean that the client is available.
        // An event that arrives while it is not is dropped and does not go back to the buffer.
        if (!MavoSDK.FacebookService.IsAvailable)
            return;
        AnalyticsSink.WriteEvent(BackendName, trackingEvent.EventName, trackingEvent.Data, trackingEvent.Priority,
            valueToSum: trackingEvent.ValueToSum);
    }
}

/// <summary>Sets the predefined properties (ids and the rest) on the own and the Firebase drivers.</summary>
public sealed class MidWarePropertiesManager
{
    private readonly AbstractEventDriver _mavo;
    private readonly AbstractEventDriver _firebase;

    public MidWarePropertiesManager(AbstractEventDriver mavo, AbstractEventDriver firebase)
    {
        _mavo = mavo;
        _firebase = firebase;
    }

    public void Set(string property, string? value, bool skipWhenEmpty, Action<AbstractEventDriver, string>? idSetter = null)
    {
        // Keeps an unknown id from overwriting a known one. With skipWhenEmpty false the call
        // continues, and null becomes empty text below.
        if (skipWhenEmpty && string.IsNullOrEmpty(value))
            return;
        value ??= string.Empty;
        _mavo.AddProperty(property, value);
        _firebase.AddProperty(property, value);
        if (idSetter != null)
        {
            // An id travels twice: SetUid("u1") sets the property user_id to "u1" on both drivers
            // and then calls SetUid on each, which for Firebase fills UserId. A closed driver
            // holds both forms, in separate maps.
            idSetter(_mavo, value);
            idSetter(_firebase, value);
        }
    }
}
