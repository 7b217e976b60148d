using Raylib_cs;
using Tillvale.Desktop.Rendering;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Hosting;

namespace Tillvale.Desktop.Tests.Rendering;

/// <summary>
/// The programs a scene draws with are compiled, and drawn with once, while its loading screen
/// shows, so its first frame does not wait for the compiler; and none of that shows on the screen.
/// </summary>
[Collection(Collection)]
public sealed class ProgramWarmUpTests
{
    /// <summary>
    /// The game's managers live in static slots and the window library holds one window a process, so
    /// this runs alone, after the tests that run side by side.
    /// </summary>
    public const string Collection = "The game and the window library in this process, alone";

    private const string Compiled = "Compiled the program of ";

    [Fact]
    public void AFarmsProgramsAreCompiledBehindItsLoadingScreenAndNotInItsFirstFrames()
    {
        using var host = new HeadlessHost(GameScenes.Register);
        host.Engine.Prefs.SetInt("PRIV_v1", 1);
        host.Engine.Prefs.SetInt("TEMS_v1", 1);
        var compiled = new List<(string Scene, bool Loading, string Program)>();
        host.Engine.Log.Written += line =>
        {
            if (line.Text.StartsWith(Compiled, StringComparison.Ordinal))
                compiled.Add((host.Engine.Scenes.ActiveName, host.Engine.Scenes.Loading is not null, line.Text[Compiled.Length..]));
        };

        GameWindow.Run(host, "warm-up", _ =>
        {
            host.Engine.Scenes.Load(0);
            Assert.True(GameWindow.Frames(host, () => host.Engine.Scenes.ActiveName == SceneNames.MainMenu), "the main menu did not open");
            GameWindow.Frames(host, () => false, 3);

            // The farm as the map's travel button asks for it: behind the loading screen.
            SceneController.instance!.LoadFarm(SceneNames.Map01);
            var loadingScreens = new List<Raylib_cs.Color>();
            Assert.True(GameWindow.Frames(host, () =>
            {
                if (host.Engine.Scenes.Loading is not null) loadingScreens.Add(Corner());
                return host.Engine.Scenes.ActiveName == SceneNames.Map01;
            }), "the farm did not open");
            GameWindow.Frames(host, () => false, 5);

            // Nothing compiles there, the fields' soil included: the plots are in place before the last loading frame.
            var onFarm = compiled.Where(c => c.Scene == SceneNames.Map01).Select(c => c.Program).ToList();
            Assert.True(onFarm.Count == 0, $"compiled in the farm's first frames: {string.Join(", ", onFarm)}");
            Assert.Contains(compiled, c => c.Loading && c.Program.StartsWith("Tillvale/Machine", StringComparison.Ordinal));
            // The frames that compiled showed the loading screen, and only it.
            var night = RaylibRenderer.ToRaylib(Theme.Night);
            Assert.NotEmpty(loadingScreens);
            Assert.All(loadingScreens, c => Assert.Equal((night.R, night.G, night.B), (c.R, c.G, c.B)));
        });
    }

    /// <summary>The top-left pixel of the frame being drawn, with the interface's last shapes in it.</summary>
    private static Raylib_cs.Color Corner()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.GetImageColor(image, 4, 4);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

[CollectionDefinition(ProgramWarmUpTests.Collection, DisableParallelization = true)]
public sealed class GameInAWindowAlone;
