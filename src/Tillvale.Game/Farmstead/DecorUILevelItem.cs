using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>Marks an entry of a decor level list in the interface; it carries no behaviour.</summary>
public sealed class DecorUILevelItem : Component;
