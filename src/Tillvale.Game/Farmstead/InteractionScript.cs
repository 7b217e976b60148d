using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>Marks an object the player can interact with; it carries no behaviour of its own.</summary>
public sealed class InteractionScript : Component;
