using System.Text.RegularExpressions;

namespace Tillvale.Desktop.Tests.Input;

/// <summary>
/// A script's pointer in the real window, which also hears the real pointer: a press the script holds
/// stays where the script put it while the window first learns where the real pointer stands (the
/// screen's middle, between the probe's buttons), and clicks given back to back each land on their own
/// button.
/// </summary>
public sealed partial class ScriptPointerTests() : TempFolderTests("script-pointer")
{
    [Fact]
    public void AScriptsClicksLandWhereTheScriptPutThePointer()
    {
        var script = Path.Combine(Folder, "clicks.txt");
        File.WriteAllLines(script,
        [
            $"wait scene {InputProbe.SceneName}",
            "move 320 360",
            "button down left",
            "wait 1",
            "button up left",
            "wait 0.3",
            "click 960 360",
            "click 320 360",
            "wait 0.5",
            "quit",
        ]);
        var (code, output) = GameProcess.Run(["--data-dir", Path.Combine(Folder, "data"), "--scene", InputProbe.SceneName, "--script", script],
            window: true, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"the game exited with {code}:\n{output}");
        Assert.Equal(["Left target", "Right target", "Left target"], Clicked().Matches(output).Select(m => m.Groups[1].Value));
    }

    [GeneratedRegex(@"Input probe: (.+) clicked \d+")]
    private static partial Regex Clicked();
}
