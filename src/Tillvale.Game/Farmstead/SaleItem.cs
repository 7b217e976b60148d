using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>A price and the label that shows it, for scenes that show one beside an item.</summary>
public sealed class SaleItem : Component
{
    public float price;
    public Label? priceText;
}
