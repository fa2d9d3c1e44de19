/*
 * Supplies the build version, opens web pages, runs the store review and prepares the feedback
 * mail, with MavoSDK members as the entry points. Pages and mails pass an address check in
 * MavoWebview and then reach its SystemOpener, which starts the system's browser or mail
 * application. The default review flow uses the same path by opening the store page. The cached
 * version, the rating instance and the replaceable delegates are static, and ResetSupportState
 * puts them back for a new engine start.
 */
using System.Diagnostics;
using Zov.Engine;

namespace Mavo;

/// <summary>The application's build description, read from the packaged "build_info" ("1.2.3-45").</summary>
public sealed class MavoAppVersion
{
    public const string kResourcePath = "build_info";

    public string raw = string.Empty;
    public string version = Zov.Game.Version.UserVersion;
    public string code = "unknown";

    /// <summary>
    /// Splits at the first dash: "1.2.3-45" gives version 1.2.3 and code 45, and "1.2-3-4" gives
    /// 1.2 and 3-4. Without a dash the whole text is the version. A missing code, as in "1.2.3-",
    /// stays "unknown", and blank text keeps the defaults of all three fields.
    /// </summary>
    public static MavoAppVersion Parse(string? text)
    {
        var result = new MavoAppVersion();
        if (string.IsNullOrWhiteSpace(text))
            return result;
        result.raw = text.Trim();
        int dash = result.raw.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0)
        {
            result.version = result.raw;
            return result;
        }
        result.version = result.raw[..dash];
        var code = result.raw[(dash + 1)..];
        if (code.Length > 0)
            result.code = code;
        return result;
    }

    public override string ToString() => version + "-" + code;
}

/// <summary>Opens pages and links with the system; only https pages and mailto links.</summary>
public static class MavoWebview
{
    public const string Version = "0.0.2";
    public const float WindowFadeDuration = 0.35f;

    /// <summary>Hands an address to the system (tests replace it); false when nothing could open it.</summary>
    public static Func<string, bool> SystemOpener { get; set; } = OpenWithSystem;

    /// <summary>Addresses handed to the system this run (tests).</summary>
    public static List<string> Opened { get; } = new();

    internal static void ResetForEngineStart()
    {
        SystemOpener = OpenWithSystem;
        Opened.Clear();
    }

    /// <summary>
    /// Needs an absolute address with a host, so null, relative paths, http and file addresses are
    /// refused. This matters because the Windows shell call in OpenWithSystem would also open local
    /// files and programs.
    /// </summary>
    public static bool IsAllowedPage(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    /// <summary>
    /// Raw line breaks are refused. Those in a mail body still pass, since MailLink has already
    /// escaped them.
    /// </summary>
    public static bool IsAllowedMail(string? url) =>
        url != null && url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) && !url.Contains('\n') && !url.Contains('\r');

    /// <summary>Opens an https page in the system browser; anything else is refused.</summary>
    public static bool OpenPage(string url, bool showToolbar, bool waitForReady, bool fadeIn)
    {
        MavoSDK.LogI("---- Mavo Open Url: " + url);
        if (!IsAllowedPage(url))
        {
            MavoSDK.LogW("---- Mavo Open Url refused: only https pages are opened");
            return false;
        }
        return Hand(url);
    }

    internal static bool OpenMail(string link) => IsAllowedMail(link) && Hand(link);

    private static bool Hand(string url)
    {
        // Recorded before the attempt, so the list also holds addresses that could not be opened.
        Opened.Add(url);
        bool opened = SystemOpener(url);
        if (!opened)
            MavoSDK.LogW("---- no browser or mail application on this machine; the address was not opened");
        return opened;
    }

    private static bool OpenWithSystem(string url)
    {
        try
        {
            // Windows needs the shell to resolve an address to its default application. Elsewhere
            // a launcher command is started, and ArgumentList passes the address as a single
            // argument without any quoting.
            var start = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows())
                start.ArgumentList.Add(url);
            // Disposing releases the handle and does not close the started application. A true
            // result means that a process was started, not that the page was shown.
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}

/// <summary>The store review and the feedback mail.</summary>
public sealed class MavoRating
{
    private static MavoRating? sInstance;
    /// <summary>
    /// True from the start of a review until the flow calls back; it blocks a second review
    /// meanwhile.
    /// </summary>
    private bool _isOnRating;

    public static bool ShowLog = true;

    public static MavoRating Instance => sInstance ??= new MavoRating();

    public bool IsOnRating => _isOnRating;

    /// <summary>The store's review flow (the desktop has none: the store page opens when one is set).</summary>
    public static Action<Action<bool, string?>> ReviewFlow { get; set; } = DefaultReviewFlow;

    internal static void ResetForEngineStart()
    {
        // A callback still due from an earlier review then clears the flag of the old instance and
        // cannot affect a review started on the new one.
        sInstance = null;
        ReviewFlow = DefaultReviewFlow;
    }

    /// <summary>
    /// Both outcomes arrive through a 0.2 second delay, so done is called later in either case.
    /// With a store page the result is whether it opened; without one it is false with an error
    /// text.
    /// </summary>
    private static void DefaultReviewFlow(Action<bool, string?> done)
    {
        var store = MavoSDK.StoreUrl;
        if (MavoWebview.IsAllowedPage(store))
        {
            MavoSDK.Delay(0.2f, () => done(MavoWebview.OpenPage(store, true, true, true), null));
            return;
        }
        MavoSDK.Delay(0.2f, () => done(false, "no store review service"));
    }

    public static void ShowRating() => Instance.StartReview();

    private void StartReview()
    {
        if (_isOnRating)
            return;
        _isOnRating = true;
        // A replacement ReviewFlow has to call back on failure too: nothing else on this instance
        // clears the flag, and later ShowRating calls would return without doing anything.
        ReviewFlow((success, error) =>
        {
            if (error != null)
                MavoSDK.LogW("ReviewInfo Error: " + error);
            MavoSDK.LogI("Google Review flow ends, result: " + success);
            _isOnRating = false;
        });
    }

    /// <summary>The mailto link of a feedback mail.</summary>
    public static string MailLink(string email, string? subject, string? body)
    {
        var product = MavoSDK.MavoSettings?.ProductName ?? string.Empty;
        if (string.IsNullOrEmpty(subject))
            subject = "Some suggestions for improving " + product;
        if (string.IsNullOrEmpty(body))
            body = "Please Enter your message here\n\n\n\n________\n\nPlease Do Not Modify This\n\nGame: " + product
                + "\n\nModel: " + DeviceModel + "\n\nOS: " + Environment.OSVersion + "\n\nUserId: " + MavoSDK.UID
                + "\n\nVersion: " + MavoSDK.AppVersion + "\n\n________";
        return "mailto:" + email + "?subject=" + Escape(subject) + "&body=" + Escape(body);
    }

    /// <summary>
    /// Keeps the text inside its own parameter: "A &amp; B" becomes "A%20%26%20B", where a bare
    /// ampersand would end the subject early.
    /// </summary>
    public static string Escape(string text) => Uri.EscapeDataString(text).Replace("+", "%20", StringComparison.Ordinal);

    public static string DeviceModel => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>Opens the mail application with the feedback; false when it could not (no address, no mail application).</summary>
    public static bool SetEmailFeedback(string email, string? subject, string? body)
    {
        // A question mark or ampersand in the address would start or add link parameters, and
        // spaces or line breaks would break the link.
        if (string.IsNullOrWhiteSpace(email) || email.IndexOfAny(['?', '&', '\n', '\r', ' ']) >= 0)
        {
            MavoSDK.LogW("---- feedback mail not sent: no usable address");
            return false;
        }
        var link = MailLink(email, subject, body);
        // The link carries the player's message and user id: only the address is logged.
        MavoSDK.LogI("Send Emailto: mailto:" + email);
        return MavoWebview.OpenMail(link);
    }
}

public sealed partial class MavoSDK
{
    /// <summary>
    /// Parsed once and kept until ResetSupportState; the version properties all read it through
    /// MavoAppVersion.
    /// </summary>
    private static MavoAppVersion? s_appVersion;

    // A placeholder address reads as none: nothing is opened or mailed on it.
    private static string Configured(string? address) => Mavo.MavoSettings.IsConfigured(address) ? address! : string.Empty;

    public static string SupportEmail => Configured(MavoSettings?.SupportEmail);

    public static string StoreUrl => Configured(MavoSettings?.AndroidStoreUrl);

    public static string PrivacyUrl => Configured(MavoSettings?.PriacyUrl);

    public static string TermsUrl => Configured(MavoSettings?.TermsUrl);

    /// <summary>
    /// When the resource is missing, Parse receives null and the version falls back to UserVersion
    /// with the code "unknown".
    /// </summary>
    public static MavoAppVersion MavoAppVersion => s_appVersion ??= Mavo.MavoAppVersion.Parse(Resources.Load<TextAsset>(Mavo.MavoAppVersion.kResourcePath)?.text);

    public static string AppVersion => MavoAppVersion.version;

    public static string AppVersionCode => MavoAppVersion.code;

    public static string AppVersionString => MavoAppVersion.ToString();

    public static bool IsNewUser => OztConfig.OZT_NEW_USER;

    /// <summary>
    /// Empty while there is no services configuration or it names no host, so callers should test
    /// for empty before building an address.
    /// </summary>
    public static string CdnHost => _appServicesConfig?.CdnHost() ?? string.Empty;

    private static void ResetSupportState()
    {
        s_appVersion = null;
        MavoWebview.ResetForEngineStart();
        MavoRating.ResetForEngineStart();
    }

    public static bool OpenURL(string url) => MavoWebview.OpenPage(url, true, true, true);

    /// <summary>
    /// PrivacyUrl is also empty for a placeholder address, so that case logs an error and opens
    /// nothing.
    /// </summary>
    public static void OpenPrivacyPage()
    {
        if (string.IsNullOrEmpty(PrivacyUrl))
            LogE("PrivacyUrl is null");
        else
            OpenURL(PrivacyUrl);
    }

    public static void OpenTermsPage()
    {
        if (string.IsNullOrEmpty(TermsUrl))
            LogE("TermsUrl is null");
        else
            OpenURL(TermsUrl);
    }

    public static void ShowRating() => MavoRating.ShowRating();

    public static bool SetEmailFeedback(string email, string subject, string body) => MavoRating.SetEmailFeedback(email, subject, body);

    /// <summary>The Android system level; 0 on the desktop.</summary>
    public static int GetAndroidSystemVersion() => 0;
}
