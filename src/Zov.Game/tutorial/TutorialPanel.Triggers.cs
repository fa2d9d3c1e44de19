using System.Globalization;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Kitchen;

namespace Zov.Game.Tutorial;

// The entry points the kitchen and the menus call, and the scripted customers of tutorial rows.
public partial class TutorialPanel
{
    private static IEnumerable<TutorialTableData> Rows => TutorialTable.Source.Values;

    private static string[] Fields(TutorialTableData row) => (row.tiggerParameters ?? "").Split('|');

    private bool IsUnmarked(TutorialTableData row) => !Context.IsMarked(row.ID);

    // World and level are compared as text: "0101" is not restaurant 101.
    private bool MatchesPlace(string[] fields) =>
        fields.Length >= 2 && fields[0] == Text(Context.WorldId) && fields[1] == Text(Context.LevelId);

    /// <summary>
    /// The segment of a type-2 row for a customer: the first unmarked type-2 row of this world and
    /// level that has one, and its first segment whose index is the customer's.
    /// </summary>
    private bool TryFindCustomerSegment(TutorialTableData row, int customerIndex, out string[] segment, out bool isFirstSegment)
    {
        segment = Array.Empty<string>();
        isFirstSegment = false;
        if (row.tiggerType != (int)TutorialTriggerType.CustomerIn)
            return false;
        var fields = Fields(row);
        if (fields.Length < 3 || !MatchesPlace(fields))
            return false;
        var index = Text(customerIndex);
        for (var i = 2; i < fields.Length; i++)
        {
            var parts = fields[i].Split(':');
            if (parts[0] != index)
                continue;
            segment = parts;
            isFirstSegment = i == 2;
            return true;
        }
        return false;
    }

    private bool TryFindCustomerSegment(int customerIndex, out string[] segment)
    {
        foreach (var row in Rows)
            if (IsUnmarked(row) && TryFindCustomerSegment(row, customerIndex, out segment, out _))
                return true;
        segment = Array.Empty<string>();
        return false;
    }

    /// <summary>
    /// Trigger types 1 and 2 for a customer being set up: may start a tutorial and may script the
    /// customer's demands (filling its icons), its arrival and its starting patience. True when a
    /// type-2 row scripted the customer.
    /// </summary>
    public bool TryTriggerTutorialOnCustomerIn(int customerIndex, List<int> demandList, Customer.DemandThumbnailInfo[] demandThumbnailInfos,
        out int tutorialId, out bool getReadyImmediately, out float patience)
    {
        tutorialId = 0;
        getReadyImmediately = false;
        patience = 1f;
        TutorialTableData? scripted = null;
        string[] segment = Array.Empty<string>();
        var isFirstSegment = false;
        foreach (var row in Rows.ToList())
        {
            if (!IsUnmarked(row))
                continue;
            if (row.tiggerType == (int)TutorialTriggerType.FirstCustomerIn)
            {
                if (customerIndex == 0 && MatchesPlace(Fields(row)))
                    TryPlayTutorial(row.ID, null);
                continue;
            }
            if (TryFindCustomerSegment(row, customerIndex, out segment, out isFirstSegment))
            {
                scripted = row;
                break;
            }
        }
        if (scripted != null)
        {
            foreach (var entry in segment.Length > 1 ? segment[1].Split(',') : Array.Empty<string>())
            {
                if (!int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out var makeId))
                {
                    LogError(kLogTag, string.Format(CultureInfo.InvariantCulture,
                        "[Tutorial]Invalid makeId: tutorialId = {0}, triggerParameters = {1}", scripted.ID, scripted.tiggerParameters));
                    continue;
                }
                FillDemandIcon(demandList, demandThumbnailInfos, makeId);
            }
            if (segment.Length > 2)
                getReadyImmediately = segment[2] == "1";
            if (segment.Length > 3)
                patience = float.TryParse(segment[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var p) ? p : 0f;
            if (isFirstSegment)
                tutorialId = scripted.ID;
        }
        Log(string.Format(CultureInfo.InvariantCulture, " TryTriggerTutorialOnCustomerIn, customerIndex={0}, tutorialId={1}, getReadyImmediately={2}, patience={3}",
            customerIndex, tutorialId, getReadyImmediately, patience));
        return scripted != null;
    }

    // The next free icon shows the dish and becomes the tutorial target "<make id>_customer".
    private static void FillDemandIcon(List<int> demandList, Customer.DemandThumbnailInfo[] icons, int makeId)
    {
        var slot = demandList.Count;
        if (slot < icons.Length)
        {
            var icon = icons[slot];
            if (icon.demandImage != null)
                icon.demandImage.sprite = KitchenArt.DemandIcon(makeId);
            icon.ignoreLayout = false;
            icon.cacheDemandId = makeId;
            var target = icon.iconTransform != null ? icon.iconTransform.gameObject : icon.demandImage != null ? icon.demandImage.gameObject : null;
            if (target != null)
                KitchenHooks.RegisterTutorialTarget(target, Text(makeId) + "_customer", GameMechanism.Instance?.gameCanvasRoot);
        }
        demandList.Add(makeId);
    }

    /// <summary>Whether the customer of this arrival index comes without the gap before it.</summary>
    public bool GetCustomerGetReadyImmediately(int customerIndex) =>
        TryFindCustomerSegment(customerIndex, out var segment) && segment.Length > 2 && segment[2] == "1";

    /// <summary>Whether the angry exit of the customer of this arrival index ends a tutorial step.</summary>
    public bool GetIsCustomerRageLeaveTriggerWaitCallEnd(int customerIndex)
    {
        var result = TryFindCustomerSegment(customerIndex, out var segment) && segment.Length > 4 && segment[4] == "1";
        Log("GetIsCustomerRageLeaveTriggerWaitCallEnd=" + result);
        return result;
    }

    /// <summary>Type 3: the result screen of a level of this world and level.</summary>
    public void PlayTutorialOnLevelFinish()
    {
        foreach (var row in Rows.ToList())
        {
            if (row.tiggerType != (int)TutorialTriggerType.LevelFinish || !IsUnmarked(row) || !MatchesPlace(Fields(row)))
                continue;
            TryPlayTutorial(row.ID, null);
            return;
        }
    }

    /// <summary>Type 4: the kitchen upgrade screen has opened.</summary>
    public void PlayTutorialOnUpgradePanelOpened()
    {
        foreach (var row in Rows.ToList())
            if (row.tiggerType == (int)TutorialTriggerType.UpgradePanelOpened && IsUnmarked(row))
                TryPlayTutorial(row.ID, null);
    }

    /// <summary>Type 5: a waiting customer's patience fell below the unhappy line for the first time.</summary>
    public void PlayTutorialOnFirstReachUnhappyPatienceThreshold()
    {
        var world = Text(Context.WorldId);
        foreach (var row in CollectOnce(ref type5Tutorials, TutorialTriggerType.FirstReachUnhappyPatienceThreshold))
        {
            if (!IsUnmarked(row))
                continue;
            var fields = Fields(row);
            if (fields.Length < 2 || fields[0] != world)
                continue;
            if (int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var minLevel) && Context.LevelId < minLevel)
                continue;
            TryPlayTutorial(row.ID, null);
        }
    }

    /// <summary>Type 6: the result screen of a lost level.</summary>
    public void PlayTutorialOnFirstFailedLevel()
    {
        foreach (var row in CollectOnce(ref type6Tutorials, TutorialTriggerType.FirstFailedLevel))
            if (IsUnmarked(row))
                TryPlayTutorial(row.ID, null);
    }

    /// <summary>Type 7: a cooking slot finished a burned product; the first such item becomes the target "food_burned".</summary>
    public void PlayTutorialOnFirstFoodBurned(GameplayZovItem burnedGameplayZovItem)
    {
        var rows = CollectOnce(ref type7Tutorials, TutorialTriggerType.FirstFoodBurned);
        var registry = TargetManager.Instance;
        if (registry != null && burnedGameplayZovItem.IsAlive()
            && !(registry.TryGetTarget<TutorialUIElementProvider>(FoodBurnedKey, out var held) && held.IsAlive()))
        {
            var provider = burnedGameplayZovItem.gameObject.AddComponent<TutorialUIElementProvider>();
            provider.SetData(FoodBurnedKey, burnedGameplayZovItem.transform as RectTransform, GameMechanism.Instance?.gameCanvasRoot as RectTransform);
        }
        foreach (var row in rows)
            if (IsUnmarked(row))
                TryPlayTutorial(row.ID, null);
    }

    /// <summary>Type 8: every customer has gone and the level stands below 3 stars. True when a tutorial started or was queued.</summary>
    public bool PlayTutorialOnCustomerAllLeftAndNotReach3Stars()
    {
        foreach (var row in Rows.ToList())
            if (row.tiggerType == (int)TutorialTriggerType.CustomerAllLeftAndNotReach3Stars && IsUnmarked(row))
                return TryPlayTutorial(row.ID, null);
        return false;
    }

    // Types 5-7 keep the rows that were unmarked at their first call, for the rest of the run.
    private List<TutorialTableData> CollectOnce(ref List<TutorialTableData>? list, TutorialTriggerType type)
    {
        if (list == null)
        {
            list = new List<TutorialTableData>();
            foreach (var row in Rows)
                if (row.tiggerType == (int)type && IsUnmarked(row))
                    list.Add(row);
        }
        return list;
    }
}
