using System.Globalization;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Farmstead;

/// <summary>Keeps the work panes' read-outs on the target: its name, a junk's price, the paint's coverage, and a short "Saved" after storing.</summary>
public sealed class WorkPaneInfo : Component
{
    /// <summary>Seconds the "Saved" note stays up.</summary>
    public const float SavedSeconds = 2f;

    public CameraCollision? collision;
    public List<Label> names = new();
    public Label? price;
    public Label? coverage;
    public SceneObject? saved;

    private float savedLeft;

    public void Saved()
    {
        savedLeft = SavedSeconds;
        saved?.SetActive(true);
    }

    protected override void Update()
    {
        if (collision?.target is { IsAlive: true } target)
        {
            var shown = target.GetComponent<Properties>() is not null && target.Transform.Parent is { } building ? building.SceneObject.Name + " " + target.Name : target.Name;
            foreach (var name in names) name.Text = shown;
            if (price is not null && target.GetComponent<ObjectSale>()?.saleable is { } s) price.Text = "$" + s.cost.ToString(CultureInfo.CurrentCulture);
        }
        if (coverage is not null && collision?.propertiesEl is { } p)
            coverage.Text = Engine.Localization.Translate("paint-covered") + " " + Math.Min(100f, p.GetBlendWeight() * 100f).ToString("0", CultureInfo.CurrentCulture) + "%";
        if (savedLeft <= 0f) return;
        savedLeft -= Engine.Time.UnscaledDeltaTime;
        if (savedLeft <= 0f) saved?.SetActive(false);
    }
}
