using Zov.Engine;
using Zov.Game;

namespace Zov.Game.Tests.Save;

/// <summary>Progress as the store holds it, read past the in-memory save.</summary>
internal static class SavedState
{
    public static int Int(string key) => PlayerPrefs.GetInt(key, -1);

    // A balance never written is 0.
    public static int Gold => PlayerPrefs.GetInt(GameStorage.Keys.GoldCoin, 0);

    public static int Diamonds => PlayerPrefs.GetInt(GameStorage.Keys.Diamond, 0);

    public static int Stars => PlayerPrefs.GetInt(GameStorage.Keys.Star, 0);

    /// <summary>The stored heap of an inventory id (0 when none is stored).</summary>
    public static int Heap(int invId)
    {
        var heap = 0;
        for (int i = 0, n = PlayerPrefs.GetInt(GameStorage.Keys.InvCount, 0); i < n; i++)
            if (PlayerPrefs.GetInt(At(GameStorage.Keys.InvId, i), 0) == invId)
                heap += PlayerPrefs.GetInt(At(GameStorage.Keys.InvHeap, i), 0);
        return heap;
    }

    /// <summary>The stored progress of an achievement, null when it has no record.</summary>
    public static int? AchievementStat(int achievementId)
    {
        for (var i = 0; PlayerPrefs.HasKey(At(GameStorage.Keys.AchiId, i)); i++)
            if (PlayerPrefs.GetInt(At(GameStorage.Keys.AchiId, i), 0) == achievementId)
                return PlayerPrefs.GetInt(At(GameStorage.Keys.AchiStatNum, i), 0);
        return null;
    }

    /// <summary>The stored star record of a level (packed restaurant and level id), null when none.</summary>
    public static int? LevelStars(int storageId)
    {
        for (int i = 0, n = PlayerPrefs.GetInt(GameStorage.Keys.LevelDataStateCount, 0); i < n; i++)
            if (PlayerPrefs.GetInt(At(GameStorage.Keys.LevelDataId, i), 0) == storageId)
                return PlayerPrefs.GetInt(At(GameStorage.Keys.LevelDataStar, i), 0);
        return null;
    }

    private static string At(string format, int i) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, i);
}
