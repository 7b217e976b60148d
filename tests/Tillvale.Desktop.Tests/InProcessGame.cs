namespace Tillvale.Desktop.Tests;

/// <summary>Tests that also run the game in this process (to plan where to click) share it one at a
/// time: the game's managers live in static slots.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "In-process game";
}
