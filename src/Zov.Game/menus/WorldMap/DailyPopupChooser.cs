namespace Zov.Game.Menus;

/// <summary>The daily popup the main menu opens on arrival, at most one.</summary>
public enum EDailyPopup
{
    None = 0,
    CheckIn = 1,
    Wheel = 2,
    PiggyBank = 3,
}

/// <summary>Which daily popup greets the player: check-in, else the wheel, else the piggy bank, each once a day.</summary>
public static class DailyPopupChooser
{
    /// <summary>
    /// A stored date counts as today when its day of the month is today's (month and year are not
    /// compared); 0, and any value that is no date, never counts.
    /// </summary>
    public static bool IsToday(long ticks, DateTime now) =>
        ticks > 0 && ticks <= DateTime.MaxValue.Ticks && new DateTime(ticks).Day == now.Day;

    public static EDailyPopup Choose(DateTime now, long checkInTipDate, long wheelTipDate, long piggyBankTipDate, bool piggyBankHasBuy)
    {
        if (!IsToday(checkInTipDate, now))
            return EDailyPopup.CheckIn;
        if (!IsToday(wheelTipDate, now))
            return EDailyPopup.Wheel;
        if (piggyBankHasBuy || IsToday(piggyBankTipDate, now))
            return EDailyPopup.None;
        return EDailyPopup.PiggyBank;
    }

    /// <summary>The panel class each popup opens.</summary>
    public static string PanelName(EDailyPopup popup) => popup switch
    {
        EDailyPopup.CheckIn => "Day7CheckInPanel",
        EDailyPopup.Wheel => "WheelPanel",
        EDailyPopup.PiggyBank => "PiggyBankPanel",
        _ => "",
    };
}
