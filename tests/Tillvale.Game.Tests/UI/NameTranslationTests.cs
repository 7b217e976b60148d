/*
 * Checks that building pieces, junk and paints are shown in the chosen language while the
 * preference keys stay in English. Two tests play on a farm through the interface: they switch
 * language with ChooseLanguage, open the work panes and read their labels, then look up what was
 * stored. A third loads the farm scenes in turn, collects the names found there and measures each
 * against the label that shows it. The last bypasses the game's table and gives
 * WorkPaneInfo.ShownName a tiny one of its own, to pin down what happens with missing entries and
 * bad patterns.
 */
using System.Numerics;
using Tillvale.Game.Content;
using Tillvale.Game.Farmstead;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Farm;
using Tillvale.Game.Tests.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;
using static Tillvale.Game.Tests.Restoration.RestorationFixture;

namespace Tillvale.Game.Tests.UI;

/// <summary>
/// The names a player reads on the farm (building pieces, junk, paints) follow the chosen language,
/// while the scene names they come from stay the keys of the save.
/// </summary>
public class NameTranslationTests
{
    /// <summary>
    /// Rows of the language drop-down, counted from 0 at the top. ChooseLanguage turns them into a
    /// tap position, so they must follow the order of the list.
    /// </summary>
    private const int English = 0;
    internal const int Russian = 1;
    private const string StatusName = Root + "Status Pane/Name";
    private const string Settings = "HUD/Settings Menu/Settings/Card/";

    /// <summary>Opens the settings from the bar, picks the language from its drop-down list and closes them again.</summary>
    internal static void ChooseLanguage(HeadlessHost host, int index)
    {
        host.Click(host.Find<Button>("HUD/Bar/Settings"));
        var dropdown = host.Find<Dropdown>(Settings + "Language/Dropdown");
        host.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        // The row is hit by its computed place, not looked up: from the lower edge of the closed
        // box, down a scaled gap of twice SpaceXs, then to the middle of the row. For index 1 that
        // is 1.5 row heights below the gap. A change to the list's padding or row height in the
        // theme must keep this sum true.
        var rect = dropdown.ScreenRect;
        var scale = dropdown.RectTransform.Scale;
        var rowY = rect.YMax + 2 * Theme.SpaceXs * scale + (index + 0.5f) * Theme.DropdownRowHeight * scale;
        // ScreenRect counts downwards and Tap counts upwards, so the height is flipped here.
        host.Tap(new Vector2(rect.X + rect.Width / 2f, host.Input.ScreenSize.Y - rowY));
        host.Click(host.Find<Button>(Settings + "Done"));
        Assert.Equal(index == Russian ? "ru" : "en", host.Engine.Localization.CurrentLanguage);
    }

    /// <summary>
    /// Reads the captions in the order of the shop's children, so the comparisons check order as
    /// well as text. Entries that are switched off are left out.
    /// </summary>
    private static string[] PaintCaptions(HeadlessHost host) =>
        host.Engine.Find("UIGroup")!.Transform.Find("Paint Shop")!.Find("Paints")!.Children
            .Where(t => t.SceneObject.ActiveSelf)
            .Select(t => t.SceneObject.GetComponent<ItemToggleFields>()!.caption!.Text).ToArray();

    [Fact]
    public void TheBarnsWallReadsInTheChosenLanguageAndItsStoredConditionKeepsItsKeyAcrossSwitchesAndARestart()
    {
        // A folder with a unique name lets the two hosts below share one save without meeting that
        // of another run.
        var folder = Path.Combine(Path.GetTempPath(), "tillvale-names-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Kept outside the first host's block, because the restarted game is compared with
            // both.
            string key;
            float repaired;
            using (var host = FarmFixture.Open(dataFolder: folder))
            {
                var rankTitle = host.Engine.FindFirst<Game.UI.UIControl>()!.rankStatus!;
                Assert.Equal("Novice Farmer", rankTitle.Text);
                ChooseLanguage(host, Russian);
                host.Step();
                Assert.Equal("Фермер-новичок", rankTitle.Text);
                var wall = PropertiesOf(host, "Barn", "Walls");
                // The key is taken while Russian is on, but the save further down is made in
                // English. A suffix built from the shown names would differ between the two, and
                // the lookup would miss.
                key = Properties.ConditionPrefix + wall.KeySuffix();
                var (point, outward) = SideWall(host, "Barn");
                StandFacing(host, point, outward, 3f);
                Click(host, Use);
                Assert.Equal("Амбар · Стены", host.Find<Label>(StatusName).Text);

                Click(host, Actions + "Replace");
                Assert.Equal("Стены", host.Find<Label>(Root + "Replace Pane/Name").Text);
                Assert.StartsWith("Доставка: ", host.Find<Label>(Root + "Replace Pane/Delivery").Text);
                Click(host, Root + "Replace Pane/Back");

                var collision = Collision(host);
                Click(host, Actions + "Repair");
                // The limit of 30 swings turns a repair that never ends into a failed assertion
                // instead of an endless loop.
                for (var swings = 0; collision.isRepairing && swings < 30; swings++) TapView(host);
                Assert.False(collision.isRepairing);
                Click(host, Actions + "Paint");
                Assert.Equal(["Красная", "Синяя", "Белая", "Зелёная"], PaintCaptions(host));

                // Switched back with the shop still open: the captions follow at once.
                ChooseLanguage(host, English);
                Assert.Equal(["Red", "Blue", "White", "Green"], PaintCaptions(host));
                Click(host, PaintShop + "Back");
                Assert.Equal("Barn Walls", host.Find<Label>(StatusName).Text);
                Assert.Equal("Novice Farmer", rankTitle.Text);

                Click(host, Actions + "Save");
                // Read after the repair and the save, so it is the value that must survive the
                // language switch and the restart.
                repaired = wall.condition;
                Assert.Equal(repaired, host.Engine.Prefs.GetFloat(key));
                ChooseLanguage(host, Russian);
                Assert.Equal("Амбар · Стены", host.Find<Label>(StatusName).Text);
                Assert.Equal(repaired, host.Engine.Prefs.GetFloat(key));
                // Looks through the whole store, so a translated name in some other key is caught
                // too.
                Assert.DoesNotContain(host.Engine.Prefs.Keys, k => k.Contains("Амбар") || k.Contains("Стены"));
            }
            // The first host is disposed by now, so the language and the condition can only come
            // from the shared folder.
            using (var host = FarmFixture.Open(dataFolder: folder))
            {
                Assert.Equal("ru", host.Engine.Localization.CurrentLanguage);
                Assert.Equal(repaired, PropertiesOf(host, "Barn", "Walls").condition);
                Assert.Equal(repaired, host.Engine.Prefs.GetFloat(key));
            }
        }
        finally
        {
            // A failure before the folder exists would otherwise throw again here and hide the
            // first error.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheJunkSaleCardNamesTheJunkInRussianAndTheSaleIsStoredUnderTheEnglishName()
    {
        using var host = FarmFixture.Open(1);
        ChooseLanguage(host, Russian);
        // Single stops the test unless exactly one object of that name can be sold; inactive
        // objects are searched too.
        var junk = host.Engine.AllObjects(includeInactive: true).Single(o => o.Name == "Tin Pile" && o.GetComponent<ObjectSale>() is not null);
        var at = junk.Transform.Position + new Vector3(0f, 0.3f, 0f);
        // The player stands on the side of the pile that faces the world's origin, on level
        // ground. A pile at (3, 0, 4) gives the direction (-0.6, 0, -0.8); one at the origin
        // itself would give no usable direction.
        StandFacing(host, at, Vector3.Normalize(new Vector3(-at.X, 0f, -at.Z)), 3f);
        Click(host, Use);
        // The first sale pane brings a guide page with it. CloseGuide throws when no page shows,
        // so the test also relies on that page having come up.
        host.CloseGuide();
        Assert.Equal("Куча жести", host.Find<Label>(Root + "Sale Pane/Name").Text);
        ChooseLanguage(host, English);
        Assert.Equal("Tin Pile", host.Find<Label>(Root + "Sale Pane/Name").Text);
        Click(host, Root + "Sale Pane/Sell");
        Assert.Equal(1, host.Engine.Prefs.GetInt(ObjectSale.KeyPrefix + "Tin PileFarm02"));
    }

    /// <summary>
    /// Texts that are too wide are gathered in a list and asserted at the end, so one run reports
    /// them all. The names go into a set, since the farms share many of them.
    /// </summary>
    [Fact]
    public void EveryNameShownOnTheFarmsHasARussianTextThatFitsItsLabelAndKeepsItsEnglishOne()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        var localization = host.Engine.Localization;
        var paints = GameContent.PaintCatalogue(host.Engine).Select(p => p.paintName).Distinct().ToList();
        Assert.NotEmpty(paints);
        var names = new HashSet<string>(paints);
        var tooLong = new List<string>();
        foreach (var scene in FarmFixture.FarmScenes)
        {
            host.LoadScene(scene);
            var pieces = host.Engine.FindAll<Properties>(includeInactive: true).Select(p => p.SceneObject).ToList();
            var junk = host.Engine.FindAll<ObjectSale>(includeInactive: true).Select(j => j.SceneObject).ToList();
            // Without these two checks a scene that lost its pieces or junk would pass with
            // nothing tested.
            Assert.NotEmpty(pieces);
            Assert.NotEmpty(junk);
            foreach (var o in pieces.Concat(junk)) names.Add(o.Name);
            // ShownName puts the building in front of the piece, so the parent's name needs a
            // translation as well. A piece without a parent would throw here.
            foreach (var piece in pieces) names.Add(piece.Transform.Parent!.SceneObject.Name);

            // Looked up again for each scene, because every load builds its own labels.
            var status = host.Find<Label>(StatusName);
            var replace = host.Find<Label>(Root + "Replace Pane/Name");
            var sale = host.Find<Label>(Root + "Sale Pane/Name");
            var caption = host.Find<Label>(PaintShop + "Paint Entry/Caption");
            // Writes the text into the real label, so the width is measured with that label's own
            // type. If the floor were 0.5, a text 300 wide would just fit a label of 150 and one
            // of 301 would be listed.
            void Fit(Label label, string text)
            {
                label.Text = text;
                // The label shrinks its type to fit, down to a floor; past that the text would run over.
                if (label.PreferredWidth() * Theme.MinimumFitScale > label.RectTransform.SizeDelta.X) tooLong.Add($"{localization.CurrentLanguage}: {text}");
            }
            foreach (var language in new[] { "en", "ru" })
            {
                // Must be set before the names are worked out, since ShownName and DisplayName
                // follow the current language.
                localization.CurrentLanguage = language;
                foreach (var piece in pieces)
                {
                    // The status label shows building and piece together, the replace label the
                    // piece alone, so each is measured with its own text.
                    Fit(status, WorkPaneInfo.ShownName(piece, localization));
                    Fit(replace, localization.DisplayName(piece.Name));
                }
                foreach (var o in junk) Fit(sale, WorkPaneInfo.ShownName(o, localization));
                foreach (var paint in paints) Fit(caption, localization.DisplayName(paint));
            }
        }
        Assert.Empty(tooLong.Distinct());
        // Barn is a parent's name, so this shows that the buildings were collected and not just
        // their pieces.
        Assert.Contains("Barn", names);

        localization.CurrentLanguage = "ru";
        // One Cyrillic letter is enough to tell a translation from an English name handed back
        // unchanged. The letters ё and Ё lie outside the а-я ranges and are listed separately.
        Assert.All(names, n => Assert.Matches("[а-яА-ЯёЁ]", localization.Translate(n)));
        localization.CurrentLanguage = "en";
        // The English names are the scene's own: what an English player read before the table knew them.
        Assert.All(names.Except(paints), n => Assert.Equal(n, localization.DisplayName(n)));
        // Paints are compared without regard to case, as the table may capitalise them differently
        // from the catalogue.
        Assert.All(paints, p => Assert.Equal(p, localization.DisplayName(p), StringComparer.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The table knows Barn but not Stable Door. With the first pattern {0} takes the building and
    /// {1} the piece; the second asks for {2}, which the two names cannot fill, so they are joined
    /// by a space instead.
    /// </summary>
    [Theory]
    [InlineData("{0} · {1}", "Амбар · Stable Door")]
    [InlineData("{2} {0}", "Амбар Stable Door")]
    public void APieceTheTableDoesNotKnowShowsItsOwnNameAndAGarbledPatternFallsBackToThePlainOne(string pattern, string shown)
    {
        using var host = new HeadlessHost();
        // The pattern is pasted into the JSON as it is, so test data with a quote or a backslash
        // would break the parse.
        var table = Localization.Parse("{\"Barn\": {\"ru\": \"Амбар\"}, \"piece-of-building\": {\"ru\": \"" + pattern + "\"}}", "test", host.Engine.Log);
        table.CurrentLanguage = "ru";
        var barn = host.Engine.Create("Barn");
        var door = host.Engine.Create("Stable Door", barn.Transform);
        door.AddComponent<Properties>();
        Assert.Equal(shown, WorkPaneInfo.ShownName(door, table));
        // This object has neither a parent nor Properties, so its name is shown alone, without the
        // pattern.
        Assert.Equal("Rusty Barrel", WorkPaneInfo.ShownName(host.Engine.Create("Rusty Barrel"), table));
    }
}
