using System.Numerics;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Farm;

/// <summary>The whole game past the gate, into a farm through the main menu and the farm map, as a player goes.</summary>
internal static class FarmFixture
{
    public const string MapTravel = "Farm Map/Farms/{0}/Travel";

    /// <summary>Frames for the machines to settle on their wheels after a load.</summary>
    public const int SettleFrames = 30;

    public static readonly string[] FarmNames = ["Small Farm", "Oak Hollow Farm", "Red Barn Acres", "Sunny Ridge Homestead"];
    public static readonly string[] FarmScenes = [SceneNames.Map01, SceneNames.Map02, SceneNames.Map03, SceneNames.Map04];

    /// <summary>
    /// Continue from the main menu (a new player's values, the save as <paramref name="beforeStart"/> left
    /// it, every farm owned), then the farm of index <paramref name="farm"/> from the map.
    /// </summary>
    public static HeadlessHost Open(int farm = 0, string? dataFolder = null, Action<Engine>? beforeStart = null)
    {
        var host = AtMap(dataFolder, beforeStart);
        Travel(host, farm);
        return host;
    }

    /// <summary>Continue from the main menu, as <see cref="Open"/> does, up to the farm map.</summary>
    public static HeadlessHost AtMap(string? dataFolder = null, Action<Engine>? beforeStart = null)
    {
        var host = GameHost.AtMainMenu(dataFolder, e =>
        {
            e.Prefs.SetInt("Game played", 1);
            foreach (var name in FarmNames) e.Prefs.SetInt(name + Game.Market.MapInfo.OwnerSuffix, 1);
            beforeStart?.Invoke(e);
        });
        host.Click(host.Find<Button>("Main Menu/Menu/Continue"));
        host.WaitForScene(SceneNames.MapSelection);
        return host;
    }

    public static void Travel(HeadlessHost host, int farm)
    {
        host.Click(host.Find<Button>(string.Format(MapTravel, FarmNames[farm])));
        host.WaitForScene(FarmScenes[farm]);
        host.Step(SettleFrames);
    }

    public static FarmManager Manager => FarmManager.instance!;

    /// <summary>The repair button of the machine pane, which <see cref="OpenMachinePane"/> shows.</summary>
    public const string RepairButton = "UIGroup/Machine Pane/Buttons/Repair";

    /// <summary>Walks up to the farm's tractor (or harvester) and acts on it, which opens its pane.</summary>
    public static void OpenMachinePane(HeadlessHost host, bool harvester = false)
    {
        FarmSceneTests.WalkUpTo(host, harvester ? Manager.harvesterPosition! : Manager.tractorPosition!);
        host.PressKey(Platform.Input.Key.E);
        Assert.True(host.Shown("UIGroup/Machine Pane"));
    }

    public static SceneObject Player(HeadlessHost host) => host.Engine.FindWithTag(Scenes.FarmScenes.PlayerTag)!;

    public static Vector3 Stored(HeadlessHost host, string key) => host.Engine.Prefs.GetVector3(key);
}
