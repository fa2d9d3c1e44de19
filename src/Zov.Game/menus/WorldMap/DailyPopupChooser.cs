using Zov.Game.Core;
using Zov.Game.Ui;

namespace Zov.Game.Menus;

/// <summary>The daily popup the main menu opens on arrival, at most one.</summary>
public enum EDailyPopup
{
    None = 0,
    CheckIn = 1,
    Wheel = 2,
    PiggyBank = 3,
}

/// <summary>Which daily popup greets the player: check-in, else the wheel, else the piggy bank, each once a calendar day.</summary>
public static class DailyPopupChooser
{
    public static EDailyPopup Choose(DateTime now, long checkInTipDate, long wheelTipDate, long piggyBankTipDate, bool piggyBankHasBuy)
    {
        if (CalendarDay.IsNewDay(checkInTipDate, now))
            return EDailyPopup.CheckIn;
        if (CalendarDay.IsNewDay(wheelTipDate, now))
            return EDailyPopup.Wheel;
        if (piggyBankHasBuy || !CalendarDay.IsNewDay(piggyBankTipDate, now))
            return EDailyPopup.None;
        return EDailyPopup.PiggyBank;
    }

    /// <summary>Opens the popup's screen; null for none or without an interface.</summary>
    public static PanelBase? Open(EDailyPopup popup)
    {
        var ui = UiManager.Instance;
        return popup switch
        {
            EDailyPopup.CheckIn => ui?.InstantiatePanel<Day7CheckInPanel>(),
            EDailyPopup.Wheel => ui?.InstantiatePanel<WheelPanel>(),
            EDailyPopup.PiggyBank => ui?.InstantiatePanel<PiggyBankPanel>(),
            _ => null,
        };
    }
}
