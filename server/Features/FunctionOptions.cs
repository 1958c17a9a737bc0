namespace Server.Features;

/// <summary>How a cloud function is offered.</summary>
public sealed class FunctionOptions
{
    /// <summary>Runs only on a server started with --debug; its name must start with "Debug".</summary>
    public bool DebugOnly { get; init; }

    /// <summary>With <see cref="DebugOnly"/>: a debug function the game calls by a name without "Debug" (its debug
    /// tools were written against that name), refused without --debug all the same.</summary>
    public bool NameFixedByClient { get; init; }

    /// <summary>Answers while the maintenance switch is on (after the entity token is checked); every other call
    /// gets the maintenance error.</summary>
    public bool AnswersDuringMaintenance { get; init; }

    /// <summary>The result JSON is the whole function result, without the {"success","errorMessage","errorData","data"} envelope.</summary>
    public bool WithoutEnvelope { get; init; }

    /// <summary>The members a function that reads its parameters itself takes (one with an argument record declares
    /// them by the record): what a test of every wrong type of every argument sends.</summary>
    public IReadOnlyList<FunctionArgument> Arguments { get; init; } = [];
}

/// <summary>The JSON a function argument takes.</summary>
public enum ArgumentKind
{
    Text,
    Integer,
    Number,
    Boolean,
    Object,
    Array,
}

/// <summary>A member of a function's parameter object; <paramref name="Nullable"/> when null is a value it takes.</summary>
public sealed record FunctionArgument(string Name, ArgumentKind Kind, bool Nullable = false)
{
    public static FunctionArgument Text(string name) => new(name, ArgumentKind.Text);

    public static FunctionArgument Integer(string name) => new(name, ArgumentKind.Integer);

    public static FunctionArgument Boolean(string name) => new(name, ArgumentKind.Boolean);

    public static FunctionArgument Object(string name) => new(name, ArgumentKind.Object);

    /// <summary>The members of an argument record, by their JSON names and types.</summary>
    public static IReadOnlyList<FunctionArgument> Of(Type record)
    {
        var nullability = new System.Reflection.NullabilityInfoContext();
        var members = new List<FunctionArgument>();
        foreach (var property in record.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            if (property.GetCustomAttributes(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), true).Length > 0 || !property.CanWrite && record.GetConstructors().All(c => c.GetParameters().All(p => p.Name != property.Name)))
                continue;
            var name = (property.GetCustomAttributes(typeof(System.Text.Json.Serialization.JsonPropertyNameAttribute), true).FirstOrDefault() as System.Text.Json.Serialization.JsonPropertyNameAttribute)?.Name ?? property.Name;
            var type = System.Nullable.GetUnderlyingType(property.PropertyType) ?? property.PropertyType;
            var nullable = System.Nullable.GetUnderlyingType(property.PropertyType) != null || nullability.Create(property).WriteState == System.Reflection.NullabilityState.Nullable;
            members.Add(new FunctionArgument(name, KindOf(type), nullable));
        }
        return members;
    }

    private static ArgumentKind KindOf(Type type) => type switch
    {
        _ when type == typeof(string) => ArgumentKind.Text,
        _ when type == typeof(bool) => ArgumentKind.Boolean,
        _ when type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(uint) || type == typeof(byte) => ArgumentKind.Integer,
        _ when type == typeof(double) || type == typeof(float) || type == typeof(decimal) => ArgumentKind.Number,
        _ when type.IsArray || (type.IsGenericType && typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && !type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))) => ArgumentKind.Array,
        _ => ArgumentKind.Object,
    };
}
