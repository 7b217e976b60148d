using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Storage;
using Tillvale.Platform.Tests.Storage;

namespace Tillvale.Game.Tests.GameFlow;

/// <summary>
/// A quit or a pause at any frame of a scene change writes nothing that the player did not have: the
/// save made by real play is, after the quit, what it was just before it, and the profile and the
/// machine are what the player left.
/// </summary>
public sealed class QuitAtEveryFrameTests : IDisposable
{
    /// <summary>The game is stopped at every frame from the change's trigger until this many frames (of
    /// 0.02 s) after the new scene became active: the load, the new scene's creation and its first second.</summary>
    private const int FramesAfterActivation = 50;

    private const string Model = PlayedSave.Model;

    private readonly string root = Path.Combine(Path.GetTempPath(), "tillvale-quit-" + Guid.NewGuid().ToString("N"));
    private readonly string saved;

    public QuitAtEveryFrameTests()
    {
        saved = Path.Combine(root, "saved");
        PlayedSave.Make(saved);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    public enum Change { GateToMenu, MenuToMap, MapToFarm, FarmToRepair, SceneStart }

    private static string Target(Change change) => change switch
    {
        Change.GateToMenu => SceneNames.MainMenu,
        Change.MenuToMap => SceneNames.MapSelection,
        Change.MapToFarm => SceneNames.Map01,
        _ => SceneNames.AgrotechnicT40,
    };

    [Theory]
    [InlineData(Change.GateToMenu)]
    [InlineData(Change.MenuToMap)]
    [InlineData(Change.MapToFarm)]
    [InlineData(Change.FarmToRepair)]
    [InlineData(Change.SceneStart)]
    public void AQuitAtAnyFrameOfASceneChangeWritesNothingThePlayerDidNotHave(Change change)
    {
        var original = Rows(saved);
        AssertIsThePlayersSave(original);
        var lastFrame = FramesToActivation(change) + FramesAfterActivation;
        for (var frame = 0; frame <= lastFrame; frame++)
        {
            var folder = Path.Combine(root, $"{change}-{frame}");
            Directory.CreateDirectory(folder);
            File.Copy(Path.Combine(saved, Prefs.FileName), Path.Combine(folder, Prefs.FileName));
            Dictionary<string, (string Type, object? Value)> beforeQuit;
            using (var host = new HeadlessHost(GameScenes.Register, folder))
            {
                Trigger(host, change);
                host.Step(frame);
                Assert.True(host.Engine.Prefs.Flush());
                beforeQuit = Rows(folder);
                host.Quit();
            }
            var when = $"{change}, quit at frame {frame} of {lastFrame}";
            var afterQuit = Rows(folder);
            AssertKept(beforeQuit, afterQuit, when);
            AssertKept(PlayersValues(original), afterQuit, when);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(Change.GateToMenu)]
    [InlineData(Change.MenuToMap)]
    [InlineData(Change.MapToFarm)]
    [InlineData(Change.FarmToRepair)]
    [InlineData(Change.SceneStart)]
    public void APauseAtAnyFrameOfASceneChangeWritesNothingThePlayerDidNotHave(Change change)
    {
        // A pause does not end the run, so one run pauses and resumes at every frame.
        var original = Rows(saved);
        using var host = new HeadlessHost(GameScenes.Register, saved);
        Trigger(host, change);
        for (var frame = 0; frame <= FramesAfterActivation || host.Engine.Scenes.ActiveName != Target(change); frame++)
        {
            Assert.True(frame < 1000, $"{Target(change)} did not open");
            Assert.True(host.Engine.Prefs.Flush());
            var beforePause = Rows(saved);
            host.Pause();
            var afterPause = Rows(saved);
            host.Resume();
            var when = $"{change}, pause at frame {frame}";
            AssertKept(beforePause, afterPause, when);
            AssertKept(PlayersValues(original), afterPause, when);
            host.Step();
        }
    }

    private int FramesToActivation(Change change)
    {
        var folder = Path.Combine(root, $"{change}-probe");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(saved, Prefs.FileName), Path.Combine(folder, Prefs.FileName));
        using var host = new HeadlessHost(GameScenes.Register, folder);
        Trigger(host, change);
        var frames = 0;
        while (host.Engine.Scenes.ActiveName != Target(change))
        {
            Assert.True(frames < 1000, $"{Target(change)} did not open");
            host.Step();
            frames++;
        }
        return frames;
    }

    private static Dictionary<string, (string Type, object? Value)> Rows(string folder) => StoreFile.Rows(Path.Combine(folder, Prefs.FileName));

    private static void AssertIsThePlayersSave(Dictionary<string, (string Type, object? Value)> rows)
    {
        Assert.Equal((double)PlayedSave.Cash, rows["FarmerCash"].Value);
        Assert.Contains(rows, row => row.Key.StartsWith(Model + "Condition", StringComparison.Ordinal) && (double)row.Value.Value! < 100.0);
    }

    /// <summary>What a quit on an unloaded scene used to write over: the profile and the machine.</summary>
    private static Dictionary<string, (string Type, object? Value)> PlayersValues(Dictionary<string, (string Type, object? Value)> rows) =>
        rows.Where(row => row.Key.StartsWith("Farmer", StringComparison.Ordinal) || row.Key.StartsWith(Model, StringComparison.Ordinal))
            .ToDictionary(row => row.Key, row => row.Value);

    /// <summary>Plays up to the scene change and sets it off.</summary>
    private static void Trigger(HeadlessHost host, Change change)
    {
        if (change == Change.SceneStart)
        {
            GameScenes.Start(host.Engine, SceneNames.AgrotechnicT40);
            return;
        }
        GameScenes.Start(host.Engine);
        if (change == Change.GateToMenu) return;
        host.WaitForScene(SceneNames.MainMenu);
        host.Click(host.Find<Button>("Main Menu/Menu/Continue"));
        if (change == Change.MenuToMap) return;
        host.WaitForScene(SceneNames.MapSelection);
        host.Click(host.Find<Button>("Farm Map/Farms/Small Farm/Travel"));
        if (change == Change.MapToFarm) return;
        host.WaitForScene(SceneNames.Map01);
        Farm.FarmFixture.OpenMachinePane(host);
        host.Click(host.Find<Button>(Farm.FarmFixture.RepairButton));
    }

    private static bool IsFarmPlace(string key) =>
        key.EndsWith(FarmManager.PlayerPositionKey, StringComparison.Ordinal) || key.EndsWith(FarmManager.TractorPositionKey, StringComparison.Ordinal)
        || key.EndsWith(FarmManager.HarvesterPositionKey, StringComparison.Ordinal);

    /// <summary>
    /// Every value of <paramref name="before"/> is still there, the same; keys the game adds may appear.
    /// A farm's saved places are rewritten on every pause as its machines rest on their springs, so they are only required to stay.
    /// </summary>
    private static void AssertKept(Dictionary<string, (string Type, object? Value)> before, Dictionary<string, (string Type, object? Value)> after, string when)
    {
        var changed = before.Where(row => !after.TryGetValue(row.Key, out var now) || (!Equals(now, row.Value) && !IsFarmPlace(row.Key)))
            .Select(row => $"{row.Key}: {row.Value.Value} became {(after.TryGetValue(row.Key, out var now) ? now.Value : "missing")}")
            .ToList();
        Assert.True(changed.Count == 0, $"{when}: {string.Join("; ", changed)}");
    }
}
