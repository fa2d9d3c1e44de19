using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The daily screens' templates: check-in, lucky wheel and piggy bank.</summary>
public static class DailyScreens
{
    public static void Register()
    {
        UiTemplates.AddPanel(nameof(Day7CheckInPanel), Day7CheckInPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(PiggyBankPanel), PiggyBankPanel.BuildTemplate);
        UiTemplates.AddPanel(nameof(WheelPanel), WheelPanel.BuildTemplate);
    }
}
