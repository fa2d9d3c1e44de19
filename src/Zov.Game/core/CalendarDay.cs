namespace Zov.Game.Core;

/// <summary>
/// The once-a-day test of every daily counter: stored dates are ticks of the local clock, compared
/// by calendar date. 0 (or a value that is no date) means never. A stored date after today, left by
/// a clock set back, does not make a new day, so turning the clock back never pays a day twice.
/// </summary>
public static class CalendarDay
{
    public static bool IsNewDay(long storedTicks, DateTime now) =>
        storedTicks <= 0 || storedTicks > DateTime.MaxValue.Ticks || now.Date > new DateTime(storedTicks).Date;
}

/// <summary>Tells once, at the first look after midnight, that the calendar date has changed.</summary>
public struct CalendarDayWatch
{
    private DateTime mDate;

    /// <summary>True when <paramref name="now"/> is on another date than the last look (the first look only notes it).</summary>
    public bool Turned(DateTime now)
    {
        var today = now.Date;
        if (today == mDate)
            return false;
        var first = mDate == default;
        mDate = today;
        return !first;
    }
}
