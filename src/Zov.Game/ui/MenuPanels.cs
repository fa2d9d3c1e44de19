using Zov.Engine;
using Zov.Game.Core;

namespace Zov.Game.Ui;

/// <summary>Opens a screen by its template name, for the layers below the one that holds its class.</summary>
public static class MenuPanels
{
    /// <summary>The panel made from "UI/" + <paramref name="className"/> in UI group <paramref name="group"/>, or null (logged) when there is none.</summary>
    public static PanelBase? Open(string className, uint group)
    {
        var ui = UiManager.Instance;
        var path = UiManager.kPanelTemplateFolder + className;
        if (ui == null || !Resources.HasTemplate(path))
        {
            ZovLog.VerboseLog(ZovLog.kLogLevelWarn, ZovLog.kLogTagUi, "Panel not available: " + path);
            return null;
        }

        return ui.InstantiatePanel<PanelBase>(ui.GetUiGroupTransform(group), className);
    }
}
