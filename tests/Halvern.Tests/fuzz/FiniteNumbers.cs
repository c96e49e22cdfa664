/*
 * Walks all that a root object holds by reflection and fails the running test at the first NaN or
 * infinity, giving the path to it, such as root.Rows[2].X. Leaf values return first, then maps,
 * then sequences, and what remains is walked field by field. One set of visited references is
 * handed down the whole walk, so cycles end and a shared object is checked once.
 */
using System.Collections;
using System.Reflection;

namespace Halvern.Tests.Fuzz;

/// <summary>Walks an object graph (fields, lists, maps) and fails on the first float or double that is not finite.</summary>
internal static class FiniteNumbers
{
    public static void Assert(object? root) => Walk(root, "root", new HashSet<object>(ReferenceEqualityComparer.Instance));

    private static void Walk(object? value, string path, HashSet<object> seen)
    {
        switch (value)
        {
            case null or string or bool or int or long or Enum or decimal:
                return;
            case float f:
                Xunit.Assert.True(float.IsFinite(f), $"{path} is {f}");
                return;
            case double d:
                Xunit.Assert.True(double.IsFinite(d), $"{path} is {d}");
                return;
        }

        var type = value.GetType();
        // Reading a struct field boxes it into a new object, so its identity says nothing; only
        // reference types are remembered.
        if (!type.IsValueType && !seen.Add(value))
        {
            return;
        }

        if (value is IDictionary map)
        {
            foreach (DictionaryEntry entry in map)
            {
                Walk(entry.Value, $"{path}[{entry.Key}]", seen);
            }

            return;
        }

        if (value is IEnumerable items)
        {
            var i = 0;
            foreach (var item in items)
            {
                Walk(item, $"{path}[{i++}]", seen);
            }

            return;
        }

        // Plain System types such as DateTime end the walk. Vector2 holds floats, and generic
        // types such as tuples can carry them, so those go on.
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && !type.IsGenericType && type != typeof(System.Numerics.Vector2))
        {
            return;
        }

        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            // Reflection does not hand out a base class's private fields through the derived type,
            // hence the climb with DeclaredOnly.
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Walk(field.GetValue(value), path + "." + field.Name, seen);
            }
        }
    }
}
