/*
 * Fills the stored prefs with one kind of broken value per run and checks what the game then holds
 * and shows. SetFloat, SetInt and SetText turn a Garbage kind into a concrete value for a key of
 * their type. The scene tests write in beforeStart, which GameHost runs before the first scene
 * loads, so the game meets the garbage on its first read. They then click or load their way to the
 * screens that use those keys and call AssertNothingMeaninglessShown there. The position test
 * needs no scene and reads the prefs directly.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tillvale.Game.Content;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Machinery;
using Tillvale.Game.UI;
using Tillvale.Platform.Audio;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Storage;

namespace Tillvale.Game.Tests.GameFlow;

/// <summary>
/// Garbage in every stored family, loaded through the real scenes: nothing crashes, every value in
/// memory is one its key can mean, and no label or slider shows what a player could not mean.
/// </summary>
public partial class StoredGarbageTests
{
    /// <summary>
    /// Names the sort of damage, not the stored value: each setter picks its own. A new member
    /// needs a case in all three setters, because their switches have no default and would write
    /// nothing, leaving the test to run on an unset key.
    /// </summary>
    public enum Garbage { NaN, PlusInfinity, MinusInfinity, Huge, Negative, WrongKind, Empty, Megabyte }

    /// <summary>
    /// 1,048,576 nines, built once and shared by the runs: digits throughout, yet far beyond what
    /// an int or a finite float can hold.
    /// </summary>
    private static readonly string MegabyteOfText = new('9', 1 << 20);

    public static TheoryData<Garbage> Kinds => new(Enum.GetValues<Garbage>());

    /// <summary>
    /// The first five kinds store a real float, so the key has the right type and a bad value. The
    /// last three store a string, so a float read meets an entry of another type.
    /// </summary>
    private static void SetFloat(Prefs prefs, string key, Garbage garbage)
    {
        switch (garbage)
        {
            case Garbage.NaN: prefs.SetFloat(key, float.NaN); break;
            case Garbage.PlusInfinity: prefs.SetFloat(key, float.PositiveInfinity); break;
            case Garbage.MinusInfinity: prefs.SetFloat(key, float.NegativeInfinity); break;
            case Garbage.Huge: prefs.SetFloat(key, float.MaxValue); break;
            case Garbage.Negative: prefs.SetFloat(key, -100f); break;
            case Garbage.WrongKind: prefs.SetString(key, "abc"); break;
            case Garbage.Empty: prefs.SetString(key, ""); break;
            case Garbage.Megabyte: prefs.SetString(key, MegabyteOfText); break;
        }
    }

    /// <summary>
    /// An int has no NaN or infinity, so NaN and PlusInfinity go in as floats and MinusInfinity
    /// becomes int.MinValue. WrongKind stores 1.5, a number that no int key can mean exactly.
    /// </summary>
    private static void SetInt(Prefs prefs, string key, Garbage garbage)
    {
        switch (garbage)
        {
            case Garbage.NaN: prefs.SetFloat(key, float.NaN); break;
            case Garbage.PlusInfinity: prefs.SetFloat(key, float.PositiveInfinity); break;
            case Garbage.MinusInfinity: prefs.SetInt(key, int.MinValue); break;
            case Garbage.Huge: prefs.SetInt(key, int.MaxValue); break;
            case Garbage.Negative: prefs.SetInt(key, -100); break;
            case Garbage.WrongKind: prefs.SetFloat(key, 1.5f); break;
            case Garbage.Empty: prefs.SetString(key, ""); break;
            case Garbage.Megabyte: prefs.SetString(key, MegabyteOfText); break;
        }
    }

    /// <summary>
    /// The slashes give three components, as a stored position has. 1e39 is a well-formed number
    /// above the float maximum of about 3.4e38, so it tests overflow and not syntax. Huge and
    /// Negative hold one component only, and WrongKind stores an int where text is expected.
    /// </summary>
    private static void SetText(Prefs prefs, string key, Garbage garbage)
    {
        switch (garbage)
        {
            case Garbage.NaN: prefs.SetString(key, "NaN/NaN/NaN"); break;
            case Garbage.PlusInfinity: prefs.SetString(key, "Infinity/1e39/∞"); break;
            case Garbage.MinusInfinity: prefs.SetString(key, "-Infinity/-1e39/-∞"); break;
            case Garbage.Huge: prefs.SetString(key, "1e39"); break;
            case Garbage.Negative: prefs.SetString(key, "-100"); break;
            case Garbage.WrongKind: prefs.SetInt(key, 7); break;
            case Garbage.Empty: prefs.SetString(key, ""); break;
            case Garbage.Megabyte: prefs.SetString(key, MegabyteOfText); break;
        }
    }

    /// <summary>
    /// A minus counts only before a digit and at the start of the text or after a character other
    /// than a word character, dot or colon. So "-5" and "Cash -5" match, while "T-40" and the range
    /// "10-20" do not.
    /// </summary>
    [GeneratedRegex(@"NaN|Infinity|∞|(^|[^\w.:])-\d")]
    private static partial Regex Meaningless();

    /// <summary>No shown label holds a number that is not one, an infinity or a negative amount; no slider lost its handle.</summary>
    private static void AssertNothingMeaninglessShown(HeadlessHost host)
    {
        // The failure message quotes at most 80 characters, since a label that took over the
        // stored text could be a megabyte long.
        foreach (var label in host.Engine.FindAll<Label>())
            Assert.False(Meaningless().IsMatch(label.Text), $"'{label.SceneObject.Name}' shows \"{label.Text[..Math.Min(80, label.Text.Length)]}\"");
        // Inactive sliders are included, so those on closed panels are checked as well. The finite
        // test gives NaN and the infinities a clear failure whatever the slider's own limits are.
        foreach (var slider in host.Engine.FindAll<Slider>(includeInactive: true))
            Assert.True(float.IsFinite(slider.Value) && slider.Value >= slider.MinValue && slider.Value <= slider.MaxValue,
                $"slider '{slider.SceneObject.Name}' stands at {slider.Value}");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheProfile(Garbage garbage)
    {
        using var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            // Valid values for these two keys leave the profile as the only damaged family; a
            // tutorial key that reads 0 would open the repair tutorial over the scene.
            e.Prefs.SetInt(RepairTutorial.TutorialKey, 1);
            e.Prefs.SetInt(MainMenuController.GamePlayedKey, 1);
            foreach (var key in new[] { SaveSystem.CashKey, SaveSystem.RedPaintKey, SaveSystem.BluePaintKey }) SetFloat(e.Prefs, "Farmer" + key, garbage);
            foreach (var key in new[] { SaveSystem.RankKey, SaveSystem.RankExpKey, SaveSystem.CornKey, SaveSystem.WheatKey }) SetInt(e.Prefs, "Farmer" + key, garbage);
        });
        host.EnterRepairFromFarm(() => AssertNothingMeaninglessShown(host));
        var p = PlayerProfile.Instance!.profile;
        Assert.True(float.IsFinite(p.cash) && p.cash >= 0f, $"cash {p.cash}");
        Assert.True(float.IsFinite(p.redPaint) && p.redPaint >= 0f && float.IsFinite(p.bluePaint) && p.bluePaint >= 0f);
        Assert.InRange(p.rank, 0, SaveSystem.MaxRank);
        // The upper bound depends on the rank that was read: at rank 0 only 0 experience passes,
        // and each further rank adds ExperiencePerRank.
        Assert.InRange(p.rankExp, 0, p.rank * Game.Economy.EconomicManager.ExperiencePerRank);
        Assert.True(p.cornSeeds >= 0 && p.defaulfSeeds >= 0);
        // What was read is what is saved back: the garbage is gone from the store too.
        Assert.Equal(p.cash, host.Engine.Prefs.GetFloat("FarmerCash"));
        // No machine keys were written, so no repair runs, and the limit shown must be the cleaned
        // rank from memory, not the stored garbage.
        Assert.Equal($"Parts in repair 0/{p.rank}", RepairFixture.Repairs.inProgressCountText!.Text);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheMachines(Garbage garbage)
    {
        using var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            e.Prefs.SetInt(RepairTutorial.TutorialKey, 1);
            e.Prefs.SetInt(MainMenuController.GamePlayedKey, 1);
            // Sound cash and rank keep the damage to the machine's own keys. The rank of 3 is also
            // the limit that the last label check expects.
            e.Prefs.SetFloat("FarmerCash", 5000f);
            e.Prefs.SetInt("FarmerRank", 3);
            const string t = "TractorT40";
            SetInt(e.Prefs, t + TractorCondition.ActiveSlotsKey, garbage);
            // Machine keys are made of the machine name, the field and the part name, so the names
            // are taken from the content before any scene has opened.
            var parts = GameContent.Machine(e, "TractorT40").allParts;
            for (var i = 0; i < parts.Count; i++)
            {
                var p = parts[i].name;
                // Two parts in repair with garbage seconds, one with garbage flags, the rest with garbage conditions.
                if (i < 2)
                {
                    // The condition and the running flag are valid here, so the timer is the only
                    // damaged value of a repair that otherwise looks real.
                    e.Prefs.SetFloat(t + TractorCondition.ConditionKey + p, 30f);
                    e.Prefs.SetInt(t + TractorCondition.InProgressKey + p, 1);
                    SetInt(e.Prefs, t + TractorCondition.TimerKey + p, garbage);
                }
                else if (i == 2)
                {
                    e.Prefs.SetFloat(t + TractorCondition.ConditionKey + p, 40f);
                    SetInt(e.Prefs, t + TractorCondition.InShopKey + p, garbage);
                    SetInt(e.Prefs, t + TractorCondition.InProgressKey + p, garbage);
                }
                else
                {
                    SetFloat(e.Prefs, t + TractorCondition.ConditionKey + p, garbage);
                }
            }
        });
        host.EnterRepairFromFarm(() => AssertNothingMeaninglessShown(host));
        var machine = RepairFixture.Machine;
        foreach (var part in machine.tractor.allParts)
        {
            Assert.InRange(part.condition, 0f, 100f);
            Assert.InRange(part.time, 0, TractorCondition.MaxRepairSeconds);
        }
        var running = machine.tractor.allParts.Count(p => p.inProgress);
        // The stored slot count was garbage, so the counter has to agree with the flags on the
        // parts. The list behind the repair view must give the same number.
        Assert.Equal(running, machine.repairInProgress);
        Assert.Equal(running, RepairFixture.Repairs.partsRepairInProgress.Count(Platform.Scenes.Liveness.Live));

        // Each part picked shows its condition and price; the repairs run out and end at 100.
        foreach (var part in RepairFixture.Keeper.parts.Take(4))
        {
            // A part that is not active in the scene cannot be tapped, and the garbage flags may
            // have left one in that state.
            if (!part.SceneObject.ActiveInHierarchy) continue;
            host.TapPart(part);
            AssertNothingMeaninglessShown(host);
            host.BackToMachine();
        }
        // Each remaining time was checked above to be at most MaxRepairSeconds, so two seconds
        // more is enough for the longest repair to end.
        host.RunSeconds(TractorCondition.MaxRepairSeconds + 2f);
        AssertNothingMeaninglessShown(host);
        Assert.Equal(0, machine.repairInProgress);
        Assert.Equal("Parts in repair 0/3", RepairFixture.Repairs.inProgressCountText!.Text);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheSettings(Garbage garbage)
    {
        using var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            SetFloat(e.Prefs, SettingsKeys.Music, garbage);
            SetFloat(e.Prefs, SettingsKeys.Sound, garbage);
            SetInt(e.Prefs, SettingsKeys.Quality, garbage);
            SetInt(e.Prefs, SettingsKeys.Language, garbage);
        });
        host.Click(host.Find<Button>("Main Menu/Menu/Settings"));
        AssertNothingMeaninglessShown(host);
        var menu = host.Engine.FindFirst<SettingsMenu>()!;
        foreach (var key in new[] { SettingsKeys.Music, SettingsKeys.Sound })
        {
            // The settings key is also the name of the mixer parameter, so this reads the level in
            // force and not the stored number.
            Assert.True(menu.audioMixer!.GetFloat(key, out var decibels));
            Assert.InRange(decibels, AudioMixer.SilentDecibels, AudioMixer.LoudestDecibels);
        }
        // The lists show what is in force.
        Assert.Equal(QualitySettings.Of(host.Engine).LevelIndex, menu.ddQuality!.Value);
        // Index 1 of the language list stands for Russian and any other index for English. Engine
        // language, list index and caption are compared so that none of them can keep a different
        // answer from the garbage.
        Assert.Equal(menu.ddLang!.Value == 1 ? "ru" : "en", host.Engine.Localization.CurrentLanguage);
        Assert.Equal(menu.ddLang.Value == 1 ? "Русский" : "English", menu.ddLang.CaptionText);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheGameFlowAndTutorials(Garbage garbage)
    {
        using var host = GameHost.Start(beforeStart: e =>
        {
            foreach (var key in new[] { MainMenuController.SmallFarmownerKey, MainMenuController.GamePlayedKey, MainMenuController.FirstTimeInGameKey, RepairTutorial.TutorialKey })
                SetInt(e.Prefs, key, garbage);
            SetText(e.Prefs, LocalGameManager.CurrentModelKey, garbage);
            // Start does not accept the policies as AtMainMenu does. Without these two values the
            // game would stay at the gate and the wait for the main menu would fail.
            e.Prefs.SetInt("PRIV_v1", 1);
            e.Prefs.SetInt("TEMS_v1", 1);
        });
        host.WaitForScene(SceneNames.MainMenu);
        AssertNothingMeaninglessShown(host);
        // The repair tutorial runs exactly when its key reads 0: never seen, or a value of another kind.
        var shows = host.Engine.Prefs.GetInt(RepairTutorial.TutorialKey) == 0;
        // The expectation was read before this load, so nothing the repair scene writes can change
        // it. A key that reads -100, for example, is not 0, and step 1 must stay hidden.
        host.LoadScene(SceneNames.AgrotechnicNewFarm);
        host.Step(RepairFixture.SettleFrames);
        AssertNothingMeaninglessShown(host);
        Assert.Equal(shows, host.Shown("Repair Tutorial/Step 1"));

        host.LoadScene(SceneNames.MainMenu);
        host.Click(host.Find<Button>("Main Menu/Menu/New Game"));
        host.WaitForScene(SceneNames.MapSelection);
        AssertNothingMeaninglessShown(host);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheAcceptances(Garbage garbage)
    {
        using var host = GameHost.Start(beforeStart: e =>
        {
            SetInt(e.Prefs, "PRIV_v1", garbage);
            SetInt(e.Prefs, "TEMS_v1", garbage);
        });
        // Acceptance is stored as 1, and no garbage kind stores exactly that. WrongKind comes
        // closest: 1.5 cut down to an int would be 1, and must still not open the gate.
        Assert.Equal(SceneNames.Gate, host.Engine.Scenes.ActiveName);
        Assert.True(host.Shown("Gate/Privacy Policy"));
        AssertNothingMeaninglessShown(host);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void APositionReadsAsAFinitePoint(Garbage garbage)
    {
        // A bare host with no scenes registered is enough, since only the conversion done by
        // GetVector3 is under test.
        using var host = new HeadlessHost();
        SetText(host.Engine.Prefs, "Farm01playerPosition", garbage);
        var position = host.Engine.Prefs.GetVector3("Farm01playerPosition");
        // Any finite point passes; the test does not fix which one a broken text gives. The
        // invariant culture keeps the failure message the same on each machine.
        Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z), position.ToString("G", CultureInfo.InvariantCulture));
    }
}
