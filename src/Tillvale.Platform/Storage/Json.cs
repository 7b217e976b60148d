using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tillvale.Platform.Storage;

/// <summary>
/// JSON writing and reading of plain records (System.Text.Json): compact, public fields and
/// properties alike, members in declaration order (base class first), names exactly as declared,
/// enums by name (numbers are read too), floats in their shortest round-trip form, NaN and
/// infinities as "NaN", "Infinity", "-Infinity". Reading skips comments, allows trailing commas and
/// ignores unknown members.
/// </summary>
public static class Json
{
    /// <summary>The shared options (read-only); design assets are read with them too.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads a <typeparamref name="T"/>; throws <see cref="FormatException"/> when the text
    /// is not JSON of that shape, or is the JSON null.</summary>
    public static T Read<T>(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"Not valid JSON for {typeof(T).Name}: {e.Message}", e);
        }
        return value ?? throw new FormatException($"The JSON text is null where a {typeof(T).Name} was expected.");
    }

    /// <summary>Like <see cref="Read{T}"/>, but returns false (and the default) instead of throwing,
    /// also for null or empty text.</summary>
    public static bool TryRead<T>(string? text, out T? value)
    {
        value = default;
        if (string.IsNullOrEmpty(text))
            return false;
        try
        {
            value = Read<T>(text);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // Saves and design files are not embedded in HTML: keep Cyrillic and '<' readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { InDeclarationOrder } },
        };
        options.Converters.Add(new JsonStringEnumConverter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// The serializer lists properties before fields and a derived class before its base; this puts
    /// members back in declaration order. Within a class the order comes from the metadata order of
    /// its fields, where an auto-property stands at its backing field; other properties follow.
    /// </summary>
    private static void InDeclarationOrder(JsonTypeInfo typeInfo)
    {
        if (typeInfo.Kind != JsonTypeInfoKind.Object || typeInfo.Properties.Count < 2)
            return;
        var positions = DeclarationPositions(typeInfo.Type);
        var ordered = typeInfo.Properties
            .Select((property, index) => (property, index))
            .OrderBy(p => p.property.Order)
            .ThenBy(p => p.property.AttributeProvider is MemberInfo member &&
                         positions.TryGetValue((member.DeclaringType, member.Name), out var position)
                ? position
                : long.MaxValue)
            .ThenBy(p => p.index)
            .Select(p => p.property)
            .ToList();
        typeInfo.Properties.Clear();
        foreach (var property in ordered)
            typeInfo.Properties.Add(property);
    }

    private static Dictionary<(Type?, string), long> DeclarationPositions(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            chain.Insert(0, t);

        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var positions = new Dictionary<(Type?, string), long>();
        for (var depth = 0; depth < chain.Count; depth++)
        {
            var t = chain[depth];
            var properties = t.GetProperties(declared).OrderBy(p => p.MetadataToken).ToList();
            long slot = (long)depth << 32;
            foreach (var field in t.GetFields(declared).OrderBy(f => f.MetadataToken))
            {
                var name = field.Name;
                if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                {
                    var property = properties.Find(p => p.Name == name[1..name.IndexOf('>')]);
                    if (property is not null)
                        positions[(t, property.Name)] = slot++;
                }
                else
                {
                    positions[(t, field.Name)] = slot++;
                }
            }
            foreach (var property in properties)
                positions.TryAdd((t, property.Name), slot++);
        }
        return positions;
    }
}
