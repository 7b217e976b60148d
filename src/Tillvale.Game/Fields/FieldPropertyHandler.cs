using System.Globalization;
using Tillvale.Platform.Interface;
using Tillvale.Platform.Scenes;

namespace Tillvale.Game.Fields;

/// <summary>Averages the conditions of a group of restorable objects into one percentage, shown on a slider and stored each frame.</summary>
public sealed class FieldPropertyHandler : Component
{
    public FieldProperty fieldProperty = new();
    public Slider? progressSlider;
    public Label? progressText;
    public float condition;
    public List<IConditionSource> properties = new();

    public void SetCondition(float value) => fieldProperty.SetCondition(Engine.Prefs, value);

    public float GetCondition() => fieldProperty.condition;

    protected override void Update()
    {
        // A group without objects has made no progress: 0, not a division by zero.
        var sum = 0f;
        foreach (var p in properties) sum += p.Condition;
        condition = properties.Count == 0 ? 0f : sum / (properties.Count * 100f) * 100f;
        SetCondition(condition);
        if (progressSlider is null) return;
        progressSlider.Value = fieldProperty.condition;
        if (progressText is not null) progressText.Text = progressSlider.Value.ToString("F2", CultureInfo.CurrentCulture) + "%";
    }
}
