/*
 * Copying takes two passes that share one map from source objects to their copies. CopyTree walks
 * the source tree, builds each object with its transform and shallow component clones, and records
 * every pair in the map. RemapFields then goes over a cloned component's fields, swaps in mapped
 * objects and replaces the arrays and collections the clone still shares with its source. It has
 * to wait until the whole tree is copied, because a reference to an object not yet in the map is
 * left pointing at the source.
 */
using System.Reflection;
using Skyhaul.Engine.Scenes;

namespace Skyhaul.Engine.Core;

/// <summary>
/// The deep copy behind Instantiate: the object tree with its components and field values, then every reference
/// into the copied tree pointed at the copy's own object; references outside the tree stay as they are.
/// </summary>
internal static class TemplateCopier
{
    /// <summary>
    /// Fields to visit per component type, kept because the reflection walk is costly; read and
    /// written only under its own lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_copyFields = new();

    public static GameObject CopyTree(GameObject source, Scene? scene, Dictionary<object, object> map)
    {
        GameObject copy = GameObject.CreateCopyShell(source.name, scene, source.activeSelf);
        copy.tag = source.tag;
        copy.layer = source.layer;
        Transform st = source.transform;
        copy.transform.localPosition = st.localPosition;
        copy.transform.localRotation = st.localRotation;
        copy.transform.localScale = st.localScale;
        map[source] = copy;
        map[st] = copy.transform;
        List<Component> comps = source.Components;
        // Entry 0 is skipped: the shell brings its own transform, which was filled in and mapped
        // above.
        for (int i = 1; i < comps.Count; i++)
        {
            Component c = comps[i].CloneShallow();
            if (c is EngineComponent e)
            {
                // Both flags are reset so that the copy does not start out with the state its
                // source was in.
                e.engineEnabled = false;
            }

            c.IsDestroyed = false;
            copy.AttachCopiedComponent(c);
            map[comps[i]] = c;
        }

        foreach (Transform child in st.Children)
        {
            GameObject childCopy = CopyTree(child.gameObject, scene, map);
            // The local values are already copied, so the child is linked raw; SetParent would
            // recompute them and report a parent change.
            copy.transform.AddChildRaw(childCopy.transform);
        }

        return copy;
    }

    public static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (FieldInfo f in CopyFields(c.GetType()))
        {
            object? value = f.GetValue(c);
            if (value is null)
            {
                continue;
            }

            if (value is Delegate)
            {
                // Listeners belong to the original; a copy starts with none.
                f.SetValue(c, null);
            }
            else if (value is GameObject or Component)
            {
                // No match means the object lies outside the copied tree, and the field keeps it.
                if (map.TryGetValue(value, out object? mapped))
                {
                    f.SetValue(c, mapped);
                }
            }
            else if (value is Array array && array.GetType().GetElementType() is { IsValueType: false } && value is not string)
            {
                // Array.Clone copies only the references, so elements are remapped one by one in
                // the new array, leaving the source's array untouched.
                var fresh = (Array)array.Clone();
                for (int i = 0; i < fresh.Length; i++)
                {
                    object? e = fresh.GetValue(i);
                    if (e is not null && map.TryGetValue(e, out object? m))
                    {
                        fresh.SetValue(m, i);
                    }
                }

                f.SetValue(c, fresh);
            }
            else if (value is Array valueArray)
            {
                // Elements of value type are copied by the clone itself and are not looked up in
                // the map.
                f.SetValue(c, valueArray.Clone());
            }
            else if (CopyCollection(value, map) is { } fresh)
            {
                f.SetValue(c, fresh);
            }
        }
    }

    /// <summary>
    /// A copy of a list, dictionary, set or queue with its elements remapped, so that a copy never shares its
    /// state with the template or with other copies; null for anything else.
    /// </summary>
    private static object? CopyCollection(object value, Dictionary<object, object> map)
    {
        Type type = value.GetType();
        // Only the exact generic types below are recognised; a non-generic class derived from
        // List, for example, yields null and the field stays as it is.
        if (!type.IsGenericType)
        {
            return null;
        }

        Type kind = type.GetGenericTypeDefinition();
        if (kind == typeof(List<>))
        {
            var source = (System.Collections.IList)value;
            var fresh = (System.Collections.IList)Activator.CreateInstance(type, source.Count)!;
            foreach (object? e in source)
            {
                fresh.Add(Remap(e, map));
            }

            return fresh;
        }

        if (kind == typeof(Dictionary<,>))
        {
            // The comparer is carried over so that lookups in the copy match keys the same way.
            object comparer = type.GetProperty(nameof(Dictionary<int, int>.Comparer))!.GetValue(value)!;
            var fresh = (System.Collections.IDictionary)Activator.CreateInstance(type, comparer)!;
            foreach (System.Collections.DictionaryEntry e in (System.Collections.IDictionary)value)
            {
                // Keys are remapped as well as values, so a dictionary keyed by components of the
                // tree ends up keyed by their copies.
                fresh[Remap(e.Key, map)!] = Remap(e.Value, map);
            }

            return fresh;
        }

        string? add = kind == typeof(HashSet<>) ? nameof(HashSet<int>.Add) : kind == typeof(Queue<>) ? nameof(Queue<int>.Enqueue) : null;
        if (add is null)
        {
            return null;
        }

        object freshCollection = kind == typeof(HashSet<>)
            ? Activator.CreateInstance(type, type.GetProperty(nameof(HashSet<int>.Comparer))!.GetValue(value))!
            : Activator.CreateInstance(type)!;
        // HashSet and Queue have no non-generic interface for adding, hence the call by
        // reflection. A queue enumerates from its head, so enqueuing in that order keeps the
        // sequence.
        MethodInfo adder = type.GetMethod(add)!;
        foreach (object? e in (System.Collections.IEnumerable)value)
        {
            adder.Invoke(freshCollection, [Remap(e, map)]);
        }

        return freshCollection;
    }

    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out object? mapped) ? mapped : value;

    private static FieldInfo[] CopyFields(Type type)
    {
        lock (s_copyFields)
        {
            if (s_copyFields.TryGetValue(type, out FieldInfo[]? cached))
            {
                return cached;
            }

            var fields = new List<FieldInfo>();
            // Stops at the engine's base classes, so their own fields are never remapped.
            // DeclaredOnly at each level picks up private fields of base classes and lists no
            // field twice.
            for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineComponent); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A readonly list or array would otherwise stay shared with the source, so
                    // those fields are included; a readonly field of another kind, such as a
                    // GameObject, keeps the value the clone has.
                    if (!f.IsInitOnly || f.FieldType.IsArray || f.FieldType.IsGenericType)
                    {
                        fields.Add(f);
                    }
                }
            }

            FieldInfo[] result = fields.ToArray();
            s_copyFields[type] = result;
            return result;
        }
    }
}
