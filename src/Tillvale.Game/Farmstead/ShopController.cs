using Tillvale.Game.GameFlow;

namespace Tillvale.Shop;

/// <summary>The paint chosen in the paint shop and the structure type the shop lists, for the whole run.</summary>
public static class ShopController
{
    private static StructurePaint? sPaint;
    private static StructurePaint.Structure sType = StructurePaint.Structure.wall;

    public static void SelectStructurePaint(StructurePaint? sp) => sPaint = sp;

    public static StructurePaint? GetStructurePaint() => sPaint;

    public static void SetStructureType(StructurePaint.Structure structure) => sType = structure;

    public static StructurePaint.Structure GetStructureType() => sType;
}
