using BenchmarkDotNet.Running;
using Tillvale.Bench;

try
{
    if (args.Length > 0 && args[0] == "scenes") return SceneFrames.Run(args[1..]);
    if (args.Length > 0 && args[0] == "compare") return PictureCompare.Run(args[1..]);
    if (args.Length > 0 && args[0] == "fieldsteps") return FieldSteps.Run(args[1..]);
    if (args.Length > 0 && args[0] == "ratio") return RenderRatio.Run(args[1..]);
    if (args.Length > 0 && args[0] == "ripe") return RipeFrames.Run(args[1..]);
}
catch (Exception e) when (e is ArgumentException or FormatException)
{
    // A mistyped option or value: say what was wrong, not where in the bench it was found.
    Console.Error.WriteLine(e.Message);
    return 2;
}
BenchmarkSwitcher.FromAssembly(typeof(SceneFrames).Assembly).Run(args);
return 0;
