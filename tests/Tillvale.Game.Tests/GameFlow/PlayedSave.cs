using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.Tests.Visuals;
using Tillvale.Platform.Interface;

namespace Tillvale.Game.Tests.GameFlow;

/// <summary>A player's save made by playing, for tests that stop or damage it.</summary>
internal static class PlayedSave
{
    public const float Cash = 12345f;
    public const int Rank = 2;
    public const string Model = "TractorT40";

    /// <summary>A new game through the start tutorial (which gives the starter farm) to the first farm (its guide closed), the T-40's
    /// repair scene (whose first visit rolls a worn machine), the cash at <see cref="Cash"/> and the rank
    /// at <see cref="Rank"/>, then quit.</summary>
    public static void Make(string folder)
    {
        using var host = GameHost.AtMainMenu(folder);
        host.Click(host.Find<Button>("Main Menu/Menu/New Game"));
        host.WaitForScene(SceneNames.MapSelection);
        host.FinishStartTutorial();
        host.CloseGuide();
        Farm.FarmFixture.OpenMachinePane(host);
        host.Click(host.Find<Button>(Farm.FarmFixture.RepairButton));
        host.WaitForScene(SceneNames.AgrotechnicT40);
        PlayerProfile.Instance!.SetCash(Cash);
        PlayerProfile.Instance.profile.rank = Rank;
        host.Quit();
    }
}
