/*
 * Gives names to the strings under which MessageManager files its handlers and cached dispatches.
 * A message reaches a handler only when both sides use an equal string, so the values must stay
 * distinct: two constants with one value would share their handlers. Being compile-time constants,
 * they are copied into the assemblies that use them, and those need a rebuild after a value
 * changes.
 */
namespace Zov.Game.Core;

/// <summary>The fixed message names of the bus.</summary>
public static class MessageConstant
{
    public const string kFoodDeliver = "food_deliver";
    public const string kItemUpgrade = "item_upgrade";
    public const string kMainMenuEntryBtnRefresh = "main_menu_entry_btn_refresh";
    /// <summary>
    /// The value puts its words in another order than the constant's name, so use the constant and
    /// don't retype the string.
    /// </summary>
    public const string kLevelUpImmediateTrigger = "level_up_trigger_immediate";
    public const string kLevelUpTrigger = "level_up_trigger";
    /// <summary>
    /// Matching is on the whole string, not on a prefix: a handler of "level_up" receives neither
    /// "level_up_trigger" nor "level_up_trigger_immediate".
    /// </summary>
    public const string kLevelUp = "level_up";
    public const string kGameAttrChanged = "game_attr_changed";
    public const string kTakeCustomerMoney = "take_customer_money";
    public const string kConsumGoldCoin = "consum_gold_coin";
    public const string kConsumDiamond = "consum_diamond";
    public const string kCustomerLeave = "customer_leave";
    public const string kOvercook = "over_cook";
    public const string kGameStart = "game_start";
    public const string kGameFinished = "game_finished";
    public const string kGameRestart = "game_restart";
    public const string kGameRevive = "game_revive";
    public const string kGameTimeFreezeTrigger = "game_time_freeze_trigger";
    /// <summary>
    /// A separate message from "game_time_freeze_trigger"; code that follows both the start and the
    /// exit must subscribe to each.
    /// </summary>
    public const string kGameTimeFreezeTriggerExit = "game_time_freeze_trigger_exit";
    /// <summary>
    /// Here the value carries a "game_" prefix that the constant's name lacks.
    /// </summary>
    public const string kUseInventory = "game_use_inventory";
    public const string kBuyInventory = "buy_inventory";
    public const string kDay7CheckIn = "day7_check_in";
    public const string kLanguageChange = "language_change";
    public const string kAchievementCompleted = "achievement_completed";
    public const string kAchievementUpdate = "achievement_update";
    public const string kShowAd = "show_ad";
    public const string kShowAdCallback = "show_ad_callback";
    public const string kEnterToMainScene = "enter_to_main";
    public const string kBackToMain = "back_to_main";
    public const string kUnlockedRestaurant = "unlocked_restaurant";
    public const string kGameSystemReboot = "game_system_reboot";
    public const string kDailyQuestCompleted = "daily_quest_completed";
    public const string kDailyQuestUpdate = "daily_quest_update";
    public const string kDailyQuestEarnToken = "daily_quest_earn_token";
    public const string kWheel = "wheel";
    public const string kGameGuideShow = "game_guide_show";
    public const string kGameGuideClicked = "game_guide_clicked";
    public const string kGameGuideCompleted = "game_guide_completed";
    public const string kGameGuideClose = "game_guide_close";
}
