/*
 * Builds the game's named analytics events from typed arguments and hands them to Analytics, with
 * crash reports going to CrashlyticsAgent. A typical method checks that the SDK has started where
 * it needs to, fills a fresh dictionary, merges the caller's extra values through WithExtra and
 * calls Analytics.TrackEvent. Many public methods are thin variants that fix a category, item or
 * result and end in LogLevelStart, LogLevelEnd, LogEarnVirtualCurrency or LogSpendVirtualCurrency,
 * so a change there reaches them. The priority table is shared static state that LogEvent
 * consults, and a recorded level success also moves the counters in Model.
 */
using System.Globalization;

namespace Mavo;

/// <summary>How urgent an event is for the own analytics service (lower is sooner).</summary>
public enum EventPriority
{
    /// <summary>
    /// The values go out as plain integers. A negative number means that no priority was given, so
    /// a new value has to be zero or above.
    /// </summary>
    Emergence = 0,
    High = 5,
    Default = 10,
    Low = 15,
}

public sealed partial class MavoSDK
{
    /// <summary>
    /// Keyed by exact event name; a name missing here has priority Default.
    /// </summary>
    private static readonly Dictionary<string, EventPriority> s_eventPriorities = new();

    private static Dictionary<string, object> Map() => new();

    /// <summary>
    /// Changes data itself and returns it for chaining. Extra values are written last and win: an
    /// extra "level" of 7 replaces the level set by the calling method. A null extra leaves data as
    /// it was.
    /// </summary>
    private static Dictionary<string, object> WithExtra(Dictionary<string, object> data, Dictionary<string, object>? extra)
    {
        if (extra != null)
        {
            foreach (var (key, value) in extra)
                data[key] = value;
        }
        return data;
    }

    private static string Flag(bool value) => value ? "true" : "false";

    // ---- generic ----

    /// <summary>An event to all four back-ends; a negative priority takes the priority table's.</summary>
    public static void LogEvent(string eventName, Dictionary<string, object>? data, int priority = -1)
    {
        // LogEvent("level_start", data) goes out with 0 once SetSDKEventPriority has run, and a
        // name without an entry with 10.
        if (priority < 0)
            priority = GetEventPriorityInt(eventName);
        Analytics.TrackEvent(eventName, data, Analytics.EventSetting.GetDefaultSetting(), priority);
    }

    public static void SetEventPriority(EventPriority priority, string[]? eventNames)
    {
        if (eventNames == null)
            return;
        foreach (var name in eventNames)
            SetEventPriority(priority, name);
    }

    /// <summary>
    /// A later call for the same name replaces the earlier priority; a null or empty name is
    /// ignored.
    /// </summary>
    public static void SetEventPriority(EventPriority priority, string? eventName)
    {
        if (!string.IsNullOrEmpty(eventName))
            s_eventPriorities[eventName] = priority;
    }

    /// <summary>
    /// The name must not be null, since a dictionary lookup with a null key throws.
    /// </summary>
    public static EventPriority GetEventPriority(string eventName) =>
        s_eventPriorities.TryGetValue(eventName, out var priority) ? priority : EventPriority.Default;

    public static int GetEventPriorityInt(string eventName) => (int)GetEventPriority(eventName);

    /// <summary>The built-in priorities, set when the services start.</summary>
    internal static void SetSDKEventPriority() =>
        SetEventPriority(EventPriority.Emergence, ["tch_ad_rev_roas_001", "tch_ad_rev_roas_02", "level_start", "level_end"]);

    public static void SetUserProperty(string key, string value) => Analytics.SetUserProperty(key, value);

    /// <summary>
    /// Calls made before the SDK has started are dropped with a warning, not kept for later.
    /// </summary>
    public static void SetScreen(string screen, string extra)
    {
        if (!IsInitialSuccess)
        {
            LogW("[Mavo] :: SetScreen " + screen + " can not be set before SDK init!");
            return;
        }
        Analytics.SetCurrentScreen(screen, extra);
    }

    // ---- user properties ----

    public static void SetUID(string uid)
    {
        // Both services get the same id, so crash reports can be matched with the user's events.
        Analytics.SetUid(uid);
        CrashlyticsAgent.SetUserId(uid);
    }

    public static void SetUserBLevel(int level)
    {
        Analytics.SetBLevel(level);
        Model.BLevel = level;
    }

    /// <summary>
    /// Also sets the count that LogLevelEnd continues from: after SetUserBPlay(20), the next
    /// recorded success becomes 21.
    /// </summary>
    public static void SetUserBPlay(int play)
    {
        Analytics.SetBPlay(play);
        Model.BPlay = play;
    }

    /// <summary>
    /// User properties are strings, so this and the next three setters turn the number into text
    /// first.
    /// </summary>
    public static void SetUserCoin(int coin) => SetUserProperty("coin", MavoSDKUtils.Text(coin));

    public static void SetUserExp(int exp) => SetUserProperty("exp", MavoSDKUtils.Text(exp));

    public static void SetUserHp(int hp) => SetUserProperty("hp", MavoSDKUtils.Text(hp));

    public static void SetUserGrade(int grade) => SetUserProperty("grade", MavoSDKUtils.Text(grade));

    public static void SetATTStatus(string status)
    {
        if (!string.IsNullOrEmpty(status))
            SetUserProperty("att_status", status);
    }

    // ---- levels ----

    private static bool Started(string what, object id, string callName)
    {
        // A false answer tells the caller to drop its event; nothing is queued until the start.
        // The id serves just the error message.
        if (IsInitialSuccess)
            return true;
        LogE(string.Format(CultureInfo.InvariantCulture,
            "{0} :: {1} {2} :: Please call <MavoSDK.Start()> first, before you call <{3}>.", Tag, what, id, callName));
        return false;
    }

    /// <summary>
    /// Null texts are sent as empty strings, while an empty item id leaves "item_id" out, so its
    /// presence shows that an item was given. The replay flag is sent as text.
    /// </summary>
    public static void LogLevelStart(int levelId, string startType, string levelType, string levelName, string itemId, bool isReplay,
        Dictionary<string, object>? extra)
    {
        if (!Started("LogLevelStart", levelId, "LogLevelStart"))
            return;
        var data = Map();
        data["level"] = levelId;
        data["level_name"] = levelName ?? string.Empty;
        data["item_category"] = levelType ?? string.Empty;
        data["start_type"] = startType ?? string.Empty;
        data["replay"] = Flag(isReplay);
        if (!string.IsNullOrEmpty(itemId))
            data["item_id"] = itemId;
        Analytics.TrackEvent("level_start", WithExtra(data, extra), Analytics.EventSetting.GetDefaultSetting(), -1);
    }

    /// <summary>
    /// Continue and replay both count as a replay; "start_type" is what tells them apart.
    /// </summary>
    public static void LogLevelContinue(int levelId, string levelType, string levelName, string itemId, Dictionary<string, object>? extra) =>
        LogLevelStart(levelId, "continue", levelType, levelName, itemId, true, extra);

    public static void LogLevelReplay(int levelId, string levelType, string levelName, string itemId, Dictionary<string, object>? extra) =>
        LogLevelStart(levelId, "replay", levelType, levelName, itemId, true, extra);

    public static void LogLevelEnd(int levelId, string result, string levelType, string levelName, string itemId, int duration,
        int? step, int? score, Dictionary<string, object>? extra)
    {
        if (!Started("LogLevelEnd", levelId, "LogLevelEnd"))
            return;
        var data = Map();
        data["level"] = levelId;
        data["level_name"] = levelName ?? string.Empty;
        data["item_category"] = levelType ?? string.Empty;
        // The comparison is exact: "Success" with a capital gives "false" here and also skips the
        // counting below.
        data["success"] = Flag(result == "success");
        data["result"] = result ?? string.Empty;
        data["duration"] = duration;
        if (!string.IsNullOrEmpty(itemId))
            data["item_id"] = itemId;
        // Null means not measured and leaves the key out, so a real 0 can still be told from no
        // value.
        if (step is int s)
            data["step"] = s;
        if (score is int sc)
            data["score"] = sc;
        // Handed over before the counters change, so the level's own event comes ahead of its
        // "level_end_success_" event.
        Analytics.TrackEvent("level_end", WithExtra(data, extra ?? Map()), Analytics.EventSetting.GetDefaultSetting(), -1);
        // Counts successes when the config asks for it. With Model.BPlay at 4, finishing main
        // level 12 sets BLevel to 12 and BPlay to 5 and requests "level_end_success_5". Success in
        // another level type raises BPlay but leaves BLevel alone.
        if (InitConfig?.AutoRecordFinishedLevels == true && result == "success")
        {
            if (string.Equals(levelType, "main", StringComparison.OrdinalIgnoreCase))
                Model.BLevel = levelId;
            Model.BPlay += 1;
            LogLevelEndSuccess(Model.BPlay, null);
        }
    }

    /// <summary>
    /// The fail, exit and timeout variants differ in the result text; as none of them is "success",
    /// they leave the counters untouched.
    /// </summary>
    public static void LogLevelFail(int levelId, string levelType, string levelName, string itemId, int duration, int? step, int? score,
        Dictionary<string, object>? extra) => LogLevelEnd(levelId, "fail", levelType, levelName, itemId, duration, step, score, extra);

    public static void LogLevelFailExit(int levelId, string levelType, string levelName, string itemId, int duration, int? step, int? score,
        Dictionary<string, object>? extra) => LogLevelEnd(levelId, "exit", levelType, levelName, itemId, duration, step, score, extra);

    public static void LogLevelFailTimeout(int levelId, string levelType, string levelName, string itemId, int duration, int? step, int? score,
        Dictionary<string, object>? extra) => LogLevelEnd(levelId, "timeout", levelType, levelName, itemId, duration, step, score, extra);

    public static void LogLevelFirstEnd(string levelType, string levelName, int level, string result, int duration, Dictionary<string, object>? extra)
    {
        var data = Map();
        data["item_category"] = levelType ?? string.Empty;
        data["level_name"] = levelName ?? string.Empty;
        data["level"] = level;
        // A real boolean here, whereas LogLevelEnd sends the text "true" or "false" under the same
        // key.
        data["success"] = result == "success";
        data["result"] = result ?? string.Empty;
        data["duration"] = duration;
        Analytics.TrackEvent("level_first_end", WithExtra(data, extra), Analytics.EventSetting.GetDefaultSetting(), -1);
    }

    /// <summary>"level_end_success_{n}", sent only while n is within the settings' limit (50 by default).</summary>
    public static void LogLevelEndSuccess(int bPlay, Dictionary<string, object>? extra)
    {
        // Without settings the limit is 50. The limit itself still counts: 50 is sent, 51 is not.
        // This keeps the number of different event names bounded, as the count is part of the
        // name.
        var limit = MavoSettings?.AnalyticsSetting.levelEndSuccessNum ?? 50;
        if (bPlay > limit)
            return;
        var data = Map();
        // Holds the number of successes, not a level id.
        data["level"] = bPlay;
        Analytics.TrackEvent("level_end_success_" + MavoSDKUtils.Text(bPlay), WithExtra(data, extra), Analytics.EventSetting.GetDefaultSetting(), -1);
    }

    public static void LogLevelUp(int playerLevel, string characterName, Dictionary<string, object>? extra)
    {
        if (!Started("LogLevelUp", playerLevel, "LogLevelUp"))
            return;
        var data = Map();
        data["level"] = playerLevel;
        data["character"] = characterName ?? string.Empty;
        Analytics.TrackEvent("level_up", WithExtra(data, extra), Analytics.EventSetting.GetDefaultSetting(), -1);
    }

    public static void LogAchievement(string achievementId, Dictionary<string, object>? extra)
    {
        if (!IsInitialSuccess)
        {
            LogE("[Mavo] :: LogAchievement " + achievementId + " :: Please call <MavoSDK.Start()> first, before you call <LogAchievement>.");
            return;
        }
        var data = Map();
        data["achievement_id"] = achievementId ?? string.Empty;
        Analytics.TrackEvent("unlock_achievement", WithExtra(data, extra), Analytics.EventSetting.GetDefaultSetting(), -1);
    }

    public static void LogHpPoints(string scene, int hp, int hpBefore, int hpAfter, Dictionary<string, object>? extra)
    {
        if (!Started("LogHpPoints", hp, "LogHpChanged"))
            return;
        var data = Map();
        data["item_category"] = scene ?? string.Empty;
        data["hp"] = hp;
        data["hp_before"] = hpBefore;
        data["hp_after"] = hpAfter;
        // Goes through LogEvent, so a priority set for "hp_points" applies.
        LogEvent("hp_points", WithExtra(data, extra));
    }

    // ---- virtual currencies ----

    public static void LogEarnVirtualCurrency(string currencyName, int value, int balance, string category, string itemName, string levelName,
        string scene, Dictionary<string, object>? extra)
    {
        // The earn variants below end here with their own category and item name. Null texts
        // become empty strings, so these keys are present in the event even when the caller has no
        // value.
        var data = Map();
        data["virtual_currency_name"] = currencyName ?? string.Empty;
        data["value"] = value;
        data["balance"] = balance;
        data["level_name"] = levelName ?? string.Empty;
        data["item_name"] = itemName ?? string.Empty;
        data["item_category"] = category ?? string.Empty;
        data["scene"] = scene ?? string.Empty;
        // Merged in place before both sends, so Facebook gets the same data as the other services.
        // The return value is not needed because data itself changes.
        WithExtra(data, extra);
        // Limited to the own service and Firebase because Facebook gets its copy through the next
        // call, which also takes the value as a separate argument.
        Analytics.TrackEvent("earn_virtual_currency", data, Analytics.EventSetting.OwnAndFirebase(), -1);
        Analytics.LogFacebookEvent("earn_virtual_currency", value, data);
    }

    /// <summary>
    /// The spend variants below end here. Unlike earning, an empty scene is left out instead of
    /// being sent as an empty string.
    /// </summary>
    public static void LogSpendVirtualCurrency(string currencyName, int value, int balance, string category, string itemName, string levelName,
        string scene, Dictionary<string, object>? extra)
    {
        var data = Map();
        data["virtual_currency_name"] = currencyName ?? string.Empty;
        data["value"] = value;
        data["balance"] = balance;
        data["level_name"] = levelName ?? string.Empty;
        data["item_category"] = category ?? string.Empty;
        data["item_name"] = itemName ?? string.Empty;
        if (!string.IsNullOrEmpty(scene))
            data["scene"] = scene;
        WithExtra(data, extra);
        Analytics.TrackEvent("spend_virtual_currency", data, Analytics.EventSetting.OwnAndFirebase(), -1);
        Analytics.LogFacebookEvent("spend_virtual_currency", value, data);
        // A second Facebook event under its standard name for spent credits; it carries just the
        // item and category, so extra values do not reach it.
        Analytics.LogFacebookEvent("fb_mobile_spent_credits", value, new Dictionary<string, object>
        {
            ["fb_content_id"] = itemName ?? string.Empty,
            ["fb_content_type"] = category ?? string.Empty,
        });
    }

    /// <summary>
    /// The earn variants fix category and item name, so the source of the currency can be read from
    /// the event; here they are "reward" and "first_open".
    /// </summary>
    public static void LogEarnVirtualCurrencyByFirstOpen(string currencyName, int value, int balance, string levelName, string scene,
        Dictionary<string, object>? extra) =>
        LogEarnVirtualCurrency(currencyName, value, balance, "reward", "first_open", levelName, scene, extra);

    public static void LogEarnVirtualCurrencyBySellItem(string currencyName, int value, int balance, string itemName, string levelName, string scene,
        Dictionary<string, object>? extra) =>
        LogEarnVirtualCurrency(currencyName, value, balance, "igc", itemName, levelName, scene, extra);

    /// <summary>One event for the currency when value is above 0, then one per prop (value 1, balance 0).</summary>
    public static void LogEarnVirtualCurrencyAndProps(string currencyName, int value, int balance, string category, string itemName,
        string levelName, string scene, string[]? props, Dictionary<string, object>? extra)
    {
        // With value 100 and the props "hammer" and "bomb", three events go out: 100 of the
        // currency, then 1 of each prop. With value 0 just the two props are sent. The same extra
        // goes into each event.
        if (value > 0)
            LogEarnVirtualCurrency(currencyName, value, balance, category, itemName, levelName, scene, extra);
        if (props == null)
            return;
        foreach (var prop in props)
            LogEarnVirtualCurrency(prop, 1, 0, category, itemName, levelName, scene, extra);
    }

    public static void LogEarnVirtualCurrencyBySign(string currencyName, int value, int balance, string levelName, string scene, string[]? props,
        Dictionary<string, object>? extra) =>
        LogEarnVirtualCurrencyAndProps(currencyName, value, balance, "reward", "sign", levelName, scene, props, extra);

    public static void LogEarnVirtualCurrencyByAds(string currencyName, int value, int balance, string levelName, string scene, string[]? props,
        Dictionary<string, object>? extra) =>
        LogEarnVirtualCurrencyAndProps(currencyName, value, balance, "reward", "ads", levelName, scene, props, extra);

    /// <summary>
    /// Uses "bonus" where LogEarnVirtualCurrencyByAds uses "reward"; with "ads" as the item in
    /// both, the category is what separates them.
    /// </summary>
    public static void LogEarnVirtualCurrencyByPaidAds(string currencyName, int value, int balance, string levelName, string scene, string[]? props,
        Dictionary<string, object>? extra) =>
        LogEarnVirtualCurrencyAndProps(currencyName, value, balance, "bonus", "ads", levelName, scene, props, extra);

    public static void LogEarnVirtualCurrencyByLevelComplete(string currencyName, int value, int balance, string levelName, string scene,
        string[]? props, Dictionary<string, object>? extra) =>
        LogEarnVirtualCurrencyAndProps(currencyName, value, balance, "reward", "level", levelName, scene, props, extra);

    /// <summary>
    /// The currency that was spent takes the place of the item name, and an empty scene becomes
    /// "in_game". No props are passed, so a value of 0 or less sends nothing.
    /// </summary>
    public static void LogEarnVirtualCurrencyByIGC(string currencyName, string spendCurrencyName, int value, int balance, string levelName,
        string scene, Dictionary<string, object>? extra) =>
        LogEarnVirtualCurrencyAndProps(currencyName, value, balance, "igc", spendCurrencyName, levelName,
            string.IsNullOrEmpty(scene) ? "in_game" : scene, null, extra);

    /// <summary>
    /// Calls LogEarnVirtualCurrency directly, so unlike the variants with props it also sends a
    /// value of 0. The other prop is sent as the item name.
    /// </summary>
    public static void LogEarnPropByProp(string propName, string otherName, string scene, int value, int balance, string levelName,
        Dictionary<string, object>? extra) =>
        LogEarnVirtualCurrency(propName, value, balance, "igb", otherName, levelName, scene, extra);

    public static void LogEarnVirtualCurrencyByLottery(string currencyName, int value, int balance, string levelName, string scene, string[]? props,
        Dictionary<string, object>? extra) =>
        LogEarnVirtualCurrencyAndProps(currencyName, value, balance, "igb", "lottery", levelName, scene, props, extra);

    public static void LogSpendVirtualCurrencyAsBoost(string currencyName, int value, int balance, string itemName, string levelName, string scene,
        Dictionary<string, object>? extra) =>
        LogSpendVirtualCurrency(currencyName, value, balance, "boost", itemName, levelName, scene, extra);

    public static void LogSpendVirtualCurrencyWithProp(string currencyName, string prop, int value, int balance, string levelName, string scene,
        Dictionary<string, object>? extra) =>
        LogSpendVirtualCurrency(currencyName, value, balance, "prop", prop, levelName, scene, extra);

    /// <summary>
    /// Sends the category "props", while the single-prop variant sends "prop", so a query for one
    /// does not find the other.
    /// </summary>
    public static void LogSpendVirtualCurrencyWithProps(string currencyName, string[]? props, int value, int balance, string levelName, string scene,
        Dictionary<string, object>? extra) => SpendEach(currencyName, "props", props, value, balance, levelName, scene, extra);

    /// <summary>One spend event per item, each with the full value; nothing without items.</summary>
    private static void SpendEach(string currencyName, string category, string[]? items, int value, int balance, string levelName, string scene,
        Dictionary<string, object>? extra)
    {
        // A value of 100 with two items gives two events of 100, which add up to 200; a caller
        // that wants the total to stay 100 has to pass 50.
        if (items == null)
            return;
        foreach (var item in items)
            LogSpendVirtualCurrency(currencyName, value, balance, category, item, levelName, scene, extra);
    }

    public static void LogSpendVirtualCurrencyWithBundle(string currencyName, string bundle, int value, int balance, string levelName, string scene,
        Dictionary<string, object>? extra) =>
        LogSpendVirtualCurrency(currencyName, value, balance, "bundle", bundle, levelName, scene, extra);

    public static void LogSpendVirtualCurrencyWithBundles(string currencyName, string[]? bundles, int value, int balance, string levelName,
        string scene, Dictionary<string, object>? extra) => SpendEach(currencyName, "bundle", bundles, value, balance, levelName, scene, extra);

    /// <summary>
    /// A non-empty extraCategory replaces "prop" as the category; it is not added beside it.
    /// </summary>
    public static void LogSpendPropWithProp(string propName, string otherName, int value, int balance, string levelName, string scene,
        string extraCategory, Dictionary<string, object>? extra) =>
        LogSpendVirtualCurrency(propName, value, balance, string.IsNullOrEmpty(extraCategory) ? "prop" : extraCategory, otherName, levelName,
            scene, extra);

    // ---- tutorial ----

    public static void LogTutorialBegin(Dictionary<string, object>? extra) => LogEvent("tutorial_begin", WithExtra(Map(), extra));

    /// <summary>
    /// The step is part of the event name, so step 3 is sent as "tutorial_3_imp" and not as a
    /// parameter.
    /// </summary>
    public static void LogTutorialImp(int step, Dictionary<string, object>? extra) =>
        Analytics.TrackEvent("tutorial_" + MavoSDKUtils.Text(step) + "_imp", WithExtra(Map(), extra), Analytics.EventSetting.GetDefaultSetting(), -1);

    /// <summary>
    /// Follows the same pattern: step 3 gives "tutorial_3_next_clk".
    /// </summary>
    public static void LogTutorialNextClick(int step, Dictionary<string, object>? extra) =>
        Analytics.TrackEvent("tutorial_" + MavoSDKUtils.Text(step) + "_next_clk", WithExtra(Map(), extra), Analytics.EventSetting.GetDefaultSetting(), -1);

    public static void LogTutorialComplete(Dictionary<string, object>? extra) =>
        Analytics.TrackEvent("tutorial_complete", WithExtra(Map(), extra), Analytics.EventSetting.GetDefaultSetting(), -1);

    public static void LogTutorialClose(Dictionary<string, object>? extra) =>
        Analytics.TrackEvent("tutorial_close", WithExtra(Map(), extra), Analytics.EventSetting.GetDefaultSetting(), -1);

    // ---- permission prompts and audits ----

    public static void LogAttReguideImp(string type, int showTimes, int installDays, Dictionary<string, object>? extra) =>
        All("att_reguide_imp", WithExtra(new Dictionary<string, object> { ["type"] = type ?? "", ["show_times"] = showTimes, ["install_days"] = installDays }, extra));

    /// <summary>
    /// Repeats the values of LogAttReguideImp and adds the action, so a click can be compared with
    /// the prompt that led to it.
    /// </summary>
    public static void LogAttReguideClick(string type, string action, int showTimes, int installDays, Dictionary<string, object>? extra) =>
        All("att_reguide_clk", WithExtra(new Dictionary<string, object>
        {
            ["type"] = type ?? "", ["show_times"] = showTimes, ["install_days"] = installDays, ["action"] = action ?? "",
        }, extra));

    /// <summary>
    /// Adds the outcome as "item_category" to the values of the click event.
    /// </summary>
    public static void LogAttReguideResult(string type, string action, string result, int showTimes, int installDays, Dictionary<string, object>? extra) =>
        All("att_reguide_result", WithExtra(new Dictionary<string, object>
        {
            ["type"] = type ?? "", ["show_times"] = showTimes, ["install_days"] = installDays, ["action"] = action ?? "", ["item_category"] = result ?? "",
        }, extra));

    public static void LogNotiPermImp(int requestTimes, int showTimes, int deniedTimes, string promptTrigger, string style, string scene,
        Dictionary<string, object>? extra)
    {
        var data = new Dictionary<string, object>
        {
            ["item_category"] = style ?? "", ["request_times"] = requestTimes, ["show_times"] = showTimes, ["denied_times"] = deniedTimes,
            ["prompt_trigger"] = promptTrigger ?? "",
        };
        // The scene is optional: without one the event has no "item_name" key.
        if (!string.IsNullOrEmpty(scene))
            data["item_name"] = scene;
        All("noti_perm_imp", WithExtra(data, extra));
    }

    public static void LogNotiPermResult(int requestTimes, int showTimes, int deniedTimes, string result, string promptTrigger, string style,
        string scene, Dictionary<string, object>? extra)
    {
        // The style stays in "item_category", as in LogNotiPermImp, and the outcome has its own
        // "result" key; LogAttReguideResult puts its outcome in "item_category" instead.
        var data = new Dictionary<string, object>
        {
            ["request_times"] = requestTimes, ["show_times"] = showTimes, ["denied_times"] = deniedTimes, ["prompt_trigger"] = promptTrigger ?? "",
            ["result"] = result ?? "", ["item_category"] = style ?? "",
        };
        if (!string.IsNullOrEmpty(scene))
            data["item_name"] = scene;
        All("noti_perm_result", WithExtra(data, extra));
    }

    public static void LogNotiPermRationaleImp(string pageName, string scene, Dictionary<string, object>? extra)
    {
        var data = new Dictionary<string, object> { ["item_category"] = pageName ?? "" };
        if (!string.IsNullOrEmpty(scene))
            data["item_name"] = scene;
        All("noti_perm_rationale_imp", WithExtra(data, extra));
    }

    /// <summary>
    /// Sends "item_name" even for an empty scene, whereas LogNotiPermRationaleImp leaves the key
    /// out.
    /// </summary>
    public static void LogNotiPermRationaleResult(string result, string pageName, string scene, Dictionary<string, object>? extra) =>
        All("noti_perm_rationale_result", WithExtra(new Dictionary<string, object>
        {
            ["result"] = result ?? "", ["item_category"] = pageName ?? "", ["item_name"] = scene ?? "",
        }, extra));

    /// <summary>
    /// Shares the event name with MavoAnalytics.ReportDevAuditEvent but uses the category
    /// "error_event" and the default setting, where the other is limited to the own service and
    /// Firebase. The error text is passed at full length here.
    /// </summary>
    public static void LogDevAudit(string errorCode, string err, string country, string network) =>
        All("dev_audit", new Dictionary<string, object>
        {
            ["item_category"] = "error_event", ["item_name"] = errorCode ?? "", ["err"] = err ?? "", ["country"] = country ?? "", ["network"] = network ?? "",
        });

    /// <summary>"sdk_info": the seconds the layer took to be ready.</summary>
    public static void LogSDKInfo(double time) =>
        Analytics.TrackEvent("sdk_info", new Dictionary<string, object>
        {
            ["boost_time"] = time.ToString("F6", CultureInfo.InvariantCulture),
            ["device_id"] = DeviceId,
            ["version"] = Version,
            ["network"] = GetNetworkStatus(),
        }, Analytics.EventSetting.OwnAndFirebase(), -1);

    /// <summary>
    /// Unlike LogEvent, passes -1 to TrackEvent without looking up the priority table first.
    /// </summary>
    private static void All(string name, Dictionary<string, object> data) =>
        Analytics.TrackEvent(name, data, Analytics.EventSetting.GetDefaultSetting(), -1);

    // ---- crash reports ----

    public static void CrashLog(string message)
    {
        // Without Firebase the text is dropped, not stored for later; the three methods below
        // follow the same rule.
        if (IsFirebaseReady)
            CrashlyticsAgent.Log(message);
    }

    /// <summary>
    /// Reports plain text as an exception, for failures with no Exception object to hand over, as
    /// in MavoAnalytics.OnSDKCallback.
    /// </summary>
    public static void CrashLogException(string message)
    {
        if (IsFirebaseReady)
            CrashlyticsAgent.LogException(message);
    }

    public static void CrashException(Exception exception)
    {
        if (IsFirebaseReady)
            CrashlyticsAgent.LogException(exception);
    }

    public static void CrashSetCustomKeys(string key, string value)
    {
        if (IsFirebaseReady)
            CrashlyticsAgent.SetCustomKey(key, value);
    }

    /// <summary>
    /// Report and ReportException go through Analytics, without the Firebase test that the crash
    /// methods above make here; the flag is what separates the two text versions.
    /// </summary>
    public static void Report(string message) => Analytics.LogCrashlytics(message, false);

    public static void ReportException(string message) => Analytics.LogCrashlytics(message, true);

    public static void ReportException(Exception exception) => Analytics.LogCrashlytics(exception);

    /// <summary>The own service's experiment group once it is ready, else "not_set".</summary>
    public static string GetMavoExperimentGroupId() => MavoAnalytics.IsReady ? MavoAnalytics.Instance.ExperimentGroupId : NetworkStatusMonitor.kNotSet;
}
