using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Market;

/// <summary>A name tag that hangs over a farm on the valley map and shows whether the player owns it.</summary>
public sealed class LotMarker : Component
{
    public static readonly Color OwnedColour = Theme.TractorGreen;
    public static readonly Color ForSaleColour = Theme.WheatGold;

    public MapInfo? lot;
    public Vector3 worldPoint;
    public Image? dot;
    public Label? name;
    public SceneObject? tag;

    protected override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        var camera = Camera.Main(Engine);
        if (rect is null || camera is null || lot is null) return;
        var visible = lot.SceneObject.ActiveSelf;
        var screen = camera.WorldToScreenPoint(worldPoint);
        visible &= screen.Z > 0f;
        tag?.SetActive(visible);
        if (!visible) return;
        var scale = MathF.Max(rect.Scale, 1e-3f);
        var size = Engine.Input.ScreenSize;
        rect.AnchoredPosition = new Vector2(screen.X / scale, (size.Y - screen.Y) / scale);
        if (dot is not null) dot.Color = lot.ValidateOwnership() ? OwnedColour : ForSaleColour;
        // The lot card's title, already in the current language.
        if (name is not null && lot.farmNameText is not null) name.Text = lot.farmNameText.Text;
    }
}
