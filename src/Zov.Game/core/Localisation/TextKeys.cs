/*
 * Lists the exact strings that game code passes to i18N._ as dictionary keys, so the
 * English-looking sentences here are lookup keys and not the text finally shown. i18N._ finds a
 * key only by an exact match, which makes case, spacing and punctuation part of each key. For a
 * key the loaded dictionary lacks, it logs an error and returns "ERROR", or the key itself while
 * no language file could be read. Adding an entry here therefore does not translate it; the
 * language sources need the same key.
 */
namespace Zov.Game.Core;

/// <summary>Text keys that code looks up with <c>i18N._</c> (table texts carry their own markup).</summary>
public static class TextKeys
{
    /// <summary>
    /// Entries holding {0}, {1} or {2} are templates: look up "Level {0}" as it stands and fill in
    /// the number afterwards, because "Level 5" would be a different key. Near twins such as "Tip"
    /// and "Tips" are separate keys too, each needing its own translation. Changing a string here
    /// means changing it in the calling code and in every language source as well. The readonly
    /// modifier fixes only the array reference, so its elements can still be overwritten.
    /// </summary>
    public static readonly string[] kCodeKeys =
    [
        // scene-switch progress captions
        "loading_step_table_data_task", "loading_step_global_hot_reload_task", "loading_step_pool_process_task",
        "loading_step_last_scene_unload", "loading_step_level_load_task", "loading_step_global_notify_game_loaded_task",
        // dialogs and labels
        "Tip", "Tips", "Cancel", "Confirm", "OK", "Buy Power", "Skip", "Support", "Stay tuned",
        "No ads available now, please try again later.",
        "Fatal Error, Application Need Immediate Closed! Please Check Your Network!",
        "Insufficient physical strength, unable to enter the shop.",
        "Download Fail!", "Download Progress: {0}%", "Loading Progress: {0}%",
        "Failed to download resource.Please try again.",
        "logo_subtitle", "Level {0}", "Clear Level Goal: {0}", "Day {0}", "+{0}",
        "Insufficient diamonds are needed to unlock. Should I go to the mall to purchase?",
        "XP points will continuously accumulate every time a level is completed, a device is upgraded, or as a reward for achievement or goal",
        "Watch Ad to gain power", "Diamond purchase power", "Permanently increase maximum power",
        "You have reached the maximum number, please try again next time",
        "Lack of diamond", "lake of diamond!",
        "The maximum number of claims for today has been reached.Please come back tomorrow!",
        "Refresh Count Down:{0}",
        "Win the Big Reward guaranteed in the next {0} draws",
        "The number of draw lucky has reached limit, come back tomorrow!",
        "Delete Archive",
        "You are about to delete your account information, and all your progress and data will be deleted. This operation cannot be undone. Are you sure?",
        "Delete DownloadCache", "Successfully deleted download cache",
        "Play {0} more times to receive rewards",
        "Internal Version: {0}", "Do you want to spend {0} diamonds to unlock the store?",
        // the save's notices and a second copy's dialog
        "Save data",
        "Your progress cannot be saved right now ({0}). The game keeps it and saves it as soon as it can: free some disk space or make the save folder writable.",
        "Saving works again: all your progress is saved.",
        "the disk is full", "the save file is read-only", "the save file cannot be written",
        "The save file was damaged and has been kept as {0}; a new save was started.",
        "The save file {0} is damaged ({1}) and could not be moved aside ({2}); progress will not be kept.",
        "The save file {0} cannot be opened ({1}); progress will not be kept.",
        "A new save file {0} cannot be created ({1}); progress will not be kept.",
        "Zov Kitchen is already running on this save ({0}). Close the other copy first.",
    ];
}
