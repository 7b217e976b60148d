namespace Tillvale.Desktop.Tests;

/// <summary>
/// Tests that also run the game in this process (to plan a window script headless) share one
/// collection: the game's managers live in static slots, so two such games must not run at once.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "Game in this process";
}
