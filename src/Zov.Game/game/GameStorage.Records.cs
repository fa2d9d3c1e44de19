namespace Zov.Game;

public sealed partial class GameStorage
{
    /// <summary>Best stars of one level; the id is restaurant id × 1000 + level id.</summary>
    public sealed class LevelDataStarStateSaveData
    {
        public int levelDataStorageId;
        public int starState;
    }

    /// <summary>The current upgrade row of one thing of one restaurant.</summary>
    public sealed class UpgradeSaveData
    {
        public int worldMapId;
        public int upgradeId;
    }

    /// <summary>Stars and happily served customers gathered in one restaurant.</summary>
    public sealed class WorldMapSaveData
    {
        public int worldMapId;
        public int starCount;
        public int serveCustomerCount;
    }

    /// <summary>Progress of one achievement.</summary>
    public sealed class AchiStateSaveData
    {
        public int achiId;
        public int statNum;
        public bool isCompleted;
        public bool isAcqReward;
    }

    /// <summary>Progress of one of today's daily quests.</summary>
    public sealed class DailyQuestSaveData
    {
        public int dailyQuestId;
        public int statNum;
        public bool isCompleted;
        public bool isAcqReward;
    }

    /// <summary>Whether a shop row's first-time bonus has been given.</summary>
    public sealed class MallPaidInfo
    {
        public int mallId;
        public bool isDraw;
    }
}
