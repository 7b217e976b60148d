using System.Diagnostics;
using System.Globalization;
using Tillvale.Desktop.Tests.Input;
using Tillvale.Desktop.Tests.Machinery;
using Tillvale.Game.Machinery;
using Tillvale.Game.Scenes;

namespace Tillvale.Desktop.Tests.Replay;

/// <summary>
/// Runs that repeat: a script with a seed ends in the same save every time, and a session played in
/// the real window, recorded with --record, replays headless to the save the session left.
/// </summary>
[Collection(RepairPath.Collection)]
public sealed class ReplayTests() : TempFolderTests("replay")
{
    private const string ConditionPrefix = RepairPath.Model + TractorCondition.ConditionKey;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void TheSameScriptWithTheSameSeedEndsInTheSameSaveAndAnotherSeedRollsAnotherMachine()
    {
        // No stored machine: entering its repair scene rolls every part's condition and the shop's stock.
        var start = Path.Combine(Folder, "start");
        RepairPath.Prepare(start, condition: null);
        var clicks = RepairPath.Plan(CopyOf(start, "plan"));
        var script = Path.Combine(Folder, "visit.txt");
        File.WriteAllLines(script,
        [
            "clock 2026-06-01T09:00:00.0000000+02:00",
            .. WindowPlan.Arrive(SceneNames.MainMenu, 0.5f), $"click {clicks["continue"]}",
            .. WindowPlan.Arrive(SceneNames.MapSelection, 0.5f), $"click {clicks["travel"]}",
            .. WindowPlan.Arrive(RepairPath.Farm), $"click {clicks["machine"]}",
            "wait 1.5", $"click {clicks["repair"]}",
            // Leaving the repair scene keeps nothing of an untouched machine; quitting in it stores it.
            .. WindowPlan.Arrive(SceneNames.AgrotechnicT40), "quit",
        ]);

        Dictionary<string, object> Run(string name, int seed)
        {
            var data = CopyOf(start, name);
            var (code, output) = GameProcess.Run(["--headless", "--data-dir", data, "--script", script, "--seed", seed.ToString(CultureInfo.InvariantCulture)], window: false, Timeout);
            Assert.True(code == 0, output);
            Assert.Contains($"Random seed {seed}", output);
            Assert.Contains($"Scene '{SceneNames.AgrotechnicT40}' active.", output);
            return SaveFile.ReadAll(data);
        }

        var first = Run("first", 7);
        var again = Run("again", 7);
        var other = Run("other", 8);
        Assert.Contains(first.Keys, k => k.StartsWith(ConditionPrefix, StringComparison.Ordinal));
        Assert.Equal(Sorted(first), Sorted(again));
        Assert.NotEqual(Sorted(Machine(first)), Sorted(Machine(other)));
    }

    [Fact]
    public void ARepairSessionRecordedInTheWindowReplaysHeadlessToTheSameSave()
    {
        // The hood is nearly new, so its service ends within the session; the cabin's still runs when
        // the session ends, and the seconds it has left are stored: they tell whether the replay's
        // physics steps fell as the session's did.
        const float hoodCondition = 96f;
        const string cabin = "Cabin";
        var start = Path.Combine(Folder, "start");
        RepairPath.Prepare(start, p => p == RepairPath.PartName ? hoodCondition : 30f + p.Length, rank: 2);
        var clicks = RepairPath.Plan(CopyOf(start, "plan"), RepairPath.PartName, cabin);
        var recorded = CopyOf(start, "recorded");
        var recording = Path.Combine(Folder, "session.txt");

        using (var screen = VirtualScreen.Start())
        {
            var lines = new OutputLines();
            using var game = screen.StartGame(["--data-dir", recorded, "--record", recording, "--screenshot", Shot("recorded")], lines);
            try
            {
                WaitForScene(lines, SceneNames.MainMenu, 1);
                var origin = screen.WindowOrigin();
                var window = screen.XDo("search", "--name", $"^{DesktopHost.Title}$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                void Click(string name, double settleSeconds)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
                    var at = clicks[name].Split(' ').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                    screen.XDo("mousemove", Pixel(origin.X + at[0]), Pixel(origin.Y + at[1]), "click", "1");
                }
                Click("continue", 1);
                WaitForScene(lines, SceneNames.MapSelection, 1);
                Click("travel", 1);
                WaitForScene(lines, RepairPath.Farm, 1);
                Click("machine", 1);
                Click("repair", 1.5);
                WaitForScene(lines, SceneNames.AgrotechnicT40, 1);
                var settle = 4.0;
                foreach (var part in new[] { RepairPath.PartName, cabin })
                {
                    Click("part " + part, settle);
                    Click("service " + part, 1.5);
                    Click("machine view " + part, 1);
                    settle = 1.5;
                }
                Click("shop", 1.5);
                Click("close", 1);
                // The window loses focus for a moment (to the desktop behind it) and gets it back.
                var desktop = screen.XDo("search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
                screen.XDo("windowfocus", desktop);
                Thread.Sleep(700);
                screen.XDo("windowfocus", window);
                // The hood's countdown runs out meanwhile.
                Click("back", 100f - hoodCondition + 2);
                WaitForScene(lines, RepairPath.Farm, 2);
                // Back at the machine, so that leaving the game stores it as it stands.
                Click("machine", 1);
                Click("repair", 1.5);
                WaitForScene(lines, SceneNames.AgrotechnicT40, 2);
                Thread.Sleep(1000);
                // A smaller window for the last moments: the replay must lay the screen out the same way.
                screen.XDo("windowsize", window, "1100", "640");
                Thread.Sleep(1000);
                // A logout ends the session as closing the window does: the save is written on the way out.
                Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
                Assert.True(game.WaitForExit(Timeout), "the game did not stop on SIGTERM:\n" + lines);
                game.WaitForExit();
                Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode}:\n{lines}");
                // Without --seed the run picked one, logged it and wrote it into the recording.
                var seed = File.ReadLines(recording).First(l => l.StartsWith("seed ", StringComparison.Ordinal))["seed ".Length..];
                Assert.Contains($"Random seed {seed};", lines.ToString());
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
        }

        var session = SaveFile.ReadAll(recorded);
        Assert.Equal(PartProperty.AsNew, Convert.ToSingle(session[ConditionPrefix + RepairPath.PartName], CultureInfo.InvariantCulture));
        Assert.Equal(1L, session[RepairPath.Model + TractorCondition.InProgressKey + cabin]);
        var frames = File.ReadLines(recording).Count(l => l.StartsWith("frame ", StringComparison.Ordinal));
        Assert.Contains("size 1100 640", File.ReadLines(recording));
        Assert.Contains("focus off", File.ReadLines(recording));
        Assert.Contains("focus on", File.ReadLines(recording));

        // Replayed on the copy of the starting save the recording kept beside itself.
        var replayed = Path.Combine(Folder, "replayed");
        Directory.CreateDirectory(replayed);
        File.Copy(recording + SessionRecorder.SaveSuffix, Path.Combine(replayed, "prefs.db"));
        Assert.Equal(Sorted(SaveFile.ReadAll(start)), Sorted(SaveFile.ReadAll(replayed)));
        var (code, output) = GameProcess.Run(["--headless", "--data-dir", replayed, "--script", recording], window: false, Timeout);
        Assert.True(code == 0, output);
        Assert.Contains($"The recording ran out after {frames} frames.", output);
        Assert.Equal(Sorted(session), Sorted(SaveFile.ReadAll(replayed)));

        // In the window too, up to the recording's last frame, and the last picture is the session's.
        var watched = CopyOf(start, "watched");
        (code, output) = GameProcess.Run(
            ["--data-dir", watched, "--script", recording, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", Shot("watched")],
            window: true, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, output);
        Assert.Equal(Sorted(session), Sorted(SaveFile.ReadAll(watched)));
        var last = Picture.Load(Shot("recorded"));
        Assert.True(last.DistinctColours() > 500, "the last picture is nearly blank");
        var watchedLast = Picture.Load(Shot("watched"));
        Assert.Equal((1100, 640), (last.Width, last.Height));
        Assert.Equal((last.Width, last.Height), (watchedLast.Width, watchedLast.Height));
        Assert.InRange(last.FractionDifferentFrom(watchedLast), 0.0, 0.01);
    }

    [Fact]
    public void ARecordingCutOffBySigkillReplaysUpToItsLastWholeFrame()
    {
        var script = Path.Combine(Folder, "play.txt");
        File.WriteAllLines(script, ["wait 20 frames", "drag 200 300 900 400 1", "type cut short", "key press Space", "wait 600"]);
        var recording = Path.Combine(Folder, "killed.txt");
        var data = Path.Combine(Folder, "data");
        using var game = GameProcess.Start(["--data-dir", data, "--scene", "Demo", "--script", script, "--record", recording], window: true);
        try
        {
            var deadline = DateTime.UtcNow + Timeout;
            while (WholeFrames(recording) < 150 && DateTime.UtcNow < deadline) Thread.Sleep(100);
            Assert.True(WholeFrames(recording) >= 150, "the recording did not grow");
        }
        finally
        {
            // SIGKILL to the game and the virtual screen around it: nothing runs after this, no quit, no last write.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        var frames = WholeFrames(recording);
        var (code, output) = GameProcess.Run(["--headless", "--data-dir", Path.Combine(Folder, "replayed"), "--script", recording], window: false, Timeout);
        Assert.True(code == 0, output);
        Assert.Contains($"The recording ran out after {frames} frames.", output);
        Assert.Contains("Scene 'Demo' active.", output);
    }

    /// <summary>Frame lines that were written to their end.</summary>
    private static int WholeFrames(string recording)
    {
        if (!File.Exists(recording)) return 0;
        using var stream = new FileStream(recording, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var text = new StreamReader(stream).ReadToEnd();
        return text.Split('\n')[..^1].Count(l => l.StartsWith("frame ", StringComparison.Ordinal));
    }

    private static void WaitForScene(OutputLines lines, string scene, int times)
    {
        var line = $"Scene '{scene}' active.";
        Assert.True(lines.WaitFor(l => l.Count(x => x.Contains(line)) >= times, Timeout), $"no {line}:\n{lines}");
    }

    private string CopyOf(string data, string name)
    {
        var copy = Path.Combine(Folder, name);
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(data)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    private static IEnumerable<KeyValuePair<string, object>> Machine(Dictionary<string, object> save) =>
        save.Where(p => p.Key.StartsWith(RepairPath.Model, StringComparison.Ordinal));

    private static List<string> Sorted(IEnumerable<KeyValuePair<string, object>> save) =>
        save.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} = {Convert.ToString(p.Value, CultureInfo.InvariantCulture)}").ToList();

    private static string Pixel(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);
}
