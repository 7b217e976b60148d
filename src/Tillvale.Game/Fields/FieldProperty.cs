using Tillvale.Platform.Storage;

namespace Tillvale.Game.Fields;

/// <summary>The restoration progress of a construction or a farm: a percentage stored under its name + "_condition".</summary>
public sealed class FieldProperty
{
    public const string ConditionSuffix = "_condition";
    public const string DefaultName = "(Optional)";

    public enum Type
    {
        Construction = 0,
        Farm = 1,
    }

    public Type type;
    public string name = DefaultName;
    public float condition;

    public void SetCondition(Prefs prefs, float value)
    {
        condition = value;
        prefs.SetFloat(name + ConditionSuffix, condition);
    }

    public void AddCondition(Prefs prefs, float value)
    {
        condition += value;
        prefs.SetFloat(name + ConditionSuffix, condition);
    }
}
