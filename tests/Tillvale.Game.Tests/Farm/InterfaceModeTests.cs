/*
 * Checks which parts of the interface show after a request, at two levels. The first class opens a
 * real farm and reads labels, panes and stored keys through the host. The other two load a scene
 * that holds a single interface component, fill its panel fields by reflection, set every panel to
 * a known state, call one operation and compare the names of the panels still active with an
 * expected list. Panel names are therefore the component's own field names, and the lists are
 * sorted before they are compared, so their order carries no meaning.
 */
using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Farm;

public class InterfaceModeTests
{
    /// <summary>
    /// A band includes its upper limit and progress starts again in the next one: 250 fills the
    /// first band, while 251 is one point into the second, (251 - 250) / 250 = 0.004. Above the
    /// last limit the points go on counting, but the progress stays at 1, as with 1200/1000.
    /// </summary>
    [Theory]
    [InlineData(1, "Novice Farmer", "1/250", 0.004f)]
    [InlineData(250, "Novice Farmer", "250/250", 1f)]
    [InlineData(251, "Intermediate Farmer", "251/500", 0.004f)]
    [InlineData(1000, "Master Farmer", "1000/1000", 1f)]
    [InlineData(1200, "Master Farmer", "1200/1000", 1f)]
    [InlineData(0, "Novice Farmer", "0/250", 0f)]
    public void TheRankTitleShowsTheBandOfTheRankWithItsProgress(int rank, string title, string points, float progress)
    {
        using var host = FarmFixture.Open();
        PlayerProfile.Instance!.profile.rank = rank;
        // The rank is set directly on the profile with no notice to the interface, so one frame
        // must be enough for the title to follow it.
        host.Step();
        Assert.Equal(title, host.Find<Label>("UIGroup/Rank/Title").Text);
        Assert.Equal(points, host.Find<Label>("UIGroup/Rank/Points").Text);
        Assert.Equal(progress, host.Find<Slider>("UIGroup/Rank/Progress").Value, 3);
    }

    [Fact]
    public void RankTitlesAreTranslated()
    {
        // The language is stored before the engine starts, so the title is already translated when
        // the farm first shows it. The starting rank lies in the lowest band.
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(SettingsKeys.Language, 1));
        Assert.Equal("Фермер-новичок", host.Find<Label>("UIGroup/Rank/Title").Text);
    }

    [Fact]
    public void TheMachinePaneRemembersTheModelAndAnEmptyModelLeavesItAndActionPaneWithoutRefreshAddsOnly()
    {
        using var host = FarmFixture.Open();
        var ui = host.Engine.FindFirst<UIControl>()!;
        ui.AgrotechnicInteraction("Harvester2");
        // The key is spelled this way in the save, so a lookup with the spelling corrected would
        // find nothing.
        Assert.Equal("Harvester2", host.Engine.Prefs.GetString("curretnModel"));
        Assert.True(host.Shown("UIGroup/Machine Pane") && Shown(host, "Orbit"));
        // An empty model must not overwrite the remembered one, so the key still holds Harvester2
        // afterwards.
        ui.AgrotechnicInteraction("");
        Assert.Equal("Harvester2", host.Engine.Prefs.GetString("curretnModel"));
        ui.FPMode();
        // With false the pane is added to what is showing and nothing is cleared first, so the
        // joystick from first person stays.
        ui.ActionPane(false);
        Assert.True(host.Shown("UIGroup/Joystick") && host.Shown("UIGroup/Action Group"));
    }

    [Fact]
    public void SowingWithoutSeedOpensTheNoSeedWarningAndTheFarmShopThatSellsSeed()
    {
        using var host = FarmFixture.Open();
        var economy = EconomicManager.instance!;
        // With no seed of the chosen plant, Plant returns false and opens both the warning and the
        // shop.
        economy.playerProfile.cornSeeds = 0;
        economy.choosedPlant = EconomicManager.Corn;
        Assert.False(economy.Plant());
        Assert.True(host.Shown("HUD/No seeds") && host.Shown("UIGroup/Shop Group"));
        host.Click(host.Find<Button>("HUD/No seeds/Card/Close"));
        host.Click(host.Find<Button>("UIGroup/Shop Group/Corn"));
        // The count began at zero, so one click must bring exactly one purchase's worth of seed.
        Assert.Equal(EconomicManager.SeedsPerPurchase, economy.playerProfile.cornSeeds);
    }

    /// <summary>
    /// The orbit pad lies under its own root, outside UIGroup, so its name needs a path of its own.
    /// </summary>
    private static bool Shown(Platform.Hosting.HeadlessHost host, string name) => name == "Orbit"
        ? host.Shown("Farm Touch/Orbit")
        : host.Shown("UIGroup/" + name);
}

/// <summary>
/// Tests the text request that switches modes on a bare component, so that nothing else in a farm
/// can turn a panel on or off.
/// </summary>
public class RepaintDispatchTests
{
    /// <summary>
    /// These are names of public fields on UIControl, found by reflection. A renamed field makes
    /// the fixture throw, and a panel missing from this list is neither created nor checked.
    /// </summary>
    private static readonly string[] Panels =
    [
        "menuGroup", "controlGroup", "mapGroup", "actionGroup", "shopGroup", "driveControlGroup", "actionPane", "statusPane",
        "repairPane", "repaintPane", "replacePane", "salePane", "inspectBtn", "agrotechnicInteractionPane", "returnActionPaneBtn",
        "fpTouchPad", "orbitTouchPad", "joyStick", "reticle", "replaceBuyPane", "replaceInstantPane", "attachmentInfoPane",
        "sprayerWindow", "seederWindow", "harvesterWindow", "sowerWindow",
    ];

    /// <summary>
    /// Shared by the first-person request and by the unknown ones, which must end in exactly the
    /// same mode.
    /// </summary>
    private const string FirstPerson = "menuGroup actionGroup inspectBtn controlGroup fpTouchPad joyStick reticle";

    /// <summary>A bare interface: one object per panel field, all of them showing before each request.</summary>
    private static (Platform.Hosting.HeadlessHost Host, UIControl Ui, Dictionary<string, Platform.Scenes.SceneObject> Objects) Fixture()
    {
        var host = new Platform.Hosting.HeadlessHost(e => e.Scenes.Register("Panels", engine => Build(engine)));
        host.LoadScene("Panels");
        var ui = host.Engine.FindFirst<UIControl>()!;
        // The objects are read back from the component's fields and keyed by field name, the same
        // names that the expected lists use.
        var objects = Panels.ToDictionary(p => p, p => (Platform.Scenes.SceneObject)typeof(UIControl).GetField(p)!.GetValue(ui)!);
        // The caller owns the host and has to dispose it, which is why each test wraps it in a
        // using block.
        return (host, ui, objects);

        static IEnumerable<float> Build(Platform.Scenes.Engine engine)
        {
            var ui = engine.Create("Interface").AddComponent<UIControl>();
            foreach (var panel in Panels) typeof(UIControl).GetField(panel)!.SetValue(ui, engine.Create(panel));
            // The yield makes this method the sequence of floats that a scene builder returns; it
            // comes last, once every field is filled.
            yield return 1f;
        }
    }

    /// <summary>
    /// Requests match by exact case, so Repair and ORBIT fall through to first person just as the
    /// empty text does. The status request only clears the screen, hence its empty list.
    /// </summary>
    [Theory]
    [InlineData("repair", "actionGroup repairPane statusPane")]
    [InlineData("itemsale", "actionGroup salePane")]
    [InlineData("actionpane", "actionGroup actionPane statusPane")]
    [InlineData("status", "")]
    [InlineData("attachment-group", "attachmentInfoPane")]
    [InlineData("repaint", "actionGroup repaintPane")]
    [InlineData("orbit", "controlGroup orbitTouchPad")]
    [InlineData("fpmode", FirstPerson)]
    [InlineData("Repair", FirstPerson)]
    [InlineData("ORBIT", FirstPerson)]
    [InlineData("", FirstPerson)]
    public void EachRequestOpensItsModeOnAClearScreenAndAnyOtherTextIsFirstPerson(string request, string shown)
    {
        var (host, ui, objects) = Fixture();
        using (host)
        {
            // With everything on at the start, a panel that a request fails to clear shows up as
            // an extra name.
            foreach (var o in objects.Values) o.SetActive(true);
            ui.Repaint(request);
            // Removing empty entries turns the empty text into an empty list; without it the list
            // would hold one empty name and never match.
            var expected = shown.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order().ToList();
            Assert.Equal(expected, objects.Where(o => o.Value.ActiveSelf).Select(o => o.Key).Order().ToList());
        }
    }

    [Fact]
    public void ReplaceWithNothingSelectedAndActionPaneWithoutRefreshLeaveTheRestAsItWas()
    {
        var (host, ui, objects) = Fixture();
        using (host)
        {
            foreach (var o in objects.Values) o.SetActive(false);
            // The lone joystick is a marker: a request that cleared the screen would remove it,
            // and one that fell back to first person would add more panels beside it.
            objects["joyStick"].SetActive(true);
            ui.Repaint("replace");
            Assert.Equal(["joyStick"], objects.Where(o => o.Value.ActiveSelf).Select(o => o.Key).ToList());
            // Only the three action panels join the joystick, so this call adds without clearing.
            ui.ActionPane(false);
            Assert.Equal(new[] { "actionGroup", "actionPane", "joyStick", "statusPane" }, objects.Where(o => o.Value.ActiveSelf).Select(o => o.Key).Order().ToList());
        }
    }
}

public class ControlUIHandlerTests
{
    /// <summary>
    /// Only fields that hold a scene object are listed. The joystick and the two buttons are fields
    /// of component types, so they are made and collected separately.
    /// </summary>
    private static readonly string[] Panels =
        ["menuGroup", "controlGroup", "actionGroup", "mapGroup", "shopGroup", "actionPane", "statusPane", "repaintColorPane", "fpTouchPad", "orbitTouchPad"];

    /// <summary>
    /// Each list names what is left of the 13 objects when all start on, including those the
    /// operation never touches. ShowActionPane drops only the menu group and the return button,
    /// ActionPane drops nothing, and showRepaintColorPane hides its own pane because it was already
    /// showing.
    /// </summary>
    [Theory]
    [InlineData("FPMode", "menuGroup controlGroup fpJoystick fpTouchPad actionBtn actionGroup actionPane statusPane repaintColorPane returnActionBtn")]
    [InlineData("OrbitMode", "orbitTouchPad actionGroup actionPane statusPane repaintColorPane actionBtn returnActionBtn")]
    [InlineData("ShowActionPane", "controlGroup actionGroup mapGroup shopGroup actionPane statusPane repaintColorPane fpTouchPad orbitTouchPad fpJoystick actionBtn")]
    [InlineData("ShowStatusPane", "menuGroup controlGroup actionGroup mapGroup shopGroup statusPane repaintColorPane fpTouchPad orbitTouchPad fpJoystick returnActionBtn")]
    [InlineData("ActionPane", "menuGroup controlGroup actionGroup mapGroup shopGroup actionPane statusPane repaintColorPane fpTouchPad orbitTouchPad fpJoystick actionBtn returnActionBtn")]
    [InlineData("showRepaintColorPane", "menuGroup controlGroup actionGroup mapGroup shopGroup actionPane statusPane fpTouchPad orbitTouchPad fpJoystick actionBtn returnActionBtn")]
    public void EachOperationSwitchesItsOwnPanelsFromAllShowing(string operation, string shown)
    {
        using var host = new Platform.Hosting.HeadlessHost(e => e.Scenes.Register("Panels", engine => Build(engine)));
        host.LoadScene("Panels");
        var handler = host.Engine.FindFirst<ControlUIHandler>()!;
        var objects = Panels.ToDictionary(p => p, p => (Platform.Scenes.SceneObject)typeof(ControlUIHandler).GetField(p)!.GetValue(handler)!);
        objects["fpJoystick"] = handler.fpJoystick!.SceneObject;
        objects["actionBtn"] = handler.actionBtn!.SceneObject;
        objects["returnActionBtn"] = handler.returnActionBtn!.SceneObject;
        foreach (var o in objects.Values) o.SetActive(true);
        // The default branch runs showRepaintColorPane, so a misspelled operation name would run
        // that one too.
        switch (operation)
        {
            case "FPMode": handler.FPMode(); break;
            case "OrbitMode": handler.OrbitMode(); break;
            case "ShowActionPane": handler.ShowActionPane(true); break;
            case "ShowStatusPane": handler.ShowStatusPane(true); break;
            case "ActionPane": handler.ActionPane(true); break;
            default: handler.showRepaintColorPane(); break;
        }
        Assert.Equal(shown.Split(' ').Order(), objects.Where(o => o.Value.ActiveSelf).Select(o => o.Key).Order());

        static IEnumerable<float> Build(Platform.Scenes.Engine engine)
        {
            var handler = engine.Create("Interface").AddComponent<ControlUIHandler>();
            foreach (var panel in Panels) typeof(ControlUIHandler).GetField(panel)!.SetValue(handler, engine.Create(panel));
            // Each control needs the component type that its field declares; the object's name
            // only serves to tell it apart.
            handler.fpJoystick = engine.Create("fpJoystick").AddComponent<Button>();
            handler.actionBtn = engine.Create("actionBtn").AddComponent<Toggle>();
            handler.returnActionBtn = engine.Create("returnActionBtn").AddComponent<Button>();
            yield return 1f;
        }
    }
}
