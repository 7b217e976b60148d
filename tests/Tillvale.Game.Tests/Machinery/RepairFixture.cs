using System.Numerics;
using Tillvale.Game.Driving;
using Tillvale.Game.Economy;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

using Tillvale.Game.Tests.Visuals;

namespace Tillvale.Game.Tests.Machinery;

/// <summary>The whole game past the gate, then a repair scene opened directly, with helpers that act as a player would.</summary>
internal static class RepairFixture
{
    /// <summary>Frames for the orbit camera to settle on its target after a load or a pick.</summary>
    public const int SettleFrames = 60;

    public static HeadlessHost Open(string scene = SceneNames.AgrotechnicT40, string? dataFolder = null, Action<Engine>? beforeStart = null, bool tutorialSeen = true)
    {
        var host = GameHost.AtMainMenu(dataFolder, e =>
        {
            if (tutorialSeen) e.Prefs.SetInt(RepairTutorial.TutorialKey, 1);
            beforeStart?.Invoke(e);
        });
        host.LoadScene(scene);
        host.Step(SettleFrames);
        return host;
    }

    public static SaveTractorCondition Keeper => SaveTractorCondition.instance!;
    public static TractorCondition Machine => Keeper.tractorCondition!;
    public static ComponentInteraction Inspection => Keeper.manager!;
    public static ShopManager Shop => ShopManager.instance!;
    public static RepairManager Repairs => RepairManager.instance!;
    public static Profile Profile => EconomicManager.instance!.playerProfile;

    public static PartProperty Part(string name) => Keeper.parts.Single(p => p.part.name == name);

    /// <summary>A part that is not in the shop, with the given condition, as if a first visit had rolled it.</summary>
    public static PartProperty CleanPart(string name, float condition)
    {
        var part = Part(name);
        part.part.inShop = false;
        part.SetMaterial();
        part.part.condition = condition;
        return part;
    }

    /// <summary>A screen point (bottom-left origin) whose ray from the main camera hits the part first.</summary>
    public static Vector2 ScreenPointOf(HeadlessHost host, PartProperty part)
    {
        var camera = Camera.Main(host.Engine)!;
        var collider = part.GetComponent<BoxCollider>()!;
        var bounds = collider.Bounds;
        var world = PhysicsWorld.Of(host.Engine);
        for (var i = 0; i < 125; i++)
        {
            var t = new Vector3(i % 5, i / 5 % 5, i / 25) / 4f * 0.8f + new Vector3(0.1f);
            var point = bounds.Min + (bounds.Max - bounds.Min) * t;
            var screen = camera.WorldToScreenPoint(point);
            if (screen.Z <= 0f) continue;
            var pixel = new Vector2(screen.X, screen.Y);
            if (Ui.WidgetAt(host.Engine, pixel) is not OrbitTouchField) continue;
            if (world.Raycast(camera.ScreenPointToRay(pixel), out var hit) && hit.SceneObject == part.SceneObject) return pixel;
        }
        throw new InvalidOperationException($"{part.part.name} cannot be seen from the camera");
    }

    /// <summary>Taps the part on screen, then lets the camera glide to it.</summary>
    public static void TapPart(this HeadlessHost host, PartProperty part)
    {
        host.Tap(ScreenPointOf(host, part));
        host.Step(SettleFrames);
    }

    /// <summary>Leaves the part view for the machine view and waits out the pick lock-out.</summary>
    public static void BackToMachine(this HeadlessHost host)
    {
        host.Click(host.Find<Button>("Repair UI/Part Actions/Machine View"));
        host.Step(SettleFrames);
    }

    /// <summary>The farm whose tractor is the T-40: the starter farm.</summary>
    public const string T40Farm = SceneNames.Map01;

    /// <summary>
    /// From the main menu through the map to the starter farm (bought first after a new game), up to its T-40 and through its pane into the
    /// repair scene; <paramref name="atEachScene"/> runs in each scene on the way.
    /// </summary>
    public static void EnterRepairFromFarm(this HeadlessHost host, Action? atEachScene = null)
    {
        if (host.Engine.Scenes.ActiveName == SceneNames.MainMenu)
        {
            // A returning player has been through the start, which hands over the starter farm.
            host.Engine.Prefs.SetInt(MainMenuController.SmallFarmownerKey, 1);
            host.Click(host.Find<Button>("Main Menu/Menu/Continue"));
            host.WaitForScene(SceneNames.MapSelection);
            atEachScene?.Invoke();
        }
        if (host.Engine.Scenes.ActiveName == SceneNames.MapSelection)
        {
            // After a new game the welcome gives the starter farm and leads there; its guide opens once.
            if (host.Shown(OnboardingPath.Welcome)) host.FinishStartTutorial();
            else
            {
                if (!host.Shown("Farm Map/Farms/Small Farm/Travel"))
                {
                    host.Click(host.Find<Button>("Farm Map/Farms/Small Farm/Buy"));
                    host.Click(host.Find<Button>("Auction/Confirm Purchase/Card/Confirm"));
                }
                host.Click(host.Find<Button>("Farm Map/Farms/Small Farm/Travel"));
            }
            host.WaitForScene(T40Farm);
            if (host.Shown(OnboardingPath.Guide)) host.CloseGuide();
            atEachScene?.Invoke();
        }
        Farm.FarmSceneTests.WalkUpTo(host, FarmManager.instance!.tractorPosition!);
        host.PressKey(Platform.Input.Key.E);
        host.Click(host.Find<Button>("UIGroup/Machine Pane/Buttons/Repair"));
        host.WaitForScene(SceneNames.AgrotechnicT40);
        host.Step(SettleFrames);
        atEachScene?.Invoke();
    }

    /// <summary>Back from the repair scene to the farm, <paramref name="seconds"/> there, then into the repair scene again.</summary>
    public static void AwayOnTheFarm(this HeadlessHost host, float seconds)
    {
        host.Click(host.Find<Button>("HUD/Bar/Back"));
        host.WaitForScene(T40Farm);
        host.RunSeconds(seconds);
        host.EnterRepairFromFarm();
    }

    /// <summary>Picks the first part in view that can be serviced and presses Service.</summary>
    public static PartProperty ServiceAPart(this HeadlessHost host, PartProperty? not = null)
    {
        foreach (var part in Keeper.parts)
        {
            if (part == not || part.part.inShop || part.part.inProgress || part.part.condition >= 100f) continue;
            try
            {
                host.TapPart(part);
            }
            catch (InvalidOperationException)
            {
                continue;
            }
            host.Click(host.Find<Button>("Repair UI/Part Actions/Service Group/Service"));
            return part;
        }
        throw new InvalidOperationException("no part in view can be serviced");
    }
}
