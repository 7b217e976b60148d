using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tillvale.Platform.Scenes;

/// <summary>
/// Something a component holds that must be rebuilt for a copy, e.g. a list of bound calls whose
/// targets live inside the copied hierarchy.
/// </summary>
public interface ICopyWithRemap
{
    /// <summary>Returns this value's counterpart for a copy; <paramref name="remap"/> maps template objects to their copies.</summary>
    object CopyWithRemap(Func<object, object> remap);
}

/// <summary>
/// Copies a template hierarchy. Component fields are copied as they are, except that references to
/// objects, transforms and components inside the template point to their copies, lists and arrays
/// are copied (so copies never share one list), and calls bound to template components are rebound.
/// Design assets, meshes and other shared references stay shared.
/// </summary>
internal sealed class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Template, Component Copy)> components = new();

    private ObjectCopier() { }

    public static SceneObject Copy(Engine engine, SceneObject template, Scene scene, out ObjectCopier copier)
    {
        copier = new ObjectCopier();
        var root = copier.CopyObject(engine, template, scene, parent: null);
        foreach (var (_, copy) in copier.components) copier.RemapFields(copy);
        foreach (var (t, copy) in copier.components) copy.RunOnCopied(t);
        return root;
    }

    public T CounterpartOf<T>(T template) where T : class => (T)map[template];

    private SceneObject CopyObject(Engine engine, SceneObject template, Scene scene, Transform? parent)
    {
        var copy = new SceneObject(engine, template.Name, scene) { Tag = template.Tag, Layer = template.Layer };
        copy.SetActiveSilently(template.ActiveSelf);
        copy.Transform.CopyLocalFrom(template.Transform);
        parent?.AdoptChild(copy.Transform);
        map[template] = copy;
        map[template.Transform] = copy.Transform;
        foreach (var c in template.Components)
        {
            if (c.IsDestroyed) continue;
            var clone = c.CloneUnattached();
            clone.Attach(copy);
            copy.AttachSilently(clone);
            map[c] = clone;
            components.Add((c, clone));
        }
        foreach (var child in template.Transform.Children) CopyObject(engine, child.SceneObject, scene, copy.Transform);
        return copy;
    }

    private void RemapFields(Component copy)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            var remapped = RemapValue(value);
            if (!ReferenceEquals(remapped, value)) field.SetValue(copy, remapped);
        }
    }

    private object RemapValue(object value)
    {
        switch (value)
        {
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d);
            case ICopyWithRemap custom:
                return custom.CopyWithRemap(RemapValue);
            case Array array:
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                    if (arrayCopy.GetValue(i) is { } item) arrayCopy.SetValue(RemapValue(item), i);
                return arrayCopy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) listCopy.Add(item is null ? null : RemapValue(item));
                return listCopy;
            default:
                return value;
        }
    }

    private Delegate RemapDelegate(Delegate d)
    {
        var parts = d.GetInvocationList();
        if (parts.Length > 1)
            return Delegate.Combine(parts.Select(RemapDelegate).ToArray())!;
        if (d.Target is null || !map.TryGetValue(d.Target, out var target)) return d;
        return Delegate.CreateDelegate(d.GetType(), target, d.Method);
    }

    /// <summary>
    /// The fields of a component type whose values a copy may need to remap: plain values (numbers,
    /// vectors, colours, enums) and texts are copied with the component as they are, and skipping them
    /// keeps a field of a thousand plots copied from one template from reading each value by reflection.
    /// </summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
            fields.AddRange(current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => MayNeedRemap(f.FieldType)));
        return fields.ToArray();
    });

    private static bool MayNeedRemap(Type type)
    {
        var held = Nullable.GetUnderlyingType(type) ?? type;
        return held.IsValueType ? typeof(ICopyWithRemap).IsAssignableFrom(held) : held != typeof(string);
    }
}
