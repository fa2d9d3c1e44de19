using Zov.Engine;

namespace Zov.Game;

/// <summary>
/// The main menu's side-button panel. Stand-in until the menus are built: it only hides itself
/// when the menu is left.
/// </summary>
public sealed class MenuStateFuncButtonsPanel : MonoBehaviour
{
    /// <summary>The panel of the loaded main menu, or null.</summary>
    public static MenuStateFuncButtonsPanel? Current { get; private set; }

    /// <summary>Hides the panel while the menu is left.</summary>
    public void ChangeToBackground() => gameObject.SetActive(false);

    public void Show()
    {
    }

    public void Fade()
    {
    }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
            Current = null;
    }
}
