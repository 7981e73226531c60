using System.Globalization;

namespace Gunfray.Core;

/// <summary>A UTC date and time as six integers, whole seconds only.</summary>
public sealed class SerializableDateTime
{
    public int year = 1;
    public int month = 1;
    public int day = 1;
    public int hour;
    public int minute;
    public int second;

    /// <summary>1/1/1 00:00:00, the earliest time: a bonus stamped with it can be picked at once.</summary>
    public SerializableDateTime() { }

    public SerializableDateTime(DateTime date)
    {
        year = date.Year;
        month = date.Month;
        day = date.Day;
        hour = date.Hour;
        minute = date.Minute;
        second = date.Second;
    }

    public DateTime ToDateTime() => new(year, month, day, hour, minute, second, DateTimeKind.Utc);

    /// <summary>Years a device clock gives; the earliest time (1/1/1 00:00:00) is the one date outside them.</summary>
    public const int MinClockYear = 1970, MaxClockYear = 2999;

    /// <summary>
    /// False when the six numbers name no real date, or one no clock gives (a damaged or hand-edited file):
    /// a date near the end of the calendar would overflow as soon as five minutes are added to it.
    /// </summary>
    public bool IsValid()
    {
        if (year == 1 && month == 1 && day == 1 && hour == 0 && minute == 0 && second == 0) return true;
        if (year < MinClockYear || year > MaxClockYear || month < 1 || month > 12) return false;
        if (day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        return hour is >= 0 and < 24 && minute is >= 0 and < 60 && second is >= 0 and < 60;
    }

    public override string ToString() =>
        IsValid() ? ToDateTime().ToString(CultureInfo.CurrentCulture) : $"{year}/{month}/{day} {hour}:{minute}:{second}";
}
