/*
 * Plays a generated script in a headless game process, freezes and kills it after a random delay,
 * and compares the save read before the kill with the save read after it. The same data folder is
 * used in each round, so later rounds start from a save that has already lived through kills. The
 * script's click points come from a walk through the same menus inside the test process, on a save
 * of its own. The store is read through separate SQLite connections, which see only committed
 * rows.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tillvale.Game.Scenes;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Interface;

namespace Tillvale.Desktop.Tests.GameFlow;

/// <summary>
/// The game killed outright (SIGKILL) at random moments of play, and started again each time: the
/// save is never damaged and holds exactly what had been written when the kill came.
/// </summary>
[Collection(Machinery.RepairPath.Collection)]
public sealed class KillTests() : TempFolderTests("kill")
{
    private const int Kills = 12;
    /// <summary>
    /// Fixes the sequence of delays, so they repeat from run to run; where in the play a kill lands
    /// still depends on the machine's timing.
    /// </summary>
    private const int Seed = 16;

    /// <summary>Longest wait, after the main menu opened, before the kill.</summary>
    private static readonly TimeSpan MaxPlayBeforeKill = TimeSpan.FromSeconds(1.5);

    [Fact]
    public void AKillAtAnyMomentLeavesTheSaveWholeWithEveryFlushedValue()
    {
        var data = Path.Combine(Folder, "data");
        Prepare(data);
        var script = Path.Combine(Folder, "play.txt");
        File.WriteAllLines(script, Play(Plan()));
        var random = new Random(Seed);
        var store = Path.Combine(data, "prefs.db");
        // The before and after comparison would also hold if the game wrote nothing at all.
        // Collecting the distinct music volumes shows that the play really changed the save
        // between kills.
        var volumesSeen = new HashSet<double>();

        for (var round = 0; round < Kills; round++)
        {
            using var game = GameProcess.Start(["--data-dir", data, "--headless", "--script", script], window: false);
            var output = new System.Text.StringBuilder();
            var playing = new ManualResetEventSlim();
            // Both handlers are attached before reading begins, so no early line is missed. They
            // run on other threads, hence the lock around the builder. Data is null when the
            // stream ends, which the null-conditional test treats as no match.
            game.OutputDataReceived += (_, e) =>
            {
                lock (output) output.AppendLine(e.Data);
                if (e.Data?.Contains($"Scene '{SceneNames.MainMenu}' active.") == true) playing.Set();
            };
            game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            Assert.True(playing.Wait(TimeSpan.FromMinutes(1)), $"round {round}: the game did not reach the main menu");
            // The delay is a fraction of the maximum: a draw of 0.4 gives 0.4 * 1500 = 600 ms
            // after the main menu opened.
            Thread.Sleep(TimeSpan.FromMilliseconds(random.NextDouble() * MaxPlayBeforeKill.TotalMilliseconds));

            // Frozen first, so that what is on disk can be read while nothing more is written; then killed.
            Signal("STOP", game.Id);
            var flushed = Rows(store);
            Signal("KILL", game.Id);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), $"round {round}: the game did not die");
            lock (output)
            {
                // A script that runs to its end exits with 0, so a non-zero code tells a killed
                // process from one that finished by itself.
                Assert.True(game.ExitCode != 0, $"round {round}: the play ended before the kill; make it longer");
                Assert.DoesNotContain("moved to", output.ToString());
                Assert.DoesNotContain("Unhandled", output.ToString());
            }

            // This is the first opening after the kill, where SQLite recovers from a transaction
            // left unfinished. The rows are compared afterwards, so the comparison covers the
            // result of that recovery too.
            Assert.Equal("ok", IntegrityCheck(store));
            Assert.Equal(flushed, Rows(store));
            // Prepare writes no volume, so the key may be missing if the kill comes before the
            // first one is saved.
            if (flushed.TryGetValue("bgm_volume", out var volume)) volumesSeen.Add(Convert.ToDouble(volume, CultureInfo.InvariantCulture));
        }
        Assert.True(volumesSeen.Count > 1, "the play never changed the save between kills");

        // A last, ordinary run reads the save without recovering anything.
        var last = Rows(store);
        File.WriteAllLines(script, ["wait 1", "quit"]);
        var (exit, final) = GameProcess.Run(["--data-dir", data, "--headless", "--script", script], window: false, TimeSpan.FromMinutes(1));
        Assert.True(exit == 0, final);
        Assert.DoesNotContain("moved to", final);
        // Only the volume is compared, not the whole table, so this ordinary run is free to write
        // other keys.
        Assert.Equal(last["bgm_volume"], Rows(store)["bgm_volume"]);
    }

    /// <summary>A player past the gate who has played before.</summary>
    private static void Prepare(string data)
    {
        using var host = new HeadlessHost(dataFolder: data);
        var prefs = host.Engine.Prefs;
        prefs.SetInt("PRIV_v1", 1);
        prefs.SetInt("TEMS_v1", 1);
        prefs.SetInt("Game played", 1);
        prefs.SetFloat("FarmerCash", 15000f);
        // Commits the values to the folder, so that whoever opens it next finds them.
        prefs.Flush();
    }

    /// <summary>Play: the volumes dragged again and again in the settings, and trips to the map and back.</summary>
    private static IEnumerable<string> Play(Dictionary<string, (float X, float Y, float Width)> at)
    {
        yield return "wait 0.5";
        var music = at["music"];
        var sound = at["sound"];
        // The play has to outlast the longest delay. The waits in 40 passes come to 40 * 1.3 = 52
        // seconds, and the ten map trips add 20, against 1.5 seconds before a kill.
        for (var i = 0; i < 40; i++)
        {
            yield return $"click {Point(at["settings"])}";
            yield return "wait 5 frames";
            // The remainder keeps the fraction below 1 and moves the target on each pass: 0, 0.37,
            // 0.74, then 1.11 becomes 0.11. Successive passes therefore ask for different volumes.
            yield return $"drag {Point(music)} {Along(music, i * 0.37f % 1f)} 0.2";
            yield return "wait 0.4";
            yield return $"drag {Point(sound)} {Along(sound, i * 0.61f % 1f)} 0.2";
            yield return "wait 0.4";
            yield return $"click {Point(at["done"])}";
            yield return "wait 0.5";
            // Passes 3, 7, 11 and so on up to 39 go on to the map; the others return to the
            // settings.
            if (i % 4 != 3) continue;
            yield return $"click {Point(at["continue"])}";
            yield return "wait 1";
            yield return $"click {Point(at["back"])}";
            yield return "wait 1";
        }
    }

    private static string Point((float X, float Y, float Width) p) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X)} {MathF.Round(p.Y)}");

    /// <summary>
    /// Maps a fraction to a point on the slider, kept 8 pixels inside both ends. With centre 640
    /// and width 216, fraction 0 gives 540, 0.5 gives 640 and 1 gives 740.
    /// </summary>
    private static string Along((float X, float Y, float Width) p, float fraction) =>
        string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X - p.Width / 2f + 8f + fraction * (p.Width - 16f))} {MathF.Round(p.Y)}");

    /// <summary>Walks the menu headless and notes where each control is, from the top-left of the screen.</summary>
    private Dictionary<string, (float X, float Y, float Width)> Plan()
    {
        // The walk has a folder of its own, so its taps leave the save under test alone.
        var data = Path.Combine(Folder, "plan");
        Prepare(data);
        using var host = new HeadlessHost(GameScenes.Register, data);
        GameScenes.Start(host.Engine);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MainMenu, 600));
        host.Step(5);
        var at = new Dictionary<string, (float, float, float)>();
        // The order follows the screens: the tap on settings opens the card that holds the
        // sliders, done closes it, and continue leads to the map, where the back button is.
        Note(host, at, "settings", "Main Menu/Menu/Settings", click: true);
        Note(host, at, "music", "Main Menu/Settings Menu/Settings/Card/Music/Slider");
        Note(host, at, "sound", "Main Menu/Settings Menu/Settings/Card/Sound/Slider");
        Note(host, at, "done", "Main Menu/Settings Menu/Settings/Card/Done", click: true);
        Note(host, at, "continue", "Main Menu/Menu/Continue", click: true);
        Assert.True(host.StepUntil(() => host.Engine.Scenes.ActiveName == SceneNames.MapSelection, 600));
        host.Step(5);
        Note(host, at, "back", "HUD/Bar/Back");
        return at;
    }

    /// <summary>
    /// Records a widget's centre and width under a short name and, if asked, taps it so that the
    /// next widget can be reached.
    /// </summary>
    private static void Note(HeadlessHost host, Dictionary<string, (float, float, float)> at, string name, string path, bool click = false)
    {
        // The rectangle is read straight afterwards, so the layout has to be up to date first.
        Ui.ForceLayout(host.Engine);
        var names = path.Split('/');
        var root = host.Engine.AllObjects(includeInactive: true).First(o => o.Name == names[0] && o.Transform.Parent is null);
        var widget = root.Transform.Find(string.Join('/', names[1..]))!.SceneObject.GetComponent<Widget>()!;
        var rect = widget.ScreenRect;
        at[name] = (rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f, rect.Width);
        if (!click) return;
        // The rectangle counts y from the top and the tap counts it from the bottom, so y is
        // flipped: on a screen 720 high, 444 becomes 276.
        host.Tap(new System.Numerics.Vector2(rect.X + rect.Width / 2f, host.Input.ScreenSize.Y - (rect.Y + rect.Height / 2f)));
        host.Step(5);
    }

    /// <summary>
    /// Sends the signal through the system's kill command and waits for that command to end, so the
    /// signal has been sent before the caller goes on.
    /// </summary>
    private static void Signal(string signal, int pid)
    {
        using var kill = Process.Start("kill", [$"-{signal}", pid.ToString(CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
    }

    private static SqliteConnection Open(string store)
    {
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // into the next round. A locked database is retried for up to five seconds before the
        // command fails.
        var connection = new SqliteConnection($"Data Source={store};Pooling=False;Default Timeout=5");
        connection.Open();
        return connection;
    }

    /// <summary>Every row, as another program reading the file sees it: what has been committed.</summary>
    private static Dictionary<string, object> Rows(string store)
    {
        using var connection = Open(store);
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT key, value FROM prefs";
        using var rows = query.ExecuteReader();
        var all = new Dictionary<string, object>();
        while (rows.Read()) all[rows.GetString(0)] = rows.GetValue(1);
        return all;
    }

    private static string IntegrityCheck(string store)
    {
        using var connection = Open(store);
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        // A sound database yields the single row "ok". Otherwise the first row describes a
        // problem, and the caller's assertion then shows that text.
        return (string)check.ExecuteScalar()!;
    }
}
