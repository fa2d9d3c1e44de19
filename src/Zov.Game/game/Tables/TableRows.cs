
/*
 * Defines the row shapes that the serializer fills, one class per table, with no behaviour of
 * their own. A member missing from the JSON leaves its field at the initial value, and a JSON
 * member without a field is skipped, so a misspelled name on either side raises no error. A null
 * for a string field is refused, because TableJsonContext respects nullable annotations. Rows are
 * looked up by their key in the file, not by the id field inside them. A new row class also has to
 * be listed in TableJsonContext before it can be parsed.
 */
namespace Zov.Game;

// Row records of the data tables. Field names are the JSON member names, letter for letter.
#pragma warning disable CA1707, IDE1006

public sealed class AchievementGoalTableData
{
    /// <summary>
    /// Name matching is case-sensitive: this class reads "Id", while many others read "ID", and the
    /// wrong case leaves 0.
    /// </summary>
    public int Id;
    public string Desc = "";
    public int ExpReward;
    public int GoldCoinReward;
    public int WorldMapId;
}

public sealed class AchievementTableData
{
    public int ID;
    public string title = "";
    public int taskType;
    public int taskTarget;
    /// <summary>
    /// Text here but int in LotteryTableData. The serializer does not convert between the two, so a
    /// bare 5 in place of "5" fails the row.
    /// </summary>
    public string rewardType = "";
    public string rewardNum = "";
}

public sealed class CustomerDataTableData
{
    public int ID;
    public string customerAvatar = "";
    public string customerNeed1Menu = "";
    public string customerNeed1Weight = "";
    public string customerNeed2Menu = "";
    public string customerNeed2Weight = "";
    public string customerNeed3Menu = "";
    public string customerNeed3Weight = "";
}

public sealed class DailyTaskTableData
{
    public int ID;
    public int taskType;
    public int taskTarget;
    public string rewardType = "";
    public string rewardNum = "";
}

public sealed class Day7CheckInTableData
{
    public int ID;
    public string rewardType = "";
    public string rewardNum = "";
    public string imageIconPath = "";
}

public sealed class GuideTableData
{
    public int Id;
    public int RootId;
    public int PrevId;
    public int NextId;
    public int PageNum;
    public bool Bind1Is3DObject;
    public bool Bind2Is3DObject;
    public bool Bind3Is3DObject;
    public bool InputObstacle;
    /// <summary>
    /// The spelling is part of the file format. Renaming the field alone would leave it at 0
    /// without an error.
    /// </summary>
    public int FrezeeTime;
    public int UnfreezeTime;
    public string Bind1ObjPath = "";
    public string Bind1PrefabResPath = "";
    public string Bind1Offset = "";
    public string Bind2ObjPath = "";
    public string Bind2PrefabResPath = "";
    public string Bind2Offset = "";
    public string Bind3ObjPath = "";
    public string Bind3PrefabResPath = "";
    public string Bind3Offset = "";
    public bool ClickContinue;
    public bool AutoComplete;
    public bool CanSkip;
    public string GuideContent = "";
}

/// <summary>
/// Besides the normal load, TableImporter.ReadLevelRows parses these rows for one restaurant
/// without replacing the loaded table.
/// </summary>
public sealed class LevelDataTableData
{
    public int ID;
    public int poolID;
    public int customerNum;
    public int customerConfig;
    /// <summary>
    /// A double accepts both 2 and 2.5, whereas 2.5 in an int field such as customerNum fails the
    /// whole file.
    /// </summary>
    public double customerMinGap;
    public double customerMaxGap;
    public double gameTime;
    public int goal;
    public int star1Goal;
    public int star2Goal;
    public int star3Goal;
    public int adCount;
    /// <summary>
    /// Keep this spelling, since it must equal the JSON member name; otherwise the flag would stay
    /// false.
    /// </summary>
    public bool comicTuorial;
    public string comicPath = "";
    public string comicArrowArg = "";
}

/// <summary>
/// Has no id field, so a row's identity is only its key in the file; nothing in the parser compares
/// that key with Level.
/// </summary>
public sealed class LevelTableData
{
    public int Level;
    public int NeedExp;
    public int RewardGold;
    public int RewardDiamond;
}

public sealed class LoadingTipTableData
{
    public int Id;
    public string Content = "";
}

public sealed class LotteryTableData
{
    public int ID;
    /// <summary>
    /// A JSON number is required here, unlike the text rewardType of the achievement, daily task
    /// and check-in rows.
    /// </summary>
    public int rewardType;
    public int rewardNum;
    public double chance;
}

public sealed class MakeDataTableData
{
    public int ID;
    public int type;
    public int subType;
    public bool isDiscard;
    public int generatorType;
    public bool isAutoProduce;
    /// <summary>
    /// Kept as raw text, as are productID and storageLocationID; parsing checks only that the value
    /// is a JSON string, so bad content shows up first where it is used.
    /// </summary>
    public string materialID = "";
    public bool isShowProgress;
    public string productID = "";
    public string storageLocationID = "";
    public int clickPlaceID;
    public string recipe = "";
    public bool isSell;
    public string imageIconPath = "";
    public string prefabPath = "";
}

public sealed class MallTableData
{
    public int ID;
    public int type;
    public int costType;
    public int costNum;
    public int gainType;
    public int gainNum;
}

public sealed class OnlineRewardsTableData
{
    public int ID;
    public int rewardType;
    public int rewardNum;
    public int time;
}

public sealed class PoolConfigPrototypeTableData
{
    public int ID;
    public int poolTemplateId;
    public int prepareCount;
}

public sealed class PoolConfigTableData
{
    public int ID;
    public int beginId;
    public int endId;
}

public sealed class PoolTemplateTableData
{
    public int ID;
    public string resPath = "";
    public bool sendPoolMessage;
}

public sealed class PropTableData
{
    public int ID;
    public string name = "";
    public string imageIconPath = "";
    public int initNum;
    public int maxNum;
    public string desc = "";
}

public sealed class TaskTypeTableData
{
    public int ID;
    public string desc = "";
}

public sealed class TutorialTableData
{
    public int ID;
    public string tutorialPrefabPath = "";
    /// <summary>
    /// Must stay spelled as in the file, like tiggerParameters below.
    /// </summary>
    public int tiggerType;
    public string tiggerParameters = "";
    public int nextTutorial;
    public int preTutorial;
}

public sealed class UnlockedTableData
{
    public int ID;
    public int unlockedLv;
    public int unlockedLevelDataId;
}

public sealed class UpgradeDataTableData
{
    public int ID;
    public string name = "";
    public int goldCost;
    public int diamCost;
    public int sellPrice;
    public int slot;
    /// <summary>
    /// Text, while addWaitTime is an int, so the two need different JSON value kinds.
    /// </summary>
    public string produceTime = "";
    public int addWaitTime;
    public int extraCustomers;
    public int extraTip;
    public int requestStars;
    public int requestCustomers;
    public bool isActive;
    public int unlockLevelID;
    public string connectPropID = "";
    public string imageIconPath = "";
    public string prefabPath = "";
}

/// <summary>
/// TableImporter.ReadLevelRows looks up a row of this table first to learn where a restaurant's
/// level rows are.
/// </summary>
public sealed class WorldMapTableData
{
    public int ID;
    public string name = "";
    /// <summary>
    /// When false, which is also the result of a missing member, level rows are read from the
    /// subTablePath folder. When true they come from the stage package, and only while the loaded
    /// stage's id is this restaurant's.
    /// </summary>
    public bool isHotReload;
    /// <summary>
    /// Passed as the folder to read when isHotReload is false; ReadLevelRows does not use it
    /// otherwise.
    /// </summary>
    public string subTablePath = "";
    public string desc = "";
    public string prevImageResPath = "";
    public string sceneName = "";
    public string foreImgPath = "";
    public string backImgPath = "";
    public int gold;
    public int diamond;
    public int star;
    public int totalStars;
    public double patienceFallSpeed;
    public double customerSpeed;
}
