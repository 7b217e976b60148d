/*
 * Builds a small headless scene in which EconomicManager can run without the real game's menus and
 * farms. Start registers the scene, lets the caller prepare the engine, and then loads it, which
 * runs Build. The static accessors read EconomicManager.instance, so they are of use only after
 * Start has returned.
 */
using Tillvale.Game.Content;
using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Economy;

/// <summary>A scene holding the profile holder, the save system, the economy with its labels and windows, and optionally a farm.</summary>
internal static class EconomyFixture
{
    public const string Scene = "Economy";

    /// <summary>
    /// The beforeLoad callback runs when the engine exists but the scene does not, so preferences
    /// it writes are in place before any component is created. The caller disposes the host.
    /// </summary>
    public static HeadlessHost Start(bool withFarm = true, Action<Engine>? beforeLoad = null, string? dataFolder = null)
    {
        var host = new HeadlessHost(engine => engine.Scenes.Register(Scene, e => Build(e, withFarm)), dataFolder);
        beforeLoad?.Invoke(host.Engine);
        host.LoadScene(Scene);
        return host;
    }

    public static EconomicManager Economy => EconomicManager.instance!;
    public static Profile Profile => EconomicManager.instance!.playerProfile;

    private static IEnumerable<float> Build(Engine engine, bool withFarm)
    {
        // One profile object goes to the holder, the save system and the manager, so a change made
        // through any of them is seen by the others.
        var profile = GameContent.PlayerProfile(engine);
        var holder = engine.Create("Profile holder");
        holder.Tag = PlayerProfile.HolderTag;
        holder.AddComponent<PlayerProfile>().profile = profile;
        engine.Create("Save system").AddComponent<SaveSystem>().farmerProfile = profile;

        var canvas = Widgets.Canvas(engine, "HUD");
        var economy = canvas.SceneObject.AddComponent<EconomicManager>();
        economy.playerProfile = profile;
        Label NewLabel(string name) => Widgets.Label(canvas.Transform, name, "");
        SceneObject Window(string name)
        {
            var window = Widgets.Panel(canvas.Transform, name).SceneObject;
            // Windows start hidden, so a test that finds one active knows the manager opened it.
            window.SetActive(false);
            return window;
        }
        economy.currentRank = NewLabel("rank");
        economy.expToNextRank = NewLabel("exp");
        economy.cash = NewLabel("cash");
        economy.redPaintCount = NewLabel("red");
        economy.bluePaintCount = NewLabel("blue");
        economy.cornSeedsCount = NewLabel("corn");
        economy.wheadSeedsCount = NewLabel("wheat");
        economy.noMoneyWindow = Window("no money");
        economy.noPaintWindow = Window("no paint");
        economy.noSeedsWindow = Window("no seeds");
        economy.seedsStock = Window("seeds stock");
        economy.paintStock = Window("paint stock");
        economy.profileInfo = Window("profile info");

        // Without this block the scene has no FarmManager, the case in which experience must be
        // granted without a farm value to raise.
        if (withFarm)
        {
            var farm = engine.Create("Farm").AddComponent<FarmManager>();
            farm.farmProfile = GameContent.Farm(engine, GameContent.FarmAssets[0]);
        }
        yield break;
    }
}
