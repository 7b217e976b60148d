/*
 * Opens each repair scene, with the starter scene appended to the list, and checks that it is the
 * active one, that no error was logged and that the keeper holds one part per model part.
 */
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Services;

namespace Tillvale.Game.Tests.Machinery;

public class RepairSmokeTests
{
    public static TheoryData<string> Scenes => new(SceneController.RepairScenes.Values.Append(SceneNames.AgrotechnicStarter));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryRepairSceneBuildsItsMachineWithoutErrors(string scene)
    {
        using var host = RepairFixture.Open(scene);
        Assert.Equal(scene, host.Engine.Scenes.ActiveName);
        Assert.DoesNotContain(host.Engine.Log.Recent, l => l.Level == LogLevel.Error);
        Assert.Equal(RepairFixture.Machine.tractor.allParts.Count, RepairFixture.Keeper.parts.Count);
    }
}
