using System.Globalization;

namespace Tillvale.Game.Economy;

/// <summary>The one way the player reads money: the dollar sign, then whole dollars with grouped thousands ("$20,000", "$0").</summary>
public static class Money
{
    public const string Sign = "$";

    /// <summary>Whole dollars, rounded, with the current culture's group separator; a minus sign before the dollar sign.</summary>
    public static string Format(double dollars)
    {
        var whole = Math.Round(dollars, MidpointRounding.AwayFromZero);
        var digits = Math.Abs(whole).ToString("N0", CultureInfo.CurrentCulture);
        return (whole < 0 ? "-" : "") + Sign + digits;
    }
}
