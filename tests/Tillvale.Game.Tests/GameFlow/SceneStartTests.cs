using Tillvale.Game.Farmstead;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Machinery;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.GameFlow;

/// <summary>Starting the game in a scene (the command line's --scene) is as if the player had travelled there.</summary>
public sealed class SceneStartTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tillvale-scene-start-" + Guid.NewGuid().ToString("N"));

    public SceneStartTests() => PlayedSave.Make(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_repair_scene_opened_at_start_shows_the_saved_cash_and_allows_the_saved_ranks_services()
    {
        using var host = new HeadlessHost(GameScenes.Register, folder);
        GameScenes.Start(host.Engine, SceneNames.AgrotechnicT40);
        host.Step(RepairFixture.SettleFrames);

        Assert.Equal(SceneNames.AgrotechnicT40, host.Engine.Scenes.ActiveName);
        Assert.Equal("$12,345", host.Find<Label>("HUD/Bar/Cash").Text.Replace('\u00a0', ','));
        Assert.Single(host.Engine.FindAll<SceneController>());
        Assert.Single(host.Engine.FindAll<PlayerProfile>());
        Assert.Single(host.Engine.FindAll<SoundManager>());
        Assert.Single(host.Engine.FindAll<LoadingManager>());

        // The repair limit is the saved rank: as many services run as the rank allows. Each part as the
        // first visit left it, neither in the shop nor off the machine.
        var parts = RepairFixture.Keeper.parts.Where(p => p.part is { inShop: false, detached: false, condition: < 100f }).Take(PlayedSave.Rank).ToList();
        foreach (var part in parts)
        {
            host.TapPart(part);
            host.Click(host.Find<Button>("Repair UI/Part Actions/Service Group/Service"));
            Assert.True(part.part.inProgress, $"the service of {part.part.name} was refused");
            host.BackToMachine();
        }
        Assert.Equal(PlayedSave.Rank, RepairFixture.Machine.repairInProgress);

        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(SceneNames.MainMenu);
    }
}
