using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Desktop.Rendering;
using Tillvale.Game.Art;
using Tillvale.Game.GameFlow;
using Tillvale.Game.Scenes;
using Tillvale.Game.UI;
using Tillvale.Game.Visuals;
using Tillvale.Platform.Hosting;
using Tillvale.Platform.Input;
using Tillvale.Platform.Physics;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Bench;

/// <summary>
/// Frames a second of every scene of the game in a 1280 × 720 window with no frame cap: the whole
/// frame (game logic, drawing, presenting), as the window runs it. With "--profile" it also times
/// each pass of the drawing. Needs a display: run it under xvfb-run.
/// With "--paused" the game is paused by Escape before the measured frames (game scenes only).
/// With "--returning" the farm's guide pages count as read, as for a returning player (no guide card).
/// With "--turn DEGREES" the first-person player turns that far before them (farm scenes), e.g.
/// 180 on the starter farm to face the farmhouse with its aimed piece outlined.
/// With "--switch FROM TO" it instead times one scene change the way the game's buttons make it
/// (the scene controller's background load behind the loading screen), from the request to the
/// end of the first frame that shows the new scene (the loading screen gone), in a fresh process so the new scene's code is cold; with
/// "--rounds N" it then goes back and forth N − 1 more times, each change timed (the later ones warm);
/// with "--settled" the change waits until the load's warm-up (which the menu and the map start, as
/// in the window) has ended, as for a player who looks at the map for a few seconds.
/// With "--shots DIR" it saves each scene's last measured frame there as a PNG, to compare pictures
/// between builds (the frames run on a fixed clock, so the same build draws the same picture).
/// Usage: scenes [--frames N] [--quality 0..2|low|medium|high] [--profile] [--paused] [--returning] [--turn DEGREES] [--shots DIR] [--switch FROM TO [--rounds N] [--settled]] [scene names...]
/// </summary>
public static partial class SceneFrames
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int WarmupFrames = 30;

    /// <summary>A graphics quality given by its index (0 Low, 1 Medium, 2 High) or its name.</summary>
    public static int QualityOf(string text)
    {
        if (int.TryParse(text, CultureInfo.InvariantCulture, out var index) && index >= 0 && index < QualitySettings.Levels.Count) return index;
        for (var i = 0; i < QualitySettings.Levels.Count; i++)
            if (string.Equals(QualitySettings.Levels[i].Name, "quality-" + text, StringComparison.OrdinalIgnoreCase)) return i;
        throw new ArgumentException($"--quality takes 0 to {QualitySettings.Levels.Count - 1} or low, medium, high; not '{text}'.");
    }

    public static int Run(string[] args)
    {
        var frames = 150;
        var quality = QualitySettings.DefaultLevel;
        var profile = false;
        var paused = false;
        var returning = false;
        var turn = 0f;
        string? shots = null;
        var names = new List<string>();
        (string From, string To)? change = null;
        var rounds = 1;
        var settled = false;
        for (var i = 0; i < args.Length; i++)
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--quality": quality = QualityOf(args[++i]); break;
                case "--profile": profile = true; break;
                case "--paused": paused = true; break;
                case "--returning": returning = true; break;
                case "--turn": turn = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--shots": shots = args[++i]; break;
                case "--switch": change = (args[++i], args[++i]); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--settled": settled = true; break;
                default: names.Add(args[i]); break;
            }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "scene frames");
        Raylib.SetTargetFPS(0);
        if (change is { } c)
        {
            Switch(c.From, c.To, quality, rounds, settled);
            Raylib.CloseWindow();
            return 0;
        }
        if (names.Count == 0)
        {
            using var listing = Host();
            for (var i = 0; i < listing.Engine.Scenes.Count; i++) names.Add(listing.Engine.Scenes.NameOf(i));
        }
        Console.WriteLine($"{"scene",-38} {"objects",7} {"draws",5} {"ms median",9} {"ms p10-p90",12} {"fps",6} {"cpu ms",8} {"main ms",8}");
        if (shots is not null) Directory.CreateDirectory(shots);
        foreach (var name in names) Measure(name, frames, quality, profile, paused, returning, turn, shots);
        InterfacePainter.Unload();
        Raylib.CloseWindow();
        return 0;
    }

    private static HeadlessHost Host() => new(e =>
    {
        GameScenes.Register(e);
        ArtDemo.Register(e);
        FarmStandIn.Register(e);
        DriveTestScene.Register(e);
        MachineShowroom.Register(e);
    });

    /// <summary>Our renderer drawing the host's frames into the window, as the game's window does, at a quality level.</summary>
    private static RaylibRenderer Attach(HeadlessHost host, int quality)
    {
        var renderer = new RaylibRenderer(host.Engine.Log);
        InterfacePainter.TextureSource = t => t is Platform.Rendering.RenderTexture target ? renderer.Resources.TextureOf(target) : null;
        host.Engine.Renderer = renderer;
        host.FrameTime = 1f / 60f;
        host.Input.ScreenSize = new Vector2(Width, Height);
        QualitySettings.Of(host.Engine).SetLevel(quality);
        // The game's settings apply the stored quality when a scene starts.
        host.Engine.Prefs.SetInt(SettingsMenu.QTY_KEY, quality);
        return renderer;
    }

    private static void Detach(HeadlessHost host)
    {
        host.Engine.Renderer = null;
        InterfacePainter.TextureSource = null;
    }

    private static void Measure(string name, int frames, int quality, bool profile, bool paused, bool returning, float turn, string? shots)
    {
        using var host = Host();
        using var renderer = Attach(host, quality);
        if (returning) ReadGuidePages(host.Engine);
        host.Engine.Scenes.Load(name);
        for (var i = 0; i < WarmupFrames; i++) Frame(host, null);
        if (turn != 0f && host.Engine.FindWithTag(FarmScenes.PlayerTag)?.GetComponent<FirstPersonWalker>() is { } walker)
        {
            walker.Look.LookDelta = new Vector2(turn / walker.Look.XSensitivity, 0f);
            for (var i = 0; i < WarmupFrames; i++) Frame(host, null);
        }
        if (paused)
        {
            // Escape, as the player pauses; then the veil settles before the measured frames.
            host.Input.PressKey(Key.Escape);
            Frame(host, null);
            host.Input.ReleaseKey(Key.Escape);
            for (var i = 0; i < WarmupFrames; i++) Frame(host, null);
        }

        var passes = profile ? new FrameProfile() : null;
        renderer.Profile = passes;
        var t = Time(frames, () => Frame(host, passes));
        if (shots is not null) Shot(host, Path.Combine(shots, $"{name}.png"));
        var objects = Graphics.Of(host.Engine).Renderers.Count;
        Console.WriteLine($"{name,-38} {objects,7} {renderer.DrawCalls,5} {t.Median,9:F2} {$"{t.P10:F1}-{t.P90:F1}",12} {1000.0 / t.Median,6:F0} {t.Processor,8:F1} {t.MainThread,8:F2}");
        PrintPasses(passes);
        Detach(host);
    }

    /// <summary>The farm's guide pages marked read, as for a returning player: no guide card over the view.</summary>
    internal static void ReadGuidePages(Engine engine)
    {
        foreach (var page in new[] { Onboarding.StartPage, Onboarding.SalePage, Onboarding.RepairPage })
            engine.Prefs.SetInt(page, 1);
    }

    /// <summary>Frame times in ms (median, 10th and 90th percentile) and processor ms a frame, of all threads and of this one.</summary>
    internal readonly record struct FrameTimes(double Median, double P10, double P90, double Processor, double MainThread);

    /// <summary>Runs <paramref name="frame"/> <paramref name="frames"/> times and times it.</summary>
    internal static FrameTimes Time(int frames, Action frame)
    {
        var times = new double[frames];
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var mainBefore = MainThreadMilliseconds();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Processor time over every thread (the software renderer's too): steadier than wall time on a busy machine.
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        var main = (MainThreadMilliseconds() - mainBefore) / frames;
        Array.Sort(times);
        return new FrameTimes(times[frames / 2], times[frames / 10], times[frames * 9 / 10], cpu, main);
    }

    /// <summary>Each pass's ms a frame, when a profile was taken.</summary>
    internal static void PrintPasses(FrameProfile? passes)
    {
        if (passes is not null)
            Console.WriteLine("    " + string.Join("  ", passes.Seconds.Select(p => $"{p.Key} {p.Value * 1000.0 / passes.Frames:F2}")));
    }

    private static void Switch(string from, string to, int quality, int rounds, bool settled)
    {
        using var host = Host();
        using var renderer = Attach(host, quality);
        // As in the window, a farm's load is readied on workers once the menu or the map is up.
        LoadWarmup.StartFromMenus(host.Engine);
        // The gate makes the services (the scene controller among them) that live through every load.
        host.Engine.Scenes.Load(SceneNames.Gate);
        Frame(host, null);
        host.Engine.Scenes.Load(from);
        for (var i = 0; i < WarmupFrames; i++) Frame(host, null);
        if (settled)
        {
            var waited = Stopwatch.StartNew();
            LoadWarmup.Start().GetAwaiter().GetResult();
            Console.WriteLine($"The load's warm-up ended {waited.ElapsedMilliseconds} ms after {from}'s first frames.");
        }
        for (var round = 0; round < rounds; round++)
        {
            Change(host, from, to);
            if (round == rounds - 1) break;
            Change(host, to, from);
        }
        Detach(host);
        InterfacePainter.Unload();
    }

    /// <summary>One change made as the game's buttons make it, timed from the request to the end of the first frame that shows the new scene.</summary>
    private static void Change(HeadlessHost host, string from, string to)
    {
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var mainBefore = MainThreadMilliseconds();
        var start = Stopwatch.GetTimestamp();
        SceneController.instance!.LoadFarm(to);
        var frameMs = new List<double>();
        double? active = null;
        // The scene becomes active under the loading screen; the change ends with the first frame that shows it.
        while ((host.Engine.Scenes.ActiveName != to || host.Engine.Scenes.LoadingScreenShown) && frameMs.Count < 600)
        {
            var frameStart = Stopwatch.GetTimestamp();
            Frame(host, null);
            frameMs.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            if (active is null && host.Engine.Scenes.ActiveName == to) active = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var main = MainThreadMilliseconds() - mainBefore;
        Console.WriteLine($"{from} -> {to}: {ms:F0} ms to the end of the first frame that shows it (active after {active ?? ms:F0} ms), {frameMs.Count} frames, main thread {main:F0} ms");
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore;
        var methods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methodsBefore;
        // The frames right after the one that shows the scene.
        var after = new List<double>();
        for (var i = 0; i < WarmupFrames; i++)
        {
            var frameStart = Stopwatch.GetTimestamp();
            Frame(host, null);
            if (i < FramesShownAfter) after.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
        }
        Console.WriteLine("    frames ms: " + Milliseconds(frameMs) + $"; compiling code on this thread {jit.TotalMilliseconds:F0} ms, {methods} methods; the next frames: {Milliseconds(after)}");
    }

    private const int FramesShownAfter = 3;

    private static string Milliseconds(IEnumerable<double> frames) => string.Join(" ", frames.Select(f => f.ToString("F0", CultureInfo.InvariantCulture)));

    /// <summary>One more frame, saved as it stands before it is presented.</summary>
    private static void Shot(HeadlessHost host, string path)
    {
        Raylib.BeginDrawing();
        host.Step();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Processor time of this thread alone: the game's update and the driver's work done in the calling
    /// thread (a software renderer shades vertices there), without the time spent waiting on other threads.
    /// </summary>
    private static double MainThreadMilliseconds()
    {
        const int threadCpuClock = 3;
        return clock_gettime(threadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
    }

    private readonly record struct TimeSpec(long Seconds, long Nanoseconds);

    [System.Runtime.InteropServices.LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    private static void Frame(HeadlessHost host, FrameProfile? passes)
    {
        Raylib.BeginDrawing();
        host.Step();
        Raylib.EndDrawing();
        passes?.Mark("present");
    }
}
