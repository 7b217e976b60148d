using System.Globalization;
using Tillvale.Game.Economy;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;
using Tillvale.Platform.Services;

namespace Tillvale.Game.Farmstead;

/// <summary>Keeps the work panes' read-outs on the target: its name, a junk's price, the paint's coverage, and a short "Saved" after storing.</summary>
public sealed class WorkPaneInfo : Component
{
    /// <summary>Seconds the "Saved" note stays up.</summary>
    public const float SavedSeconds = 2f;

    /// <summary>The table's pattern for a piece shown with its building: {0} the building, {1} the piece.</summary>
    public const string PieceOfBuildingTerm = "piece-of-building";

    /// <summary>The pattern used where the table has none that works.</summary>
    public const string PieceOfBuildingPattern = "{0} {1}";

    public CameraCollision? collision;
    public List<Label> names = new();
    public Label? price;
    public Label? coverage;
    public SceneObject? saved;

    private float savedLeft;

    /// <summary>What the player reads for an aimed object, in the current language: a building's piece
    /// with its building ("Barn Gate"), anything else by its own name. The scene names stay the save's keys.</summary>
    public static string ShownName(SceneObject target, Localization localization)
    {
        var name = localization.DisplayName(target.Name);
        if (target.GetComponent<Properties>() is null || target.Transform.Parent is not { } building) return name;
        var buildingName = localization.DisplayName(building.SceneObject.Name);
        var pattern = localization.Translate(PieceOfBuildingTerm) is { Length: > 0 } text ? text : PieceOfBuildingPattern;
        try
        {
            return string.Format(CultureInfo.CurrentCulture, pattern, buildingName, name);
        }
        catch (FormatException)
        {
            // A garbled pattern in the table must not take the pane down with it.
            return string.Format(CultureInfo.CurrentCulture, PieceOfBuildingPattern, buildingName, name);
        }
    }

    public void Saved()
    {
        savedLeft = SavedSeconds;
        saved?.SetActive(true);
    }

    protected override void Update()
    {
        if (collision?.target is { IsAlive: true } target)
        {
            var shown = ShownName(target, Engine.Localization);
            foreach (var name in names) name.Text = shown;
            if (price is not null && target.GetComponent<ObjectSale>()?.saleable is { } s) price.Text = Money.Format(s.cost);
        }
        if (coverage is not null && collision?.propertiesEl is { } p)
            coverage.Text = Engine.Localization.Translate("paint-covered") + " " + Math.Min(100f, p.GetBlendWeight() * 100f).ToString("0", CultureInfo.CurrentCulture) + "%";
        if (savedLeft <= 0f) return;
        savedLeft -= Engine.Time.UnscaledDeltaTime;
        if (savedLeft <= 0f) saved?.SetActive(false);
    }
}
