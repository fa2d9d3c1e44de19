using Zov.Game;
using Zov.Game.Menus;

namespace Zov.Game.Tests.WorldMap;

/// <summary>The main menu's daily popup: precedence over a day and the day-of-month rule.</summary>
public sealed class DailyPopupChooserTests
{
    private static readonly DateTime kToday = new(2026, 3, 14, 10, 0, 0);

    [Fact]
    public void OverOneDayTheCheckInThenTheWheelThenThePiggyBankThenNothing()
    {
        long checkIn = 0, wheel = 0, piggy = 0;
        var seen = new List<EDailyPopup>();
        for (var arrival = 0; arrival < 5; arrival++)
        {
            var popup = DailyPopupChooser.Choose(kToday, checkIn, wheel, piggy, false);
            seen.Add(popup);
            // The menu stamps the one it opened.
            switch (popup)
            {
                case EDailyPopup.CheckIn: checkIn = kToday.Ticks; break;
                case EDailyPopup.Wheel: wheel = kToday.Ticks; break;
                case EDailyPopup.PiggyBank: piggy = kToday.Ticks; break;
            }
        }

        Assert.Equal([EDailyPopup.CheckIn, EDailyPopup.Wheel, EDailyPopup.PiggyBank, EDailyPopup.None, EDailyPopup.None], seen);
        // The next day starts over.
        Assert.Equal(EDailyPopup.CheckIn, DailyPopupChooser.Choose(kToday.AddDays(1), checkIn, wheel, piggy, false));
    }

    [Fact]
    public void AnEmptiedPiggyBankNeverOpens()
    {
        var t = kToday.Ticks;
        Assert.Equal(EDailyPopup.None, DailyPopupChooser.Choose(kToday, t, t, 0, true));
        Assert.Equal(EDailyPopup.Wheel, DailyPopupChooser.Choose(kToday, t, 0, 0, true));
    }

    [Theory]
    [InlineData(0L, false)]                 // never
    [InlineData(-5L, false)]                // not a date
    [InlineData(long.MaxValue, false)]      // not a date
    public void StoredValuesThatAreNoDateNeverCountAsToday(long ticks, bool today) =>
        Assert.Equal(today, DailyPopupChooser.IsToday(ticks, kToday));

    [Fact]
    public void OnlyTheDayOfTheMonthIsCompared()
    {
        Assert.True(DailyPopupChooser.IsToday(new DateTime(2025, 11, 14, 23, 0, 0).Ticks, kToday));
        Assert.False(DailyPopupChooser.IsToday(new DateTime(2026, 3, 13, 23, 59, 59).Ticks, kToday));
        var sameDayOtherMonth = new DateTime(2026, 2, 14).Ticks;
        Assert.Equal(EDailyPopup.None, DailyPopupChooser.Choose(kToday, sameDayOtherMonth, sameDayOtherMonth, sameDayOtherMonth, false));
    }
}
