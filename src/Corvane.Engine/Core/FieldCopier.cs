/*
 * Copies field values between two components by reflection. Copy takes the cached field list that
 * Find collects for the source's type and passes each value through CopyValue, which recurses into
 * arrays and lists. References go through the ObjectRemap, so the remap must hold the whole copied
 * tree before Copy runs; one not yet recorded would keep pointing at the original.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Corvane.Engine;

/// <summary>
/// Copies the authored fields of a component: public instance fields and fields marked
/// <see cref="EditorFieldAttribute"/>, of the type and its bases below <see cref="Component"/>. Scene
/// objects and components are remapped; arrays and lists get new containers with remapped items;
/// anything else (assets, strings, values) is shared.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static IReadOnlyList<FieldInfo> AuthoredFields(Type type) => Fields.GetOrAdd(type, Find);

    public static void Copy(Component source, Component target, ObjectRemap remap)
    {
        // The list comes from the source's runtime type, so the target must be of that type or
        // derived from it, or SetValue throws.
        foreach (var field in AuthoredFields(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), remap));
        }
    }

    private static object? CopyValue(object? value, ObjectRemap remap)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return remap.MapObject(value);
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                }
                return copy;
            // Matches exactly List<T>; a class derived from it falls to the default case and is
            // shared. IsGenericType is tested first because GetGenericTypeDefinition throws on a
            // non-generic type.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    newList.Add(CopyValue(item, remap));
                }
                return newList;
            default:
                return value;
        }
    }

    private static FieldInfo[] Find(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var fields = new List<FieldInfo>();
        // Walks up one type at a time with DeclaredOnly, since reflection on a derived type does
        // not return the private fields of its bases. Fields of the most derived type come first.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags))
            {
                if (field.IsInitOnly || field.IsDefined(typeof(NonSerializedAttribute)))
                {
                    continue;
                }
                if (field.IsPublic || field.IsDefined(typeof(EditorFieldAttribute)))
                {
                    fields.Add(field);
                }
            }
        }
        return fields.ToArray();
    }
}
