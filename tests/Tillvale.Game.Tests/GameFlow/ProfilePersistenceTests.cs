/*
 * Checks how the player's profile is read from the stored preferences at start and written back on
 * quit. A test starts the game through EconomyFixture, with preferences seeded before the load or
 * with a data folder of its own, and compares the live profile with the raw keys. A key is the
 * profile's name followed by a suffix, so the literal FarmerCash below is the profile's Cash key.
 */
using Tillvale.Game.GameFlow;
using Tillvale.Game.Tests.Economy;

namespace Tillvale.Game.Tests.GameFlow;

public class ProfilePersistenceTests
{
    /// <summary>
    /// Whead is the spelling used in the stored key, so correcting it here would look for a
    /// different key.
    /// </summary>
    private static readonly string[] Suffixes = ["Cash", "Rank", "RankExp", "Corn", "Whead", "RedPaint", "BluePaint"];

    [Fact]
    public void AnEmptyStoreGivesANewPlayerAndWritesAllSevenKeysAtOnce()
    {
        using var host = EconomyFixture.Start();
        var p = EconomyFixture.Profile;
        Assert.Equal((20000f, 1, 0, 500, 500, 5f, 5f), (p.cash, p.rank, p.rankExp, p.cornSeeds, p.defaulfSeeds, p.redPaint, p.bluePaint));
        var prefs = host.Engine.Prefs;
        Assert.All(Suffixes, s => Assert.True(prefs.HasKey(p.name + s), s));
        Assert.Equal(20000f, prefs.GetFloat(p.name + "Cash"));
        Assert.Equal("$20,000", EconomyFixture.Economy.cash!.Text.Replace('\u00a0', ','));
    }

    /// <summary>
    /// Stored cash of 0.00234 counts as no save and gives the new player's values. A stored 0 is a
    /// real balance: that player stays at 0, and the keys that are missing read as zero, so the
    /// rank is 0 and not 1.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.00234f, true)]
    [InlineData(350.5f, false)]
    public void TheCashKeyAloneDecidesBetweenNewAndSavedPlayers(float storedCash, bool newPlayer)
    {
        using var host = EconomyFixture.Start(beforeLoad: e => e.Prefs.SetFloat("FarmerCash", storedCash));
        var p = EconomyFixture.Profile;
        if (newPlayer) Assert.Equal((20000f, 1, 500, 5f), (p.cash, p.rank, p.cornSeeds, p.redPaint));
        else Assert.Equal((storedCash, 0, 0, 0, 0f, 0f), (p.cash, p.rank, p.cornSeeds, p.defaulfSeeds, p.redPaint, p.bluePaint));
    }

    [Fact]
    public void TheProfileComesBackAfterTheGameQuitsAndStartsAgain()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tillvale-profile-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = EconomyFixture.Start(dataFolder: folder))
            {
                EconomyFixture.Profile.rankExp = 321;
                PlayerProfile.Instance!.SetCash(777f);
                // SetCash changes only the live profile, so the 777 found by the second run must
                // have been written by the quit.
                Assert.Equal(20000f, host.Engine.Prefs.GetFloat("FarmerCash"));
                host.Quit();
            }
            using (EconomyFixture.Start(dataFolder: folder))
            {
                Assert.Equal((777f, 321), (EconomyFixture.Profile.cash, EconomyFixture.Profile.rankExp));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ASecondProfileHolderRemovesItselfAndTheFirstSurvivesLoads()
    {
        using var host = EconomyFixture.Start();
        var first = PlayerProfile.Instance!;
        host.LoadScene(EconomyFixture.Scene);
        Assert.Same(first, PlayerProfile.Instance);
        Assert.True(first.SceneObject.IsAlive);
        Assert.Single(host.Engine.FindAll<PlayerProfile>());
    }
}
