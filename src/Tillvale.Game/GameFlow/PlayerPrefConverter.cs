using System.Globalization;
using System.Numerics;
using System.Text;
using Tillvale.Platform.Storage;

namespace Tillvale.Game.GameFlow;

/// <summary>
/// Truth values, positions and crop-field grids in the preferences store, which holds only ints,
/// floats and texts. These encodings are the on-disk format of the keys that use them.
/// </summary>
public static class PlayerPrefConverter
{
    public const string NoField = "null";
    private const string Origin = "0/0/0";
    private const string NoCrop = "0";

    public static void SetBool(this Prefs prefs, string key, bool value) => prefs.SetInt(key, value ? 1 : 0);

    public static bool GetBool(this Prefs prefs, string key) => prefs.GetInt(key, 0) != 0;

    /// <summary>Writes x/y/z, each with at most seven significant digits in the current culture.</summary>
    public static void SetVector3(this Prefs prefs, string key, Vector3 position) =>
        prefs.SetString(key, string.Join('/', Format(position.X), Format(position.Y), Format(position.Z)));

    /// <summary>Reads x/y/z; an absent key is the origin, and a component that is not a finite number reads as 0.</summary>
    public static Vector3 GetVector3(this Prefs prefs, string key)
    {
        var pieces = prefs.GetString(key, Origin).Split('/');
        return new Vector3(Component(pieces, 0), Component(pieces, 1), Component(pieces, 2));
    }

    /// <summary>Writes stage|crop for every plot, joined by "/".</summary>
    public static void SetField(this Prefs prefs, string key, SaveFieldStructure fieldStructure)
    {
        var text = new StringBuilder();
        for (var i = 0; i < fieldStructure.field.Length; i++)
        {
            if (i > 0) text.Append('/');
            text.Append(fieldStructure.field[i].ToString(CultureInfo.InvariantCulture)).Append('|');
            text.Append(i < fieldStructure.plantType.Length ? fieldStructure.plantType[i] : "");
        }
        prefs.SetString(key, text.ToString());
    }

    /// <summary>
    /// Reads a stored field, or null when none is stored (or the text is empty). A piece whose stage
    /// is not a whole number reads as stage 0, and a piece without "|" as having no crop.
    /// </summary>
    public static SaveFieldStructure? GetField(this Prefs prefs, string key)
    {
        var text = prefs.GetString(key, NoField);
        if (text == NoField || text.Length == 0) return null;
        var pieces = text.Split('/');
        var result = new SaveFieldStructure { field = new int[pieces.Length], plantType = new string[pieces.Length] };
        for (var i = 0; i < pieces.Length; i++)
        {
            var parts = pieces[i].Split('|');
            result.field[i] = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var stage) ? stage : 0;
            result.plantType[i] = parts.Length > 1 ? parts[1] : NoCrop;
        }
        return result;
    }

    private static string Format(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    private static float Component(string[] pieces, int index)
    {
        if (index >= pieces.Length) return 0f;
        if (float.TryParse(pieces[index], NumberStyles.Float, CultureInfo.CurrentCulture, out var value)) return CheckedReads.Finite(value, 0f);
        // A save written under another number culture still reads back.
        return float.TryParse(pieces[index], NumberStyles.Float, CultureInfo.InvariantCulture, out value) ? CheckedReads.Finite(value, 0f) : 0f;
    }
}
