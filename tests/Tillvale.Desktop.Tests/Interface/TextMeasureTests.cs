using System.Text.Json;
using Raylib_cs;
using Tillvale.Desktop.Interface;
using Tillvale.Desktop.Tests.Input;
using Tillvale.Platform.Content;
using Tillvale.Platform.Interface;

namespace Tillvale.Desktop.Tests.Interface;

/// <summary>
/// A run without a window lays text out as the window does, so a session recorded in the window
/// clicks the same things when it is replayed headless: both measure every text alike.
/// </summary>
[Collection(VirtualScreen.InProcessWindow)]
public sealed class TextMeasureTests
{
    [Fact]
    public void TheHeadlessMeasureOfEveryLineOfTranslatedTextIsTheWindowsToTheHundredthOfAPixel()
    {
        var texts = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetPaths.Root, "localization.json"))).RootElement
            .EnumerateObject().SelectMany(entry => entry.Value.EnumerateObject().SelectMany(language => (language.Value.GetString() ?? "").Split('\n')))
            .Append("★ 1,250 ₽ № ◀ ▶ ✓ ✕ … “quoted” — 漢字 😀").ToList();
        var headless = new FontMetricsMeasurer(Path.Combine(AssetPaths.Root, Theme.FontFile), Path.Combine(AssetPaths.Root, Theme.BoldFontFile));
        Assert.True(headless.HasFontMetrics);

        using var screen = VirtualScreen.Start();
        // The window library reads the display from the process's own environment.
        screen.ShowThisProcessHere();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 200, "measure");
        try
        {
            using var window = InterfaceFonts.Load(new Platform.Services.Log(null, echoToConsole: false));
            var differences = (from text in texts
                               from size in new[] { 12f, 14f, 16f, 19f, 22f, 26f, 30f, 36f, 48f, 64f, 90f }
                               from bold in new[] { false, true }
                               let drawn = window.Measure(text, size, bold)
                               let measured = headless.Measure(text, size, bold)
                               where MathF.Abs(drawn - measured) > 0.01f
                               select $"'{text}' at {size}{(bold ? " bold" : "")}: window {drawn}, headless {measured}").ToList();
            Assert.True(differences.Count == 0, string.Join('\n', differences.Take(20)));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
