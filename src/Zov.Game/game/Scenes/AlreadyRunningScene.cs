using System.Globalization;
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

    /// <summary>The text for a data folder held by another copy; {0} is the folder.</summary>
    public const string kMessage = "Zov Kitchen is already running on this save ({0}). Close the other copy first.";

    /// <summary>The terminal's text (English), or the dialog's in the current language.</summary>
    public static string Message(string folder, bool translated = false) =>
        string.Format(CultureInfo.InvariantCulture, translated ? i18N.Or(kMessage) : kMessage, folder);

    private static string sFolder = "";

    /// <summary>Sets the folder named in the dialog.</summary>
    public static void SetFolder(string folder) => sFolder = folder;

    internal static void Build(Scene scene)
    {
        // The save (and the language chosen in it) stays closed: the system's language is used.
        if (i18N.GetDictionary() == null)
        {
            foreach (var code in new[] { GameStorage.DefaultLanguageFor(CultureInfo.CurrentUICulture), i18N.kDefaultLanguage })
            {
                try { i18N.DeSerializeFromBytes(i18N.FileSource(code)); }
                catch (InvalidDataException) { }
                if (i18N.GetDictionary() != null)
                    break;
            }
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
        dialog.Initialize(kTitle, Message(sFolder, translated: true), i18N.Or("OK")).SetMode(2);
        if (dialog.cancelBtn != null)
            dialog.cancelBtn.gameObject.SetActive(false);
        dialog.SetCallbacks(Application.Quit, null);
    }
}
