/*
 * Covers the Prefs reads that guard against bad stored values: floats and ints held to a range,
 * finite floats, and indexes into a list. Each case stores a raw value with the plain setter and
 * reads it back through the checked getters. xUnit builds a new instance for each case, so the
 * folder, the store and the log start fresh and a log line can be tied to the value just stored.
 */
using Tillvale.Platform.Services;
using Tillvale.Platform.Storage;

namespace Tillvale.Platform.Tests.Storage;

public sealed class CheckedReadsTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly Log log = new(null, echoToConsole: false);
    private readonly Prefs prefs;

    public CheckedReadsTests() => prefs = Prefs.Open(temp.Path, log);

    public void Dispose()
    {
        // The store goes first because it was given the log and keeps its file in the folder.
        prefs.Dispose();
        log.Dispose();
        temp.Dispose();
    }

    [Theory]
    [InlineData(float.NaN, 7f)]
    [InlineData(float.PositiveInfinity, 7f)]
    [InlineData(float.NegativeInfinity, 7f)]
    [InlineData(-100f, 0f)]
    [InlineData(150f, 100f)]
    [InlineData(37.5f, 37.5f)]
    [InlineData(float.MaxValue, 100f)]
    public void A_float_is_clamped_to_its_range_and_one_that_is_no_number_reads_as_the_default(float stored, float read)
    {
        prefs.SetFloat("k", stored);
        Assert.Equal(read, prefs.GetFloatInRange("k", 7f, 0f, 100f));
        // This getter has no range, so -100, 150 and float.MaxValue come back unchanged and just
        // NaN and the infinities give 7.
        Assert.Equal(float.IsFinite(stored) ? stored : 7f, prefs.GetFiniteFloat("k", 7f));
        // A log line is expected exactly when the ranged read differs from what was stored: 150
        // read as 100 is reported, 37.5 is not. NaN differs from any number, so it is reported
        // too.
        Assert.Equal(stored != read, log.Recent.Any(l => l.Text.Contains("\"k\" holds")));
    }

    [Fact]
    public void Absent_keys_and_values_of_another_kind_read_as_the_default()
    {
        // The text looks like a number, but it is not parsed: it must read as the default, just
        // like a missing key.
        prefs.SetString("text", "12");
        foreach (var key in new[] { "absent", "text" })
        {
            Assert.Equal(7f, prefs.GetFloatInRange(key, 7f, 0f, 100f));
            Assert.Equal(7f, prefs.GetFiniteFloat(key, 7f));
            Assert.Equal(3, prefs.GetIntInRange(key, 3, 0, 10));
            Assert.Equal(1, prefs.GetIndex(key, 1, 2));
        }
    }

    [Theory]
    [InlineData(int.MinValue, 0, 0)]
    [InlineData(-1, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(int.MaxValue, 10, 0)]
    public void An_int_is_clamped_to_its_range_and_an_index_outside_its_list_reads_as_the_default(int stored, int clamped, int index)
    {
        prefs.SetInt("k", stored);
        Assert.Equal(clamped, prefs.GetIntInRange("k", 5, 0, 10));
        // A count of 2 allows indexes 0 and 1. A stored 2 gives the default 0 and is not pulled
        // back to 1, whereas the ranged read above keeps it as 2.
        Assert.Equal(index, prefs.GetIndex("k", 0, 2));
    }
}
