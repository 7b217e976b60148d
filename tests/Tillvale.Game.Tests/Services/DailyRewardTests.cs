/*
 * Drives the daily reward calendar from the main menu and checks what it pays, stores and shows.
 * AtMenu can plant a record in the preferences before the game starts and then sets the clock;
 * Open shows the calendar afresh, so it follows the present record and time. The record under
 * DR_DATA holds the last claimed day and the date of that claim, and the day after it is the next
 * to be claimed. Days are judged by what the screen shows, money by the live profile and the
 * stored cash.
 */
using System.Globalization;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Services;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Services;

/// <summary>The daily reward calendar, opened and clicked from the main menu on a manual clock.</summary>
public class DailyRewardTests
{
    private const string Calendar = "Daily Reward/Calendar";
    /// <summary>
    /// Indexed from zero while days count from one, so day 3 pays Amounts[2], which is 1000.
    /// </summary>
    private static readonly int[] Amounts = [500, 750, 1000, 1500, 2000, 3000, 5000];
    /// <summary>
    /// The base time that the other moments are counted from, also in the tests that claim a day
    /// other than the third.
    /// </summary>
    private static readonly DateTime Claim3 = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);

    private static string Day(int day) => $"{Calendar}/Card/Day {day}";

    /// <summary>
    /// Without a stored record the key stays absent, as on a first start. The clock is set once the
    /// menu is up, which is early enough because the calendar is opened later.
    /// </summary>
    private static HeadlessHost AtMenu(string? stored = null, DateTime? utc = null)
    {
        var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            if (stored is not null) e.Prefs.SetString("DR_DATA", stored);
        });
        if (utc is { } now) host.Clock.SetUtc(now);
        return host;
    }

    /// <summary>
    /// An open calendar is closed first, so that a second call after a clock change is a true
    /// reopening.
    /// </summary>
    private static void Open(HeadlessHost host)
    {
        if (host.Shown(Calendar)) host.Click(host.Find<Button>($"{Calendar}/Card/Close"));
        host.Click(host.Find<Button>("Main Menu/Daily Reward"));
        Assert.True(host.Shown(Calendar));
    }

    private static float Cash => PlayerProfile.Instance!.profile.cash;

    /// <summary>
    /// Goes by the claim button being shown, which is what the player can act on.
    /// </summary>
    private static bool Claimable(HeadlessHost host, int day) => host.Shown(Day(day) + "/Inner/Claim");

    private static string Stored(HeadlessHost host) => host.Engine.Prefs.GetString("DR_DATA");

    private static int StoredDay(HeadlessHost host) => Platform.Storage.Json.Read<DailyRewardData>(Stored(host)).day;

    [Fact]
    public void TheFirstStartStoresAnEmptyRecordAndOnlyDayOneCanBeClaimed()
    {
        using var host = AtMenu();
        // Starting the game does not write the record; opening the calendar does.
        Assert.False(host.Engine.Prefs.HasKey("DR_DATA"));
        Open(host);
        Assert.Equal("{\"Date\":\"\",\"day\":0}", Stored(host));
        for (var day = 1; day <= 7; day++)
        {
            // Day one alone offers the claim, the bonus and the frame of the next day, while the
            // other days are neither marked nor dimmed.
            Assert.Equal(day == 1, Claimable(host, day));
            Assert.Equal(day == 1, host.Shown(Day(day) + "/Inner/Bonus"));
            Assert.Equal(day == 1, host.Find<Image>(Day(day)).Color == DailyRewardUIItem.NextDayBorder);
            Assert.Equal(1f, host.Find<CanvasGroup>(Day(day)).Alpha);
            // Formatted in the current culture like the label, so the thousands separator agrees
            // on any machine.
            Assert.Equal("$" + Amounts[day - 1].ToString("N0", CultureInfo.CurrentCulture), host.Find<Label>(Day(day) + "/Inner/Price").Text);
        }
    }

    [Fact]
    public void AClaimOfDayThreeDimsDaysOneToThreeAndDayFourWaitsUntil0954TheNextDay()
    {
        // A record with day 2 and no date has no claim to wait for, so day 3 is open at once.
        using var host = AtMenu("{\"Date\":\"\",\"day\":2}", Claim3);
        Open(host);
        var before = Cash;
        host.Click(host.Find<Button>(Day(3) + "/Inner/Claim"));
        Assert.Equal(before + 1000f, Cash);
        // The claim is saved with the profile at once: a later profile load keeps it.
        Assert.Equal(before + 1000f, host.Engine.Prefs.GetFloat("FarmerCash"));
        Assert.Equal(3, StoredDay(host));
        Assert.False(Claimable(host, 3));
        // Claiming does not use up the bonus, which can still be taken for the same day.
        Assert.True(host.Shown(Day(3) + "/Inner/Bonus"));

        (DateTime At, bool Claimable)[] moments =
        [
            (Claim3.AddHours(1), false),
            (new DateTime(2026, 3, 11, 9, 53, 59, DateTimeKind.Utc), false),
            (new DateTime(2026, 3, 11, 9, 54, 0, DateTimeKind.Utc), true),
            (new DateTime(2026, 3, 14, 18, 0, 0, DateTimeKind.Utc), true),
        ];
        // The next day opens 23 hours and 54 minutes after the claim: a claim at 10:00 holds until
        // 09:53:59 and is over at 09:54:00. Staying away for days does not start the cycle again.
        foreach (var (at, claimable) in moments)
        {
            host.Clock.SetUtc(at);
            Open(host);
            for (var day = 1; day <= 3; day++) Assert.Equal(DailyRewardUIItem.ClaimedAlpha, host.Find<CanvasGroup>(Day(day)).Alpha);
            Assert.Equal(1f, host.Find<CanvasGroup>(Day(4)).Alpha);
            // The frame marks the next day even while it is still waiting.
            Assert.True(host.Find<Image>(Day(4)).Color == DailyRewardUIItem.NextDayBorder, $"day 4 is not framed at {at}");
            Assert.False(host.Find<Image>(Day(3)).Color == DailyRewardUIItem.NextDayBorder);
            Assert.Equal(claimable, Claimable(host, 4));
            // The timer takes the place of the claim button, so exactly one of the two is shown.
            Assert.Equal(!claimable, host.Shown(Day(4) + "/Inner/Timer"));
            Assert.All(new[] { 1, 2, 3, 5, 6, 7 }, d => Assert.False(Claimable(host, d)));
        }
        host.Clock.SetUtc(Claim3.AddHours(1).AddSeconds(5));
        Open(host);
        host.Step();
        // The timer counts up from the claim: one hour and five seconds after it reads 01:00:05,
        // not the time that is left.
        Assert.Equal("01:00:05", host.Find<Label>(Day(4) + "/Inner/Timer").Text);
        // Whole seconds only: a fraction of a second is dropped, not shown as seven digits.
        host.Clock.SetUtc(Claim3.AddHours(1).AddMilliseconds(5794.7));
        // The calendar stays open here; a frame is enough to renew the text.
        host.Step();
        Assert.Equal("01:00:05", host.Find<Label>(Day(4) + "/Inner/Timer").Text);
    }

    [Fact]
    public void DaySevenStoresSevenThenZeroAndTheNextClaimIsDayOne()
    {
        using var host = AtMenu("{\"Date\":\"\",\"day\":6}", Claim3);
        Open(host);
        host.Click(host.Find<Button>(Day(7) + "/Inner/Claim"));
        // After the seventh day the stored day is back at 0, so the next one is day 1. The date is
        // kept, so the wait still applies.
        Assert.Equal(0, StoredDay(host));
        Assert.NotEqual("", Platform.Storage.Json.Read<DailyRewardData>(Stored(host)).Date);

        // 23.9 hours are 23 hours and 54 minutes, the very end of the wait.
        host.Clock.SetUtc(Claim3.AddHours(23.9));
        Open(host);
        Assert.True(Claimable(host, 1));
        Assert.All(Enumerable.Range(2, 6), d => Assert.False(Claimable(host, d)));
        // With the cycle started again no day counts as claimed, so none is dimmed.
        Assert.All(Enumerable.Range(1, 7), d => Assert.Equal(1f, host.Find<CanvasGroup>(Day(d)).Alpha));
        host.Click(host.Find<Button>(Day(1) + "/Inner/Claim"));
        Assert.Equal(1, StoredDay(host));
    }

    /// <summary>
    /// After a claim the bonus adds 500 to the 500 of day one. Taken first, on day five, it pays
    /// 2000 twice and claims the day too.
    /// </summary>
    [Fact]
    public void TheBonusPaysTheDayOnceMoreAndBeforeTheClaimItPaysBoth()
    {
        using (var host = AtMenu(utc: Claim3))
        {
            Open(host);
            var before = Cash;
            host.Click(host.Find<Button>(Day(1) + "/Inner/Claim"));
            host.Click(host.Find<Button>(Day(1) + "/Inner/Bonus"));
            Assert.Equal(before + 2 * 500f, Cash);
            Assert.False(host.Shown(Day(1) + "/Inner/Bonus"));
            Assert.Equal(before + 2 * 500f, host.Engine.Prefs.GetFloat("FarmerCash"));
        }
        using (var host = AtMenu("{\"Date\":\"\",\"day\":4}", Claim3))
        {
            Open(host);
            var before = Cash;
            host.Click(host.Find<Button>(Day(5) + "/Inner/Bonus"));
            Assert.Equal(before + 2 * 2000f, Cash);
            // The bonus alone has moved the record on, so the day cannot be claimed a second time.
            Assert.Equal(5, StoredDay(host));
            Assert.False(Claimable(host, 5));
            Assert.False(host.Shown(Day(5) + "/Inner/Bonus"));
        }
    }

    /// <summary>
    /// The pairs mix day and month order, separators and clock styles; the last, with the same
    /// culture on both sides, is the plain case.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "de-DE")]
    [InlineData("ru-RU", "en-GB")]
    [InlineData("en-US", "ja-JP")]
    [InlineData("de-DE", "de-DE")]
    public void ADateWrittenInOneCultureIsReadInAnotherOrLeavesTheNextDayClaimable(string written, string read)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(written);
            using var host = AtMenu("{\"Date\":\"\",\"day\":1}", Claim3);
            Open(host);
            host.Click(host.Find<Button>(Day(2) + "/Inner/Claim"));
            var date = Platform.Storage.Json.Read<DailyRewardData>(Stored(host)).Date;
            // The date is stored in the format of the culture in force at the claim, which is why
            // reading it elsewhere can fail.
            Assert.Equal(Claim3.ToString(CultureInfo.GetCultureInfo(written)), date);

            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(read);
            host.Clock.SetUtc(Claim3.AddHours(2));
            var readBack = DailyRewardData.Parse(date, host.Clock.UtcNow);
            Open(host);
            // Read back, the claim two hours ago holds day 3; unreadable, day 3 is open rather than locked.
            Assert.True(readBack is null || readBack == Claim3, $"\"{date}\" read in {read} as {readBack}");
            Assert.Equal(readBack is null, Claimable(host, 3));
            // An unreadable date does not cost the player his place: the record still says day 2.
            Assert.Equal(2, StoredDay(host));
        }
        finally
        {
            // The culture belongs to the thread and would carry over into tests that run on it
            // later.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Broken JSON, JSON of the wrong shape, days above and below the range, and a date that is
    /// none. Day 7 counts as garbled too, because a finished cycle is stored as 0.
    /// </summary>
    [Theory]
    [InlineData("{\"Date\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"Date\":\"\",\"day\":9}")]
    [InlineData("{\"Date\":\"\",\"day\":-3}")]
    [InlineData("{\"Date\":\"\",\"day\":7}")]
    [InlineData("{\"Date\":\"next Tuesday\",\"day\":2}")]
    public void AGarbledRecordStartsTheCycleAtDayOneOrOpensTheNextDayWithAWarning(string stored)
    {
        using var host = AtMenu(stored, Claim3);
        Open(host);
        // The record with the bad date has a good day 2, so it goes on with day 3; the others fall
        // back to day 1.
        var expectedNext = stored.Contains("Tuesday") ? 3 : 1;
        Assert.True(Claimable(host, expectedNext));
        Assert.Contains(host.Engine.Log.Recent, l => l.Level == Platform.Services.LogLevel.Warning && l.Text.Contains("DR_DATA"));
        host.Click(host.Find<Button>(Day(expectedNext) + "/Inner/Claim"));
        // The claim replaces the garbled record with one that can be read.
        Assert.Equal(expectedNext, StoredDay(host));
    }

    /// <summary>
    /// The clock stands still throughout, so day 1 being open also shows that the wait from the
    /// claim of day 4 is gone.
    /// </summary>
    [Fact]
    public void ANewGameStartsTheCalendarAgain()
    {
        using var host = AtMenu("{\"Date\":\"\",\"day\":3}", Claim3);
        Open(host);
        host.Click(host.Find<Button>(Day(4) + "/Inner/Claim"));
        host.Click(host.Find<Button>($"{Calendar}/Card/Close"));
        host.Engine.FindFirst<MainMenuController>()!.CreateNewGame();
        host.WaitForScene(Scenes.SceneNames.MapSelection);
        host.Engine.Scenes.Load(Scenes.SceneNames.MainMenu);
        host.WaitForScene(Scenes.SceneNames.MainMenu);
        Open(host);
        Assert.True(Claimable(host, 1));
        // Day 5 would be next had the old record been kept.
        Assert.False(Claimable(host, 5));
    }
}
