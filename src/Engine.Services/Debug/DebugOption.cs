using System.Globalization;
using System.Reflection;
using System.Text;

namespace Engine.Services.Debug;

/// <summary>
/// One option of the debug panel: a property of an options object (read when drawn, written when
/// changed) or one of its methods without arguments (run when its button is pressed). Failures of
/// the option's own code are logged, never thrown at the panel.
/// </summary>
public sealed class DebugOption
{
    public const string DefaultCategory = "Default";
    private const string Tag = "[DebugPanel] ";
    private readonly object _owner;
    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    private DebugOption(object owner, MemberInfo member, PropertyInfo? property, MethodInfo? method)
    {
        _owner = owner;
        _property = property;
        _method = method;
        var annotation = member.GetCustomAttribute<DebugOptionAttribute>();
        Name = member.Name;
        Label = annotation?.Label ?? Words(member.Name);
        Category = string.IsNullOrEmpty(annotation?.Category) ? DefaultCategory : annotation!.Category!;
        Order = annotation?.Order ?? 0;
        Increment = annotation?.Increment ?? 0;
    }

    public object Owner => _owner;

    public string Name { get; }

    public string Label { get; }

    public string Category { get; }

    public int Order { get; }

    public double Increment { get; }

    public DebugOptionKind Kind => _property != null ? DebugOptionKind.Value : DebugOptionKind.Action;

    /// <summary>The value's type; null for an action.</summary>
    public Type? ValueType => _property?.PropertyType;

    public bool IsReadOnly => _property?.SetMethod is not { IsPublic: true };

    /// <summary>The value now; null for an action or when reading failed.</summary>
    public object? Read()
    {
        if (_property == null)
        {
            return null;
        }

        try
        {
            return _property.GetValue(_owner);
        }
        catch (TargetInvocationException e)
        {
            Log.Error(Tag + Name + " could not be read: " + e.InnerException?.Message);
            return null;
        }
    }

    /// <summary>Writes a value, converted to the option's type (a text is parsed in invariant form).</summary>
    public void Write(object? value)
    {
        if (_property == null || IsReadOnly)
        {
            return;
        }

        try
        {
            _property.SetValue(_owner, Convert(value, _property.PropertyType));
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            Log.Warning(Tag + "\"" + value + "\" is not a value of " + Name);
        }
        catch (TargetInvocationException e)
        {
            Log.Error(Tag + Name + " could not be written: " + e.InnerException?.Message);
        }
    }

    /// <summary>Moves a number by its increment, <paramref name="steps"/> times (negative steps go down).</summary>
    public void Step(int steps)
    {
        if (Increment == 0 || Read() is not IConvertible current)
        {
            return;
        }

        Write(current.ToDouble(CultureInfo.InvariantCulture) + (steps * Increment));
    }

    /// <summary>Runs an action; an awaitable action runs on and its failure is logged.</summary>
    public void Run()
    {
        if (_method == null)
        {
            return;
        }

        try
        {
            if (_method.Invoke(_owner, null) is Task task)
            {
                task.ContinueWith(
                    t => Log.Error(Tag + Name + " failed: " + t.Exception?.InnerException?.Message),
                    CancellationToken.None,
                    TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
                    TaskScheduler.Default);
            }
        }
        catch (TargetInvocationException e)
        {
            Log.Error(Tag + Name + " failed: " + e.InnerException?.Message);
        }
    }

    /// <summary>The options of an object: its public properties of a shown type and its public methods without arguments.</summary>
    internal static List<DebugOption> Discover(object owner)
    {
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var options = new List<DebugOption>();
        var type = owner.GetType();
        foreach (var property in type.GetProperties(Flags))
        {
            if (property.GetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0 && IsShown(property.PropertyType))
            {
                options.Add(new DebugOption(owner, property, property, null));
            }
        }

        foreach (var method in type.GetMethods(Flags))
        {
            if (!method.IsSpecialName && method.GetParameters().Length == 0 && !method.ContainsGenericParameters
                && (method.ReturnType == typeof(void) || typeof(Task).IsAssignableFrom(method.ReturnType)))
            {
                options.Add(new DebugOption(owner, method, null, method));
            }
        }

        return options;
    }

    private static bool IsShown(Type type) =>
        type.IsEnum || type == typeof(bool) || type == typeof(int) || type == typeof(long)
        || type == typeof(float) || type == typeof(double) || type == typeof(string);

    private static object? Convert(object? value, Type type)
    {
        if (type == typeof(string))
        {
            return value switch
            {
                null => null,
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value.ToString(),
            };
        }

        if (type.IsEnum)
        {
            return value is string name ? Enum.Parse(type, name, ignoreCase: true) : Enum.ToObject(type, value!);
        }

        return System.Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
    }

    // "CurrentLevel" is shown as "Current Level".
    private static string Words(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1]))
            {
                text.Append(' ');
            }

            text.Append(name[i]);
        }

        return text.ToString();
    }
}
