using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Kitchen;

namespace Zov.Game.DevTools;

/// <summary>
/// Demo scenes for looking at the level's display: restaurant 101's level with boosters held and
/// switched on, some revenue, and optionally the pause panel opened over it.
/// "kitchen_display_demo" and "kitchen_pause_demo"; run with a throw-away data folder. The
/// component sets the demo level up once it has started.
/// </summary>
public sealed class KitchenDisplayDemo : MonoBehaviour
{
    public const string kDisplaySceneName = "kitchen_display_demo";
    public const string kPauseSceneName = "kitchen_pause_demo";

    internal static void Build(Scene scene, bool openPause)
    {
        KitchenScene.BuildDirect(scene);
        new GameObject("[KitchenDisplayDemo]").AddComponent<KitchenDisplayDemo>().openPause = openPause;
    }

    public bool openPause;
    private bool mDone;

    protected override void Update()
    {
        if (mDone || !GameMechanism.Available || !GameMechanism.Instance!.GameIsStart)
            return;
        mDone = true;
        var mechanism = GameMechanism.Instance!;
        var economy = GameBusinessDirector.Instance;
        foreach (var id in new[] { 1001, 1002, 1003, 1004, 1005 })
            economy.DrawInventory(id, 3);
        var records = GameStorage.Instance!.levelDataStarStates.Value;
        for (var i = records.Count; i < 10; i++)
            records.Add(new GameStorage.LevelDataStarStateSaveData { levelDataStorageId = 9001 + i, starState = 1 });
        foreach (var id in new[] { 1004, 1001 })
        {
            var inv = GameStorage.Instance.inventories.Value.First(x => x.GetId() == id);
            economy.ToggleBuff(inv, out _);
            mechanism.RefreshBuffApplyState(id);
        }
        mechanism.currentLevelGold.Value = 28;
        mechanism.currentLevelTips.Value = 3.5f;
        mechanism.GameStateTopInfoPanel?.Refresh();
        if (openPause)
            CoroutineHelper.DelayInvoke(() => mechanism.PausePanel?.Show(false), 2f, EZovTimeType.P2MenuSetting);
    }
}
