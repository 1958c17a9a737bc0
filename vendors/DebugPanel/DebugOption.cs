using System.ComponentModel;
using System.Globalization;
using System.Reflection;

namespace Vendors.DebugPanel;

/// <summary>How the panel shows a member of an option container.</summary>
public enum DebugOptionKind
{
    /// <summary>A parameterless method: a button.</summary>
    Action,
    /// <summary>An int property with a setter: a number field.</summary>
    Number,
    /// <summary>A bool property with a setter: a toggle.</summary>
    Toggle,
    /// <summary>A string property with a setter: a text field.</summary>
    Text,
    /// <summary>A read-only property: its value, read again on a change notification.</summary>
    Value,
}

/// <summary>One member of an option container as the panel lists it.</summary>
public sealed class DebugOption
{
    public const string DefaultCategory = "Other";

    private readonly PropertyInfo? property;
    private readonly MethodInfo? method;

    private DebugOption(object container, MemberInfo member, DebugOptionKind kind, PropertyInfo? property, MethodInfo? method)
    {
        Container = container;
        Member = member.Name;
        Kind = kind;
        this.property = property;
        this.method = method;
        Category = member.GetCustomAttribute<CategoryAttribute>()?.Category is { Length: > 0 } category ? category : DefaultCategory;
        Label = member.GetCustomAttribute<DisplayNameAttribute>()?.DisplayName is { Length: > 0 } label ? label : member.Name;
        Sort = member.GetCustomAttribute<SortAttribute>()?.Sort ?? 0;
        // A property's place is its getter's: methods and accessors share one table, in declaration order.
        Declared = (member as PropertyInfo)?.GetMethod?.MetadataToken ?? member.MetadataToken;
    }

    public object Container { get; }

    /// <summary>The member's own name.</summary>
    public string Member { get; }

    public DebugOptionKind Kind { get; }

    /// <summary>The heading it is shown under, as its category attribute gives it (leading underscores kept).</summary>
    public string Category { get; }

    public string Label { get; }

    public int Sort { get; }

    internal int Declared { get; }

    /// <summary>The options of a container's public instance members, in the panel's order within each category.</summary>
    public static IReadOnlyList<DebugOption> Of(object container)
    {
        var options = new List<DebugOption>();
        var type = container.GetType();
        const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var property in type.GetProperties(Flags))
        {
            if (property.GetIndexParameters().Length > 0 || property.GetMethod is not { IsPublic: true })
                continue;
            var writable = property.SetMethod is { IsPublic: true };
            var kind = !writable ? DebugOptionKind.Value
                : property.PropertyType == typeof(int) ? DebugOptionKind.Number
                : property.PropertyType == typeof(bool) ? DebugOptionKind.Toggle
                : property.PropertyType == typeof(string) ? DebugOptionKind.Text
                : DebugOptionKind.Value;
            options.Add(new DebugOption(container, property, kind, property, null));
        }
        foreach (var method in type.GetMethods(Flags))
        {
            if (method.IsSpecialName || method.GetParameters().Length > 0 || method.IsGenericMethodDefinition || method.ReturnType != typeof(void))
                continue;
            options.Add(new DebugOption(container, method, DebugOptionKind.Action, null, method));
        }
        return options.OrderBy(o => o.Sort).ThenBy(o => o.Declared).ToList();
    }

    /// <summary>The value as the panel shows it (invariant culture); "" for an action or a null.</summary>
    public string Read()
    {
        if (property is null)
            return "";
        var value = property.GetValue(Container);
        return value switch
        {
            null => "",
            bool b => b ? "True" : "False",
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
    }

    /// <summary>Writes through the setter: a number from its invariant digits (false when they are not one), a
    /// toggle from "True"/"False", a text as it is.</summary>
    public bool Write(string text)
    {
        switch (Kind)
        {
            case DebugOptionKind.Number when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number):
                property!.SetValue(Container, number);
                return true;
            case DebugOptionKind.Toggle when bool.TryParse(text, out var flag):
                property!.SetValue(Container, flag);
                return true;
            case DebugOptionKind.Text:
                property!.SetValue(Container, text ?? "");
                return true;
            default:
                return false;
        }
    }

    /// <summary>Runs an action; the panel logs what it throws and goes on.</summary>
    public void Invoke()
    {
        if (method is null)
            throw new InvalidOperationException($"The option '{Member}' is not an action.");
        try
        {
            method.Invoke(Container, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(inner).Throw();
        }
    }
}
