using Zov.Engine;
using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game;

/// <summary>
/// What a second copy of the game shows when another one holds the data folder: the logo and a
/// dialog saying so; OK (or closing the window) quits. It never opens the save.
/// </summary>
public sealed class AlreadyRunningScene : MonoBehaviour
{
    public const string kSceneName = "AlreadyRunning";
    public const string kTitle = "Zov Kitchen";

    /// <summary>The terminal's and the dialog's text for a data folder held by another copy.</summary>
    public static string Message(string folder) =>
        $"Zov Kitchen is already running on this save ({folder}). Close the other copy first.";

    private static string sFolder = "";

    /// <summary>Sets the folder named in the dialog.</summary>
    public static void SetFolder(string folder) => sFolder = folder;

    internal static void Build(Scene scene)
    {
        if (i18N.GetDictionary() == null)
        {
            try { i18N.DeSerializeFromBytes(i18N.FileSource(i18N.kDefaultLanguage)); }
            catch (InvalidDataException) { }
        }
        DirectorScenes.BuildMiddleScene(scene);
        new GameObject("AlreadyRunning").AddComponent<AlreadyRunningScene>();
    }

    protected override void Start()
    {
        base.Start();
        // The panels' animations run on the game's clocks.
        var director = GameDirector.Instance;
        if (director != null && director.TimeAgentGame is null)
        {
            SmoothTime.Instance?.SingletonInitialize();
            director.RegisterTimeAgents();
        }
        var ui = UiManager.Instance;
        ui?.SingletonInitialize();
        var dialog = ui?.InstantiatePanel<ModalPanel>();
        if (dialog == null)
        {
            Application.Quit();
            return;
        }
        dialog.Initialize(kTitle, Message(sFolder), "OK").SetMode(2);
        if (dialog.cancelBtn != null)
            dialog.cancelBtn.gameObject.SetActive(false);
        dialog.SetCallbacks(Application.Quit, null);
    }
}
