using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Halvern.Configs;

/// <summary>
/// Checks the numbers of a loaded asset against the ranges of their fields (<see cref="InRangeAttribute"/>),
/// also inside the records, lists and arrays it holds; the assets it refers to are checked as they load.
/// </summary>
public static class ConfigRanges
{
    /// <summary>Whether <paramref name="value"/> lies in <paramref name="range"/>; not-a-number lies in none.</summary>
    public static bool Contains(ValueRange range, double value) => range switch
    {
        ValueRange.NotNegative => value >= 0,
        ValueRange.Positive => value > 0,
        ValueRange.AtLeastOne => value >= 1,
        ValueRange.Share => value is >= 0 and <= 1,
        _ => throw new ArgumentOutOfRangeException(nameof(range), range, null),
    };

    /// <summary>The range in words: "at least 0", "more than 0", "at least 1", "from 0 to 1".</summary>
    public static string Describe(ValueRange range) => range switch
    {
        ValueRange.NotNegative => "at least 0",
        ValueRange.Positive => "more than 0",
        ValueRange.AtLeastOne => "at least 1",
        ValueRange.Share => "from 0 to 1",
        _ => throw new ArgumentOutOfRangeException(nameof(range), range, null),
    };

    /// <summary>The range declared on <typeparamref name="T"/>'s field <paramref name="field"/>; throws when it declares none.</summary>
    public static ValueRange Of<T>(string field) =>
        typeof(T).GetField(field)?.GetCustomAttribute<InRangeAttribute>()?.Range
        ?? throw new ArgumentException($"{typeof(T).Name}.{field} declares no range.", nameof(field));

    /// <summary>The first number of <paramref name="asset"/> outside its field's range, as a sentence naming the field; null when all are in range.</summary>
    public static string? FirstProblem(ConfigAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return FirstProblem(asset, string.Empty);
    }

    private static string? FirstProblem(object record, string path)
    {
        foreach (var field in record.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var name = path + field.Name;
            var value = field.GetValue(record);
            var problem = field.GetCustomAttribute<InRangeAttribute>() is { } declared
                ? OutOfRange(value, declared.Range, name)
                : Inside(value, name);
            if (problem != null)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>The records a field holds, itself or in a list: the game's own, not another asset (checked on its own).</summary>
    private static string? Inside(object? value, string name)
    {
        switch (value)
        {
            case null or string or ConfigAsset:
                return null;
            case IList list:
                for (var i = 0; i < list.Count; i++)
                {
                    if (Inside(list[i], $"{name}[{i}]") is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            default:
                return value.GetType().Assembly == typeof(ConfigRanges).Assembly && !value.GetType().IsEnum
                    ? FirstProblem(value, name + ".")
                    : null;
        }
    }

    private static string? OutOfRange(object? value, ValueRange range, string name)
    {
        switch (value)
        {
            case IList list:
                for (var i = 0; i < list.Count; i++)
                {
                    if (OutOfRange(list[i], range, $"{name}[{i}]") is { } problem)
                    {
                        return problem;
                    }
                }

                return null;
            case Vector2 pair:
                return OutOfRange(pair.X, range, name + ".x") ?? OutOfRange(pair.Y, range, name + ".y");
            case IConvertible and IFormattable number:
                return Contains(range, ((IConvertible)number).ToDouble(CultureInfo.InvariantCulture))
                    ? null
                    : $"{name} is {number.ToString(null, CultureInfo.InvariantCulture)}; it must be {Describe(range)}.";
            default:
                throw new InvalidOperationException($"{name} is no number, so it cannot have a range.");
        }
    }
}
