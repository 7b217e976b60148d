using Tillvale.Game.GameFlow;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>A set of paints kept in a scene for its own use.</summary>
public sealed class PaintList : Component
{
    public StructurePaint[] paints = [];
}
