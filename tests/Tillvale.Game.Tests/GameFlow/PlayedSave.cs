using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.GameFlow;

/// <summary>A player's save made by playing, for tests that stop or damage it.</summary>
internal static class PlayedSave
{
    public const float Cash = 12345f;
    public const int Rank = 2;
    public const string Model = "TractorT40";

    /// <summary>A new game, the first farm bought and visited, the T-40's repair scene (whose first visit rolls a worn
    /// machine), the cash at <see cref="Cash"/> and the rank at <see cref="Rank"/>, then quit. "Game played" is what the start tutorial
    /// will set; nothing sets it yet, so it is set here to let Continue through.</summary>
    public static void Make(string folder)
    {
        using var host = GameHost.AtMainMenu(folder);
        host.Click(host.Find<Button>("Main Menu/Menu/New Game"));
        host.WaitForScene(SceneNames.MapSelection);
        // A new game offers the starter farm at its new-game value: buy it, then travel there.
        host.Click(host.Find<Button>("Farm Map/Farms/Small Farm/Buy"));
        host.Click(host.Find<Button>("Farm Map/Farms/Small Farm/Travel"));
        host.WaitForScene(SceneNames.Map01);
        Farm.FarmFixture.OpenMachinePane(host);
        host.Click(host.Find<Button>(Farm.FarmFixture.RepairButton));
        host.WaitForScene(SceneNames.AgrotechnicT40);
        PlayerProfile.Instance!.SetCash(Cash);
        PlayerProfile.Instance.profile.rank = Rank;
        host.Engine.Prefs.SetInt(MainMenuController.GamePlayedKey, 1);
        host.Quit();
    }
}
