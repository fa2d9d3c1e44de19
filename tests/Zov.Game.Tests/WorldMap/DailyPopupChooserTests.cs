using Zov.Game;
using Zov.Game.Menus;

namespace Zov.Game.Tests.WorldMap;

/// <summary>The main menu's daily popup: precedence over a day and one greeting per calendar day.</summary>
public sealed class DailyPopupChooserTests : GameTest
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
    // stored stamp, now, whether the check-in greets again
    [InlineData("2026-03-14 08:00", "2026-03-14 23:59", false)]
    [InlineData("2026-03-13 23:59", "2026-03-14 00:01", true)]
    [InlineData("2026-02-14 10:00", "2026-03-14 10:00", true)]  // the same day of the month a month later
    [InlineData("2026-02-28 22:00", "2026-03-01 07:00", true)]  // a month's end to the 1st
    [InlineData("2026-03-15 10:00", "2026-03-14 10:00", false)] // the clock set back a day
    public void ACalendarDayGreetsOnce(string stamped, string now, bool greets)
    {
        var at = DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture);
        var t = DateTime.Parse(stamped, System.Globalization.CultureInfo.InvariantCulture).Ticks;
        Assert.Equal(greets ? EDailyPopup.CheckIn : EDailyPopup.None, DailyPopupChooser.Choose(at, t, t, t, false));
    }

    [Theory]
    [InlineData(0L)]             // never
    [InlineData(-5L)]            // not a date
    [InlineData(long.MaxValue)]  // not a date
    public void StampsThatAreNoDateNeverCountAsToday(long ticks)
    {
        var firstOfMonth = new DateTime(2026, 6, 1, 9, 0, 0);
        Assert.Equal(EDailyPopup.CheckIn, DailyPopupChooser.Choose(firstOfMonth, ticks, 0, 0, false));
        var t = firstOfMonth.Ticks;
        Assert.Equal(EDailyPopup.Wheel, DailyPopupChooser.Choose(firstOfMonth, t, ticks, t, false));
        Assert.Equal(EDailyPopup.PiggyBank, DailyPopupChooser.Choose(firstOfMonth, t, t, ticks, false));
    }
}
