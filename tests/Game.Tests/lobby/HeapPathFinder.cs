/*
 * Searches the live object graph breadth first through reflection. Find fills one queue with the
 * named roots, then with the readable static fields, and follows array elements and instance
 * fields from there. Each entry carries its path as text, so the first match gives a path with the
 * fewest hops.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Tests.lobby;

/// <summary>Finds a chain of fields from the static fields of the game's assemblies (and given roots) to a target object: what keeps it alive.</summary>
internal static class HeapPathFinder
{
    public static string? Find(object target, params (string Name, object Root)[] roots)
    {
        // Compares by reference, so equal but distinct objects are both visited, and a cycle ends
        // because an object already seen is not queued again.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object Obj, string Path)>();
        foreach ((string n, object r) in roots) if (seen.Add(r)) queue.Enqueue((r, n));
        foreach (Assembly a in AppDomain.CurrentDomain.GetAssemblies())
        {
            string an = a.GetName().Name ?? "";
            if (!(an is "Engine" or "Tessara" or "Game" or "Game.Tests" || an.StartsWith("System.Private.CoreLib") || an.StartsWith("Newtonsoft"))) continue;
            Type[] types;
            try { types = a.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (Type t in types)
            {
                if (t.ContainsGenericParameters) continue;
                foreach (FieldInfo f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.IsLiteral) continue;
                    object? v;
                    // Reading a static field can run its type's static constructor, which may
                    // throw; the field is then left out.
                    try { v = f.GetValue(null); } catch { continue; }
                    if (v is not null && seen.Add(v)) queue.Enqueue((v, $"{t.FullName}.{f.Name}"));
                }
            }
        }
        int steps = 0;
        // The cap bounds the search, so a null result means not found within these steps, not
        // proof that nothing holds the target.
        while (queue.Count > 0 && steps++ < 5_000_000)
        {
            (object o, string path) = queue.Dequeue();
            if (ReferenceEquals(o, target)) return path;
            Type ty = o.GetType();
            if (ty.IsPrimitive || o is string || o is Pointer) continue;
            if (o is Array arr)
            {
                if (ty.GetElementType()!.IsPrimitive) continue;
                int i = 0;
                foreach (object? e in arr)
                {
                    if (e is not null && !e.GetType().IsPrimitive && seen.Add(e)) queue.Enqueue((e, $"{path}[{i}]"));
                    i++;
                    // Elements up to index 100000 are tried; the rest of a longer array is not
                    // followed.
                    if (i > 100000) break;
                }
                continue;
            }
            // A weak reference does not keep its target alive, so it is no link in the chain.
            if (o is WeakReference) continue;
            // Reflection on a derived type leaves out the private fields of its bases, so each
            // level is read on its own.
            for (Type? t = ty; t is not null; t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer) continue;
                    object? v;
                    try { v = f.GetValue(o); } catch { continue; }
                    if (v is null || v.GetType().IsPrimitive || v is string) continue;
                    if (seen.Add(v)) queue.Enqueue((v, $"{path} -> ({t.Name}).{f.Name}"));
                }
            }
        }
        return null;
    }
}
