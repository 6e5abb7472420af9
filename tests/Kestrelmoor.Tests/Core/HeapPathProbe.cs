/*
 * Searches the object graph by reflection, starting from the static fields of the loaded
 * Kestrelmoor and Jitter assemblies and then from the extra root. Each queued object carries the
 * path that led to it, so the first match gives a chain with the fewest steps. Null means that no
 * path was found within the limits set below.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kestrelmoor.Tests.Core;

/// <summary>
/// Finds a chain of fields from the game's and the engine's static fields (and one extra root) to an
/// object, breadth first: what keeps an object alive that should have been collected.
/// </summary>
internal static class HeapPathProbe
{
    public static string? PathTo(object target, object extraRoot)
    {
        // Compares by identity, so equal but separate objects are both visited and no overridden
        // Equals runs. Adding on enqueue also ends cycles.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object Obj, string Path)>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies().Where(a => a.GetName().Name!.StartsWith("Kestrelmoor", StringComparison.Ordinal) || a.GetName().Name!.StartsWith("Jitter", StringComparison.Ordinal)))
        {
            Type[] types;
            // When some types fail to load, the exception still carries the others, with nulls in
            // the gaps.
            try { types = asm.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                // Static fields of an open generic type cannot be read.
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (f.FieldType.IsPrimitive || f.IsLiteral) continue;
                    object? v;
                    // Reading a static field can run a type initializer that throws; such a field
                    // is passed over.
                    try { v = f.GetValue(null); } catch { continue; }
                    if (v != null && seen.Add(v)) queue.Enqueue((v, t.Name + "." + f.Name));
                }
            }
        }
        if (seen.Add(extraRoot)) queue.Enqueue((extraRoot, "engine"));
        while (queue.Count > 0)
        {
            var (obj, path) = queue.Dequeue();
            if (ReferenceEquals(obj, target)) return path;
            // Limits path growth along long chains such as linked lists. The object itself was
            // already compared, but nothing beyond it is followed.
            if (path.Length > 2000) continue;
            var type = obj.GetType();
            if (type.IsPrimitive || obj is string || obj is Pointer) continue;
            if (obj is Array arr)
            {
                if (type.GetElementType()!.IsPrimitive) continue;
                int i = 0;
                foreach (var e in arr)
                {
                    if (e != null && !e.GetType().IsPrimitive && seen.Add(e)) queue.Enqueue((e, path + $"[{i}]"));
                    i++;
                }
                continue;
            }
            // Private fields of a base class are not returned for the derived type, so each level
            // is asked for its own.
            for (var t = type; t != null; t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer) continue;
                    object? v;
                    try { v = f.GetValue(obj); } catch { continue; }
                    if (v == null || v.GetType().IsPrimitive) continue;
                    if (seen.Add(v)) queue.Enqueue((v, path + "." + f.Name));
                }
            }
        }
        return null;
    }
}
