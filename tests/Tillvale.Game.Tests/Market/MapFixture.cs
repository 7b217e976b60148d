using System.Globalization;
using System.Numerics;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Market;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Tests.Market;

/// <summary>The farm map reached the player's way (main menu, continue), with the lot cards and the auction window at hand.</summary>
internal static class MapFixture
{
    public const string Starter = "Small Farm";
    public const string OakHollow = "Oak Hollow Farm";
    public const string Auction = "Auction/Block/Window";

    /// <summary>A returning player with <paramref name="cash"/>, at the map; <paramref name="prepare"/> stores more before the start.</summary>
    public static HeadlessHost AtMap(float cash, Action<Engine>? prepare = null, int rank = 1)
    {
        var host = GameHost.AtMainMenu(beforeStart: e =>
        {
            e.Prefs.SetInt("Game played", 1);
            e.Prefs.SetFloat("FarmerCash", cash);
            e.Prefs.SetInt("FarmerRank", rank);
            prepare?.Invoke(e);
        });
        host.Click(host.Find<Button>("Main Menu/Menu/Continue"));
        host.WaitForScene(SceneNames.MapSelection);
        return host;
    }

    /// <summary>Stores the farm as the player's, worth <paramref name="value"/>.</summary>
    public static Action<Engine> Owned(string farm, float value) => e =>
    {
        e.Prefs.SetInt(farm + "owner", 1);
        e.Prefs.SetFloat(farm, value);
    };

    public static string Card(string farm) => "Farm Map/Farms/" + farm;

    public static MapInfo Lot(this HeadlessHost host, string farm) => host.Find<MapInfo>(Card(farm));

    public static string Text(this HeadlessHost host, string path) => host.Find<Label>(path).Text;

    public static void ClickButton(this HeadlessHost host, string path) => host.Click(host.Find<Button>(path));

    public static float Cash => PlayerProfile.Instance!.profile.cash;

    /// <summary>Waits for the map to be built again (the scene's name does not change, its lot components do).</summary>
    public static void WaitForReload(this HeadlessHost host, MapInfo before)
    {
        Assert.True(host.StepUntil(() => before.IsDestroyed && host.Engine.FindFirst<MapInfo>() is not null, 300), "the map did not reload");
        host.Step(2);
    }

    /// <summary>Drags the slider's handle with the pointer to <paramref name="value"/>.</summary>
    public static void DragSlider(this HeadlessHost host, Slider slider, float value)
    {
        Ui.ForceLayout(host.Engine);
        var rect = slider.ScreenRect;
        var screen = host.Input.ScreenSize;
        Vector2 At(float v) => new(rect.X + rect.Width * (v - slider.MinValue) / (slider.MaxValue - slider.MinValue), screen.Y - (rect.Y + rect.Height / 2f));
        var start = At(slider.Value);
        host.Input.MoveMouse(start);
        host.Input.PressMouse(MouseButtonLeft);
        host.Step();
        for (var i = 1; i <= 4; i++)
        {
            host.Input.MoveMouse(Vector2.Lerp(start, At(value), i / 4f));
            host.Step();
        }
        host.Input.ReleaseMouse(MouseButtonLeft);
        host.Step(2);
    }

    private const Tillvale.Platform.Input.MouseButton MouseButtonLeft = Tillvale.Platform.Input.MouseButton.Left;
}

/// <summary>Runs a test in the English number culture, where 90000 reads "90,000".</summary>
public abstract class EnglishNumbers : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    protected EnglishNumbers() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        GC.SuppressFinalize(this);
    }
}
