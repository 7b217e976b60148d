using Tillvale.Game.GameFlow;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>One paint of the paint shop's list: its preview, its name and a copy of what it costs and looks like.</summary>
public sealed class ItemToggleFields : Component
{
    public Image? background;
    public StructurePaint? sPaint;
    public ITexture? texture;
    public Color color = Color.White;
    public float price;

    /// <summary>The label under the preview that names the paint.</summary>
    public Label? caption;
}
