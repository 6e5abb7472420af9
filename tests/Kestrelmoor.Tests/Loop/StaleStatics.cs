/*
 * Reads the static fields of the types in the engine and game assemblies by reflection and returns
 * one text per stale field, naming type, field and reason; an empty list means none was found.
 * Find collects the types and values, KeyValueValue unwraps dictionary pairs, and Stale judges a
 * single value. Whatever cannot be read is skipped.
 */
using System.Collections;
using System.Reflection;
using Kestrelmoor.Platform;

namespace Kestrelmoor.Tests.Loop;

/// <summary>
/// Finds static fields of the game and the engine layer that still hold destroyed scene objects or
/// components (directly or as elements of a collection), i.e. keep a finished scene alive.
/// </summary>
internal static class StaleStatics
{
    public static List<string> Find()
    {
        var found = new List<string>();
        var assemblies = new[] { typeof(Engine).Assembly, typeof(GameSetup).Assembly };
        var types = assemblies.SelectMany(a => a.GetTypes()).ToList();
        var closed = new List<Type>();
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters)
            {
                // Statics of a generic base exist per closed type: close it over the subclasses that use it.
                foreach (var sub in types)
                    for (var b = sub.BaseType; b != null; b = b.BaseType)
                        if (b.IsGenericType && !b.ContainsGenericParameters && b.GetGenericTypeDefinition() == t) closed.Add(b);
                continue;
            }
            closed.Add(t);
        }
        // Several subclasses can share one closed base, which would otherwise be reported once for
        // each of them.
        foreach (var t in closed.Distinct())
        {
            FieldInfo[] fields;
            try { fields = t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly); }
            catch { continue; }
            foreach (var f in fields)
            {
                // Constants cannot hold a scene object.
                if (f.IsLiteral) continue;
                object? value;
                // Reading a field can run the type's static initialiser, which may throw; such a
                // field is passed over.
                try { value = f.GetValue(null); }
                catch { continue; }
                if (value is ThreadLocal<Engine?>) continue;
                string? stale = Stale(value);
                // Goes one level deep, so a list inside a list is not opened. Strings are left out
                // because they only yield characters.
                if (stale == null && value is IEnumerable items and not string)
                {
                    int n = 0;
                    try
                    {
                        foreach (var item in items)
                        {
                            // The limit ends the walk through a huge or endless sequence.
                            if (++n > 100000) break;
                            var v = item is DictionaryEntry de ? de.Value : item;
                            // A Dictionary enumerates as KeyValuePair, which Stale does not know,
                            // so the pair's value is tried next. Keys are not looked at.
                            stale = Stale(v) ?? Stale(KeyValueValue(v));
                            if (stale != null) break;
                        }
                    }
                    // A collection that another thread changes meanwhile is simply not read through.
                    catch (Exception) { }
                }
                if (stale != null) found.Add($"{t.FullName}.{f.Name}: {stale}");
            }
        }
        return found;
    }

    private static object? KeyValueValue(object? v)
    {
        if (v == null) return null;
        var type = v.GetType();
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(KeyValuePair<,>)) return null;
        return type.GetProperty("Value")!.GetValue(v);
    }

    private static string? Stale(object? value)
    {
        switch (value)
        {
            case Component c when c.IsDestroyed:
                return $"destroyed {c.GetType().Name} on '{c.SceneObject?.Name}'";
            case SceneObject o when o.IsDestroyed:
                return $"destroyed object '{o.Name}'";
            case Delegate d:
                // A delegate keeps the targets of its handlers alive, so each target is judged in
                // turn and the first stale one is reported. A static handler has a null target and
                // counts as fine.
                foreach (var part in d.GetInvocationList())
                    if (Stale(part.Target) is { } s) return $"a handler {part.Method.Name} of a {s}";
                return null;
            default:
                return null;
        }
    }
}
