/*
 * Pins down the text and number forms in which prefs keep truth values, positions and fields, and
 * how the readers treat missing or damaged entries. Each test takes a fresh headless host, writes
 * through a typed setter or puts raw text in the store, and reads it back. The expected strings
 * are the save format, so changing one means existing saves read differently.
 */
using System.Globalization;
using System.Numerics;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Hosting;

namespace Tillvale.Game.Tests.GameFlow;

public class PlayerPrefConverterTests
{
    [Fact]
    public void TruthValuesAreIntsAndAnyNonZeroIsTrue()
    {
        using var host = new HeadlessHost();
        var prefs = host.Engine.Prefs;
        // Stored as a plain int because SetBool writes 1 for true, so it could not produce this
        // case.
        prefs.SetInt("seven", 7);
        prefs.SetBool("yes", true);
        Assert.True(prefs.GetBool("seven"));
        Assert.False(prefs.GetBool("absent"));
        Assert.Equal(1, prefs.GetInt("yes"));
    }

    [Fact]
    public void PositionsRoundTripWithSevenSignificantDigits()
    {
        var culture = CultureInfo.CurrentCulture;
        // The expected texts use a decimal point, so the culture is fixed while they are compared.
        // The finally block restores it, because later tests may run on the same thread.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var host = new HeadlessHost();
            var prefs = host.Engine.Prefs;
            prefs.SetVector3("p", new Vector3(1.5f, 0f, -2f));
            Assert.Equal("1.5/0/-2", prefs.GetString("p"));
            prefs.SetVector3("long", new Vector3(1.23456789f, 0, 0));
            // Seven significant digits turn 1.23456789 into 1.234568, so a longer value comes back
            // rounded rather than bit for bit.
            Assert.Equal("1.234568/0/0", prefs.GetString("long"));
            Assert.Equal(Vector3.Zero, prefs.GetVector3("absent"));
            Assert.Equal(new Vector3(1.5f, 0f, -2f), prefs.GetVector3("p"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Each part between slashes is read on its own: one that is missing or not a number becomes 0,
    /// and parts after the third are ignored. So "x/5/y" still gives (0, 5, 0), and "1/2" gives (1,
    /// 2, 0).
    /// </summary>
    [Theory]
    [InlineData("abc", 0f, 0f, 0f)]
    [InlineData("1/2", 1f, 2f, 0f)]
    [InlineData("1/2/3/4", 1f, 2f, 3f)]
    [InlineData("", 0f, 0f, 0f)]
    [InlineData("x/5/y", 0f, 5f, 0f)]
    public void GarbledPositionsReadAsZeroWhereTheyAreNotNumbers(string stored, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetString("p", stored);
        Assert.Equal(new Vector3(x, y, z), host.Engine.Prefs.GetVector3("p"));
    }

    [Fact]
    public void FieldsRoundTripAndAnAbsentFieldIsNone()
    {
        using var host = new HeadlessHost();
        var prefs = host.Engine.Prefs;
        prefs.SetField("f", new SaveFieldStructure { field = [2, 0], plantType = ["corn", "0"] });
        // Each plot is written as stage|crop and plots are joined by slashes, so the two arrays
        // are paired by index: stage 2 with corn, then stage 0 with crop "0".
        Assert.Equal("2|corn/0|0", prefs.GetString("f"));
        var back = prefs.GetField("f")!;
        Assert.Equal([2, 0], back.field);
        Assert.Equal(["corn", "0"], back.plantType);
        Assert.Null(prefs.GetField("absent"));
    }

    /// <summary>
    /// A stage that is not a number reads as 0, a plot without a bar gets crop "0", and anything
    /// after a second bar is dropped. So "1|corn/x" gives stages 1 and 0 with crops corn and "0",
    /// and "a|b|c" gives stage 0 with crop b.
    /// </summary>
    [Theory]
    [InlineData("1|corn/x", new[] { 1, 0 }, new[] { "corn", "0" })]
    [InlineData("5|wheat/3|", new[] { 5, 3 }, new[] { "wheat", "" })]
    [InlineData("a|b|c", new[] { 0 }, new[] { "b" })]
    public void GarbledFieldsReadWithoutCrashing(string stored, int[] stages, string[] crops)
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetString("f", stored);
        var field = host.Engine.Prefs.GetField("f")!;
        Assert.Equal(stages, field.field);
        Assert.Equal(crops, field.plantType);
    }

    [Fact]
    public void AnEmptyStoredFieldCountsAsNone()
    {
        using var host = new HeadlessHost();
        host.Engine.Prefs.SetString("f", "");
        Assert.Null(host.Engine.Prefs.GetField("f"));
    }
}
