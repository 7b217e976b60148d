using Tillvale.Game.GameFlow;
using Tillvale.Game.UI;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.Farm;

public class InterfaceModeTests
{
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
        host.Step();
        Assert.Equal(title, host.Find<Label>("UIGroup/Rank/Title").Text);
        Assert.Equal(points, host.Find<Label>("UIGroup/Rank/Points").Text);
        Assert.Equal(progress, host.Find<Slider>("UIGroup/Rank/Progress").Value, 3);
    }

    [Fact]
    public void RankTitlesAreTranslated()
    {
        using var host = FarmFixture.Open(beforeStart: e => e.Prefs.SetInt(SettingsKeys.Language, 1));
        Assert.Equal("Фермер-новичок", host.Find<Label>("UIGroup/Rank/Title").Text);
    }

    [Theory]
    [InlineData("orbit", "Orbit", "Joystick")]
    [InlineData("fpmode", "Joystick", "Orbit")]
    [InlineData("Orbit", "Joystick", "Orbit")]
    [InlineData("anything", "Reticle", "Drive Controls")]
    [InlineData("status", null, "Joystick")]
    public void RepaintOpensTheModeNamedExactlyAndAnyOtherTextIsFirstPerson(string request, string? shown, string hidden)
    {
        using var host = FarmFixture.Open();
        var ui = host.Engine.FindFirst<UIControl>()!;
        ui.DriveMode();
        ui.Repaint(request);
        if (shown is not null) Assert.True(Shown(host, shown), shown);
        Assert.False(Shown(host, hidden), hidden);
    }

    [Fact]
    public void TheMachinePaneRemembersTheModelAndAnEmptyModelLeavesItAndActionPaneWithoutRefreshAddsOnly()
    {
        using var host = FarmFixture.Open();
        var ui = host.Engine.FindFirst<UIControl>()!;
        ui.AgrotechnicInteraction("Harvester2");
        Assert.Equal("Harvester2", host.Engine.Prefs.GetString("curretnModel"));
        Assert.True(host.Shown("UIGroup/Machine Pane") && Shown(host, "Orbit"));
        ui.AgrotechnicInteraction("");
        Assert.Equal("Harvester2", host.Engine.Prefs.GetString("curretnModel"));
        ui.FPMode();
        ui.ActionPane(false);
        Assert.True(host.Shown("UIGroup/Joystick") && host.Shown("UIGroup/Action Group"));
    }

    private static bool Shown(Platform.Hosting.HeadlessHost host, string name) => name == "Orbit"
        ? host.Shown("Farm Touch/Orbit")
        : host.Shown("UIGroup/" + name);
}
