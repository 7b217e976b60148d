using System.Numerics;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Rendering;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.UI;

/// <summary>
/// A dark rounded backing under a one-line key hint, kept as wide as the hint's text (which changes with
/// the language), so the hint reads over bright ground, concrete and sky alike.
/// </summary>
public sealed class HintPill : Component
{
    public static readonly Color Backing = new(0.08f, 0.06f, 0.04f, 0.55f);
    public const float Height = 28f;
    public const float Padding = Theme.SpaceM;

    public Label? hint;

    /// <summary>Panes at the bottom of the screen: while one shows, the hint hides rather than peek out from under it.</summary>
    public List<SceneObject> coveredBy = new();

    private string fitted = "";

    protected override void LateUpdate()
    {
        var shown = !coveredBy.Exists(pane => pane.ActiveInHierarchy);
        if (GetComponent<Image>() is { } backing && backing.Enabled != shown)
        {
            backing.Enabled = shown;
            if (hint is not null) hint.Enabled = shown;
        }
        if (hint is null || hint.Text == fitted || GetComponent<RectTransform>() is not { } pill) return;
        fitted = hint.Text;
        pill.SizeDelta = new Vector2(hint.PreferredWidth() + 2 * Padding, pill.SizeDelta.Y);
    }

    /// <summary>The hint for <paramref name="term"/> on its backing, centred at the bottom of <paramref name="parent"/>.</summary>
    public static Label AddTo(Transform parent, string term)
    {
        var backing = Widgets.Image(parent, "Hint", color: Backing, cornerRadius: Height / 2f);
        backing.RaycastTarget = false;
        backing.RectTransform.Place(Screens.BottomCentre, new Vector2(0f, -Theme.SpaceS), new Vector2(0f, Height), Screens.BottomCentre);
        var label = Screens.Text(backing.Transform, "Text", term, Theme.TextCaption, TextAnchor.MiddleCenter, color: Theme.Paper);
        label.Wrap = false;
        label.ShrinkToFit = false;
        label.RectTransform.Stretch();
        backing.SceneObject.AddComponent<HintPill>().hint = label;
        return label;
    }
}
