/*
 * Turns a kitchen item id into a placed object, or null when there is nothing to show. Outside
 * debug mode the item must first belong to an upgrade row whose unlock level is reached. The id is
 * then resolved to a table row, the row to a prefab path, and the path to an instance that is
 * reset under the parent and registered with the tutorial provider.
 */
using System.Globalization;
using System.Numerics;
using Zov.Engine;
using Zov.Engine.UI;
using Zov.Game.Kitchen;
using Zov.Game.Tutorial;

namespace Zov.Game;

public static partial class Utilities
{
    /// <summary>Whether the kitchen item <paramref name="id"/> is shown in the current level: its upgrade row exists and its unlock level is reached.</summary>
    public static bool IsSpawnUnlocked(int id)
    {
        // An item without an upgrade gives -1 here; outside a level the current level counts as 0,
        // so a row with a positive unlock level stays locked.
        var row = UpgradeDataTable.Get(GetContainSaveUpgradeIdByMakeDataId(id));
        return row != null && (row.unlockLevelID == 0 || (GameDirector.Instance?.CurrentLevelDataId ?? 0) >= row.unlockLevelID);
    }

    /// <summary>
    /// Places a kitchen item of the tables under <paramref name="parent"/> at the player's upgrade
    /// level; null when it is not shown in this level (before its unlock level) or has nothing to show.
    /// </summary>
    public static GameObject? SpawnItem(Spawner.ESpawnSource spawnSource, Transform parent, int id, bool isDebugMode = false,
        int debugLv = 0, bool noSaveDataJumpOut = false, GameObject? referenceGo = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var director = GameDirector.Instance;
        if (!isDebugMode)
        {
            // Tested apart from the unlock check, which also fails on a missing row, so that only
            // missing data is logged.
            if (UpgradeDataTable.Get(GetContainSaveUpgradeIdByMakeDataId(id)) == null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} Not found: {1}", "UpgradeDataTable", id), referenceGo);
                return null;
            }
            if (!IsSpawnUnlocked(id))
                return null;
        }

        var s = id;
        if (spawnSource == Spawner.ESpawnSource.UpgradeTable)
        {
            if (isDebugMode)
            {
                // The last digit is the level: id 110011 with debugLv 3 becomes 110013.
                s = id - id % 10 + debugLv;
            }
            else
            {
                var found = false;
                foreach (var record in GameStorage.Instance?.upgradeStates.Value ?? [])
                {
                    if (UpgradeDataTable.Get(record.upgradeId) == null || record.upgradeId / 10 != id / 10)
                        continue;
                    s = record.upgradeId;
                    found = true;
                    break;
                }
                // Without this flag an unsaved item keeps the level its id carries.
                if (!found && noSaveDataJumpOut)
                    return null;
            }
        }
        if (s <= 0)
            return null;

        string? path;
        if (spawnSource == Spawner.ESpawnSource.UpgradeTable)
        {
            path = UpgradeDataTable.Get(s)?.prefabPath;
        }
        else
        {
            // Upgrade 110012 gives level 2, which fills "{0}" in the path.
            var level = isDebugMode ? debugLv : GetContainSaveUpgradeIdByMakeDataId(s) % 10;
            path = MakeDataTable.Get(s)?.prefabPath.Replace("{0}", level.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        if (string.IsNullOrEmpty(path) || path == "0")
            return null;

        var go = ResourceManager.Instance?.InstantiatePrefab(director?.CurrentWorldMapId ?? 0, path);
        if (go == null)
            return null;
        go.transform.SetParent(parent, false);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        go.transform.localScale = Vector3.One;

        var canvas = GameMechanism.Available ? GameMechanism.Instance!.gameCanvasRoot : null;
        var provider = go.GetComponent<TutorialUIElementProvider>() ?? go.AddComponent<TutorialUIElementProvider>();
        // The key is the resolved id, so for upgrade items it changes with the saved level.
        provider.SetData(s.ToString(CultureInfo.InvariantCulture), go.transform as RectTransform, canvas as RectTransform);
        return go;
    }
}
