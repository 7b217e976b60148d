using System.Globalization;

namespace Tillvale.Game.Services;

/// <summary>The progress of the daily reward calendar, stored as JSON under "DR_DATA".</summary>
public sealed class DailyRewardData
{
    /// <summary>The UTC moment of the last claim in the culture's short date and long time; empty before the first.</summary>
    public string Date = "";

    /// <summary>The day of the last claim, 1 to 7; 0 before the first claim and after a completed cycle.</summary>
    public int day;

    /// <summary>How a claim's moment is written: the current culture's default date and time form.</summary>
    public static string Format(DateTime utc) => utc.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Reads a stored moment back: in the current culture, then the invariant culture, then the
    /// round-trip form, so a date written before the player's culture changed still reads. A moment
    /// that reads in none of them, or lies ahead of <paramref name="utcNow"/>, is not a claim this
    /// clock could have made: it gives null, and the next day counts as claimable.
    /// </summary>
    public static DateTime? Parse(string text, DateTime utcNow)
    {
        const DateTimeStyles asUtc = DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal;
        foreach (var culture in new[] { CultureInfo.CurrentCulture, CultureInfo.InvariantCulture })
            if (DateTime.TryParse(text, culture, asUtc, out var read) && read <= utcNow) return read;
        if (!DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact)) return null;
        exact = exact.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(exact, DateTimeKind.Utc) : exact.ToUniversalTime();
        return exact <= utcNow ? exact : null;
    }
}
