namespace Tillvale.Platform.Storage;

/// <summary>
/// Reads of stored values that give only what their key can mean. The save may hold anything (a
/// damaged file, an old build's bug, a hand edit): a float that is not a finite number reads as the
/// key's default, a number outside the key's range is clamped into it, and an index outside its list
/// reads as the default; each correction is logged. The value-only forms serve values decoded from
/// texts or JSON records.
/// </summary>
public static class CheckedReads
{
    /// <summary>The stored float, or <paramref name="defaultValue"/> when it is absent or not a finite number.</summary>
    public static float GetFiniteFloat(this Prefs prefs, string key, float defaultValue = 0f)
    {
        var stored = prefs.GetFloat(key, defaultValue);
        return Logged(prefs, key, stored, Finite(stored, defaultValue));
    }

    /// <summary>The stored float clamped to min..max; absent or not a finite number, <paramref name="defaultValue"/>.</summary>
    public static float GetFloatInRange(this Prefs prefs, string key, float defaultValue, float min, float max)
    {
        var stored = prefs.GetFloat(key, defaultValue);
        return Logged(prefs, key, stored, Clamp(stored, defaultValue, min, max));
    }

    /// <summary>The stored int clamped to min..max; absent, <paramref name="defaultValue"/>.</summary>
    public static int GetIntInRange(this Prefs prefs, string key, int defaultValue, int min, int max)
    {
        var stored = prefs.GetInt(key, defaultValue);
        return Logged(prefs, key, stored, Math.Clamp(stored, min, max));
    }

    /// <summary>The stored index into a list of <paramref name="count"/> entries; one outside the list reads as <paramref name="defaultValue"/>.</summary>
    public static int GetIndex(this Prefs prefs, string key, int defaultValue, int count)
    {
        var stored = prefs.GetInt(key, defaultValue);
        return Logged(prefs, key, stored, Index(stored, defaultValue, count));
    }

    public static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;

    public static float Clamp(float value, float fallback, float min, float max) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    public static int Index(int value, int fallback, int count) => value >= 0 && value < count ? value : fallback;

    private static T Logged<T>(Prefs prefs, string key, T stored, T read) where T : IEquatable<T>
    {
        if (!stored.Equals(read)) prefs.Log.Warning($"Preference \"{key}\" holds {stored}, which it cannot mean; it reads as {read}.");
        return read;
    }
}
