namespace Tillvale.Platform.Storage;

/// <summary>
/// Reads of stored values that give only what their key can mean. The save may hold anything (a
/// damaged file, an old build's bug, a hand edit): a float that is not a finite number reads as the
/// key's default, a number outside the key's range is clamped into it, and an index outside its list
/// reads as the default. The value-only forms serve values decoded from texts or JSON records.
/// </summary>
public static class CheckedReads
{
    /// <summary>The stored float, or <paramref name="defaultValue"/> when it is absent or not a finite number.</summary>
    public static float GetFiniteFloat(this Prefs prefs, string key, float defaultValue = 0f) =>
        Finite(prefs.GetFloat(key, defaultValue), defaultValue);

    /// <summary>The stored float clamped to min..max; absent or not a finite number, <paramref name="defaultValue"/>.</summary>
    public static float GetFloatInRange(this Prefs prefs, string key, float defaultValue, float min, float max) =>
        Clamp(prefs.GetFloat(key, defaultValue), defaultValue, min, max);

    /// <summary>The stored int clamped to min..max; absent, <paramref name="defaultValue"/>.</summary>
    public static int GetIntInRange(this Prefs prefs, string key, int defaultValue, int min, int max) =>
        Math.Clamp(prefs.GetInt(key, defaultValue), min, max);

    /// <summary>The stored index into a list of <paramref name="count"/> entries; one outside the list reads as <paramref name="defaultValue"/>.</summary>
    public static int GetIndex(this Prefs prefs, string key, int defaultValue, int count) =>
        Index(prefs.GetInt(key, defaultValue), defaultValue, count);

    public static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    public static float Clamp(float value, float fallback, float min, float max) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    public static int Index(int value, int fallback, int count) => value >= 0 && value < count ? value : fallback;
}
