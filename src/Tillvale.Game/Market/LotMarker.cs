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

    private Camera? camera;

    protected override void LateUpdate()
    {
        var rect = GetComponent<RectTransform>();
        // Looked up once: finding the main camera walks the scene.
        if (camera is null || camera.IsDestroyed) camera = Camera.Main(Engine);
        if (rect is null || camera is null || lot is null) return;
        var visible = lot.SceneObject.ActiveSelf;
        var screen = camera.WorldToScreenPoint(worldPoint);
        visible &= screen.Z > 0f;
        tag?.SetActive(visible);
        if (!visible) return;
        var scale = MathF.Max(rect.Scale, 1e-3f);
        var size = Engine.Input.ScreenSize;
        // Only real changes are written: a changed interface is laid out and drawn anew.
        var place = new Vector2(screen.X / scale, (size.Y - screen.Y) / scale);
        if (place != rect.AnchoredPosition) rect.AnchoredPosition = place;
        var colour = lot.ValidateOwnership() ? OwnedColour : ForSaleColour;
        if (dot is not null && dot.Color != colour) dot.Color = colour;
        // The lot card's title, already in the current language.
        if (name is not null && lot.farmNameText is not null && !ReferenceEquals(name.Text, lot.farmNameText.Text)) name.Text = lot.farmNameText.Text;
    }
}
