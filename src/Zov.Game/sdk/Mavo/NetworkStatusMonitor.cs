/*
 * Turns a polled network status into two callbacks and a small saved state. Run calls Check at a
 * fixed interval; Check asks the probe given to the constructor, compares the answer with the last
 * status, raises the callbacks that apply and then records the new state in PlayerPrefs. The
 * constructor loads that state, so both comparisons carry over from an earlier run. MachineStatus
 * is static, has the signature of a probe and uses none of the instance state.
 */
using System.Collections;
using System.Globalization;
using System.Net.NetworkInformation;
using Zov.Engine;

namespace Mavo;

/// <summary>
/// Watches the machine's network every 10 seconds: reports each change of status and, once per UTC
/// day, the first time the device is found offline. Its state is saved under "mavo_network_monitor_data".
/// </summary>
public sealed class NetworkStatusMonitor
{
    public const string Tag = "[NET]";
    public const string kSaveKey = "mavo_network_monitor_data";
    public const float CHECK_STATUS_INTERVAL_SECOND = 10f;
    public const string kNone = "none";
    public const string kWifi = "wifi";
    public const string kMobile = "mobile";
    public const string kNotSet = "not_set";

    /// <summary>
    /// Stands for "never reported": it lies on another day than the present one, so the first
    /// offline check reports.
    /// </summary>
    private static readonly DateTime sEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly Func<string> _probe;
    /// <summary>
    /// Has to return UTC, because the saved date is read back as UTC and the two are compared by
    /// calendar day.
    /// </summary>
    private readonly Func<DateTime> _utcNow;
    private readonly Action<string>? _onStatusChange;
    private readonly Action<string>? _onFirstOffline;
    /// <summary>
    /// Differs from the three real statuses, so without saved state the first successful check
    /// counts as a change.
    /// </summary>
    private string _lastStatus = kNotSet;
    private DateTime _lastTriggerDate = sEpoch;

    public NetworkStatusMonitor(Func<string> probe, Action<string>? onStatusChange, Action<string>? onFirstOffline, Func<DateTime>? utcNow = null)
    {
        _probe = probe;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _onStatusChange = onStatusChange;
        _onFirstOffline = onFirstOffline;
        Load();
    }

    public string LastStatus => _lastStatus;

    public DateTime LastTriggerDate => _lastTriggerDate;

    /// <summary>The saved text: status and trigger date (round-trip format, invariant culture).</summary>
    public string SaveText => _lastStatus + "|" + _lastTriggerDate.ToString("o", CultureInfo.InvariantCulture);

    private void Load()
    {
        var text = PlayerPrefs.GetString(kSaveKey, string.Empty);
        if (string.IsNullOrEmpty(text))
            return;
        var parts = text.Split('|');
        // The two styles keep the date in UTC; a shift to local time could move it across midnight
        // and upset the day comparison. Text that does not parse leaves "not_set" and the epoch,
        // as on a first run.
        if (parts.Length >= 2 && DateTime.TryParse(parts[1], CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date))
        {
            _lastStatus = parts[0];
            _lastTriggerDate = date;
        }
        else
        {
            MavoSDK.LogW(Tag + " --- saved state could not be read: " + text);
        }
    }

    /// <summary>Checks at once and then every 10 seconds of scaled time.</summary>
    public IEnumerator Run()
    {
        while (true)
        {
            Check();
            yield return new WaitForSeconds(CHECK_STATUS_INTERVAL_SECOND);
        }
    }

    public void Check()
    {
        string status;
        try
        {
            // A probe that throws gives no answer, which is not the same as offline: the check
            // ends with status, date and saved text untouched.
            status = _probe();
        }
        catch (Exception e)
        {
            MavoSDK.LogW(Tag + " --- network status unknown: " + e.Message);
            return;
        }
        // Runs before _lastStatus is replaced, so a callback that reads LastStatus still gets the
        // previous status.
        if (status != _lastStatus)
            _onStatusChange?.Invoke(status);
        var now = _utcNow();
        // The year is compared too because day numbers repeat: a report on day 65 of one year
        // would otherwise suppress the one on day 65 of the next.
        if (status == kNone && (now.Year != _lastTriggerDate.Year || now.DayOfYear != _lastTriggerDate.DayOfYear))
        {
            MavoSDK.LogI(Tag + " --- Report Offline: " + _lastStatus);
            // Passes the status from before this check, such as "wifi" when the link has just
            // dropped, so the field may be replaced only afterwards.
            _onFirstOffline?.Invoke(_lastStatus);
            _lastTriggerDate = now;
            _lastStatus = status;
            PlayerPrefs.SetString(kSaveKey, SaveText);
            // Written out at once, so that a restart on the same day finds the trigger date and
            // does not report again.
            PlayerPrefs.Save();
            return;
        }
        _lastStatus = status;
        PlayerPrefs.SetString(kSaveKey, SaveText);
    }

    /// <summary>The reachability name of a status.</summary>
    public static string ReachabilityName(string status) => status switch
    {
        kWifi => "ReachableViaLocalAreaNetwork",
        kMobile => "ReachableViaCarrierDataNetwork",
        _ => "NotReachable",
    };

    /// <summary>
    /// The machine's status: "wifi" with a working local network interface, "mobile" with only a
    /// carrier link, else "none". A forced status (setting or ZOV_SDK_NETWORK) wins.
    /// </summary>
    public static string MachineStatus()
    {
        var forced = MavoStandInSettings.Current.ForcedNetworkStatus;
        // Returned as it stands, without a comparison with the constants; ReachabilityName maps an
        // unknown text to "NotReachable".
        if (!string.IsNullOrEmpty(forced))
            return forced;
        bool mobile = false;
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up)
                continue;
            switch (nic.NetworkInterfaceType)
            {
                case NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel or NetworkInterfaceType.Unknown:
                    continue;
                case NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2:
                    mobile = true;
                    continue;
                // Ethernet and the other types not listed above count as "wifi" and end the
                // search. A carrier link only sets the flag, since a later interface may still be
                // a local one.
                default:
                    return kWifi;
            }
        }
        return mobile ? kMobile : kNone;
    }
}
