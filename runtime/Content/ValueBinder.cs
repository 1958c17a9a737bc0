/*
 * Reads JSON against declared field types and builds plans, without writing to the objects the
 * fields belong to. BindFields matches JSON keys to saved fields and hands each value to TryBind,
 * which picks a method by tag first and then by type. The list, dictionary and record methods call
 * back into TryBind one level deeper, while TryScalar ends the recursion. A failure is added to
 * the shared report and comes back as false, so the caller can drop that one value and carry on
 * with its siblings. References and Assets grow over the life of the instance, and Scope is read
 * at the moment of binding, so it has to be set before the values it should mark.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// Turns a JSON value into a <see cref="ValuePlan"/> for a field of a known type. The field's declared type says
/// how to read the value; tagged objects say what plain JSON cannot: {"$ref": id} for an object or component of
/// the file, {"$asset": content path} for an asset, {"$type": type name, ...fields} for a record of a subtype.
/// A value that does not fit is reported with the file and JSON path and leaves the field at its default.
/// </summary>
internal sealed class ValueBinder
{
    /// <summary>
    /// Bounds the recursion. A value bound through the public TryBind has depth 0, and each list
    /// item, dictionary value or record field adds one, so depth 64 is still read and depth 65 is
    /// reported.
    /// </summary>
    private const int MaxDepth = 64;

    private readonly string file;
    private readonly ContentReport report;
    private readonly TypeRegistry registry;
    private readonly Layers layers;
    /// <summary>
    /// Returns the asset, or null with an optional reason. A null asset is what counts as failure;
    /// the reason only replaces the general message.
    /// </summary>
    private readonly Func<string, Type, (object? Asset, string? Error)> loadAsset;

    public ValueBinder(string file, ContentReport report, TypeRegistry registry, Layers layers, Func<string, Type, (object? Asset, string? Error)> loadAsset)
    {
        this.file = file;
        this.report = report;
        this.registry = registry;
        this.layers = layers;
        this.loadAsset = loadAsset;
    }

    /// <summary>References made so far, to be checked once every id of the file is known.</summary>
    public List<(ReferencePlan Reference, string Scope)> References { get; } = new();

    /// <summary>Assets the values point at, kept alive while the plan is.</summary>
    public HashSet<object> Assets { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Stamped on each field plan and reference as it is made. Changing it later leaves those
    /// already made as they were.
    /// </summary>
    public string Scope { get; set; } = "";

    public bool TryBind(JsonElement json, Type type, string path, out ValuePlan plan) => TryBind(json, type, path, 0, out plan);

    /// <summary>The fields of a record or component from a JSON object, skipping keys <paramref name="skip"/> names.</summary>
    public List<FieldPlan> BindFields(JsonElement json, Type type, Type stopAt, string path, int depth = 0, string? skip = null)
    {
        // The list holds only fields that bound, so a JSON value that is not an object gives an
        // error and an empty list, never null.
        var fields = new List<FieldPlan>();
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"Expected an object of fields for {type.FullName}, found {Describe(json)}.");
            return fields;
        }
        var saved = SavedFields(type, stopAt);
        // Keys are taken in document order and are not checked for repeats: a key written twice
        // gives two plans for the same field, in that order.
        foreach (var property in json.EnumerateObject())
        {
            // The match is exact, and a null skip matches no key. BindRecord passes "$type" here,
            // which would otherwise be reported as an unknown field.
            if (property.Name == skip)
                continue;
            var fieldPath = $"{path}.{property.Name}";
            if (!saved.TryGetValue(property.Name, out var field))
            {
                Error(fieldPath, $"{type.FullName} has no saved field '{property.Name}' (public, or marked [SerializeField]).");
                continue;
            }
            // A value that fails has already been reported, so leaving out its plan is enough to
            // keep the field at its default while the other fields go on.
            if (TryBind(property.Value, field.FieldType, fieldPath, depth + 1, out var value))
                fields.Add(new FieldPlan(field, value, Scope));
        }
        return fields;
    }

    /// <summary>
    /// Indexes the fields ObjectCloner reports by exact, case-sensitive name. If two share a name,
    /// as when a subclass hides a field, the one listed last replaces the earlier one.
    /// </summary>
    public static Dictionary<string, FieldInfo> SavedFields(Type type, Type stopAt)
    {
        var result = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in ObjectCloner.SavedFields(type, stopAt))
            result[field.Name] = field;
        return result;
    }

    /// <summary>
    /// The order of the tests matters: null first, then tags, then types that have their own
    /// notation, then scalars and containers, with records last because they would take nearly any
    /// object. False means the error is already reported.
    /// </summary>
    private bool TryBind(JsonElement json, Type type, string path, int depth, out ValuePlan plan)
    {
        // Serves both outcomes: it is the placeholder on failure and the real result when a JSON
        // null is accepted below.
        plan = ConstantPlan.Null;
        if (depth > MaxDepth)
            return Error(path, $"Values nest deeper than {MaxDepth} levels.");

        var underlying = Nullable.GetUnderlyingType(type);
        // Null fits reference types and Nullable: it is accepted for string and int?, but reported
        // for int.
        if (json.ValueKind == JsonValueKind.Null)
            return type.IsValueType && underlying is null ? Error(path, $"null is not a value of {Name(type)}.") : true;
        // From here on a nullable is read as its inner type, so 5 for an int? field is bound
        // exactly as for an int.
        if (underlying is not null)
            type = underlying;

        // Tags are looked for before the type is considered, so an object with a "$ref" or
        // "$asset" key is never read as a dictionary or record. If both are present, "$ref" wins.
        if (json.ValueKind == JsonValueKind.Object)
        {
            if (json.TryGetProperty("$ref", out var reference))
                return BindReference(json, reference, type, path, out plan);
            if (json.TryGetProperty("$asset", out var asset))
                return BindAsset(asset, type, path, out plan);
        }
        if (typeof(Runtime.UI.UIEventBase).IsAssignableFrom(type))
            return BindEvent(json, type, path, out plan);
        // Tagged values have returned by now, so what is left is plain JSON. Stopping here keeps a
        // component from falling through to BindRecord and being planned as a new object.
        if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
            return Error(path, $"A {Name(type)} field takes a reference: {{\"$ref\": \"id\"}}.");

        if (TryScalar(json, type, path, out var scalar, out var handled))
        {
            plan = new ConstantPlan(scalar);
            return true;
        }
        // TryScalar knew the type and has reported why the value failed. Going on would add a
        // second error for the same value.
        if (handled)
            return false;

        if (type.IsArray)
        {
            // This refuses int[,] but not int[][], whose items are arrays themselves and bind
            // through the recursion.
            if (type.GetArrayRank() != 1)
                return Error(path, $"Only one-dimensional arrays are saved; {Name(type)} is not.");
            return BindItems(json, type.GetElementType()!, path, depth, items => new ArrayPlan(type.GetElementType()!, items), out plan);
        }
        // Only these exact generic definitions match; a subclass of List or an interface such as
        // IList does not.
        if (type.IsGenericType && type.GetGenericTypeDefinition() is var definition
            && (definition == typeof(List<>) || definition == typeof(HashSet<>)))
            return BindItems(json, type.GetGenericArguments()[0], path, depth, items => new CollectionPlan(type, items), out plan);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
            return BindDictionary(json, type, path, depth, out plan);
        // Only a JSON list is read by position. The same struct written as an object goes on to
        // BindRecord and is read by field name.
        if (json.ValueKind == JsonValueKind.Array && IsNumericStruct(type, out var numericShape))
            return BindPositional(json, type, numericShape, path, out plan);
        if (json.ValueKind == JsonValueKind.String && IsColour(type, out var colourShape))
            return BindColour(json, type, colourShape, path, out plan);
        if (json.ValueKind == JsonValueKind.Object)
            return BindRecord(json, type, path, depth, out plan);
        return Error(path, $"{Describe(json)} is not a value of {Name(type)}.");
    }

    private bool BindReference(JsonElement json, JsonElement reference, Type type, string path, out ValuePlan plan)
    {
        plan = ConstantPlan.Null;
        if (reference.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(reference.GetString()))
            return Error($"{path}.$ref", "A reference names the id of an object or component of this file.");
        // Interface fields are refused too, since the test wants object, GameObject or a type
        // derived from Component.
        if (!(type == typeof(object) || type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)))
            return Error(path, $"A reference cannot fill a {Name(type)} field; only objects and components are referenced.");
        // Stays null when the reference names no component type, so code that reads the plan must
        // allow for that; BindCall rules it out by demanding the type.
        Type? componentType = null;
        if (json.TryGetProperty("type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
                return Error($"{path}.type", $"A component type is named by text, found {Describe(typeName)}.");
            if (!registry.TryResolve(typeName.GetString(), typeof(Component), out componentType, out var error))
                return Error($"{path}.type", error!);
            // The named type must be the field's type or derive from it. A Component field takes
            // every component type, while a field of a subclass refuses its base.
            if (!type.IsAssignableFrom(componentType) && type != typeof(object))
                return Error($"{path}.type", $"{componentType!.FullName} does not fit a {Name(type)} field.");
        }
        // The id is not looked up here, so a reference may point at something that comes later in
        // the file. The same plan object goes both into the list and into the value.
        var plan2 = new ReferencePlan(reference.GetString()!, type, componentType, file, path);
        References.Add((plan2, Scope));
        plan = plan2;
        return true;
    }

    /// <summary>
    /// An event's calls: [{"target": {"$ref": id, "type": component type}, "method": name, "argument": value}]. Only
    /// public instance methods of the registered type with no parameter, or one int, float, bool or string, are
    /// accepted, since the names come from data.
    /// </summary>
    private bool BindEvent(JsonElement json, Type type, string path, out ValuePlan plan)
    {
        plan = ConstantPlan.Null;
        if (json.ValueKind != JsonValueKind.Array)
            return Error(path, $"A {Name(type)} field takes a list of calls: [{{\"target\": {{\"$ref\": \"id\", \"type\": \"Component.Type\"}}, \"method\": \"Name\", \"argument\": 1}}].");
        // The event needs a public parameterless constructor, which is stricter than for records,
        // where a private one will do.
        if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
            return Error(path, $"{Name(type)} cannot be made from content.");
        var calls = new List<EventCallPlan>();
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A refused call is dropped and the rest are kept. The index still advances, so error
            // paths give the position in the JSON and not in the resulting array.
            if (BindCall(item, $"{path}[{i}]") is { } call)
                calls.Add(call);
            i++;
        }
        plan = new EventPlan(type, calls.ToArray());
        return true;
    }

    /// <summary>
    /// Returns null once an error is reported. The target is bound before the method is checked, so
    /// its reference stays in References even when the call is refused later.
    /// </summary>
    private EventCallPlan? BindCall(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"A call is an object with \"target\", \"method\" and an optional \"argument\", found {Describe(json)}.");
            return null;
        }
        // Unknown keys refuse the whole call, so a misspelt "argument" is reported instead of
        // running the method without its value.
        foreach (var property in json.EnumerateObject())
            if (property.Name is not ("target" or "method" or "argument"))
            {
                Error($"{path}.{property.Name}", "A call has only \"target\", \"method\" and \"argument\".");
                return null;
            }
        // Requiring "$ref" here makes sure that TryBind below takes its reference branch and does
        // not answer with another kind of plan.
        if (!json.TryGetProperty("target", out var target) || target.ValueKind != JsonValueKind.Object || !target.TryGetProperty("$ref", out _))
        {
            Error($"{path}.target", "A call's target is a reference: {\"$ref\": \"id\", \"type\": \"Component.Type\"}.");
            return null;
        }
        // The type is optional in other references but needed here: it is what makes ComponentType
        // non-null below and gives the method lookup a type to search.
        if (!target.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Error($"{path}.target.type", "A call's target names its component type, so the method can be checked.");
            return null;
        }
        if (!TryBind(target, typeof(Component), $"{path}.target", out var reference) || reference is not ReferencePlan referencePlan)
            return null;
        var componentType = referencePlan.ComponentType!;
        if (!json.TryGetProperty("method", out var methodName) || methodName.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(methodName.GetString()))
        {
            Error($"{path}.method", "A call names the method to run as text.");
            return null;
        }
        var name = methodName.GetString()!;
        // Overloads share a name, so there may be several. The JSON argument, or its absence,
        // decides between them.
        var candidates = Runtime.UI.PersistentCall.Candidates(componentType, name).ToArray();
        if (candidates.Length == 0)
        {
            Error($"{path}.method", $"{Name(componentType)} has no public instance method '{name}' taking nothing or one int, float, bool or string.");
            return null;
        }
        // Only a missing key means no argument. An explicit null goes on to the loop below,
        // matches no type and is reported.
        if (!json.TryGetProperty("argument", out var argument))
        {
            var none = candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
            // No candidate is without parameters at this point, so the first one has a parameter
            // whose type can be named.
            if (none is null)
                Error($"{path}.argument", $"{Name(componentType)}.{name} takes {Name(candidates[0].GetParameters()[0].ParameterType)}; give the call an \"argument\".");
            return none is null ? null : new EventCallPlan(referencePlan, none, null, false);
        }
        // The outer loop runs over types in order of preference, so the order of the candidates
        // does not decide between types. For 3 an int overload wins over a float one; for 3.5 only
        // float is tried.
        foreach (var wanted in ArgumentTypes(argument))
            if (candidates.FirstOrDefault(m => m.GetParameters() is [{ } p] && p.ParameterType == wanted) is { } method)
            {
                if (!TryScalar(argument, wanted, $"{path}.argument", out var value, out _))
                    return null;
                return new EventCallPlan(referencePlan, method, value, true);
            }
        Error($"{path}.argument", $"{Name(componentType)}.{name} takes no {Describe(argument)}; it takes "
            + string.Join(" or ", candidates.Select(m => m.GetParameters() is [{ } p] ? Name(p.ParameterType) : "nothing")) + ".");
        return null;
    }

    /// <summary>
    /// The JSON kind alone decides, without converting: the text "3" matches only a string
    /// parameter. Lists, objects and null match nothing.
    /// </summary>
    private static Type[] ArgumentTypes(JsonElement argument) => argument.ValueKind switch
    {
        JsonValueKind.Number => argument.TryGetInt32(out _) ? [typeof(int), typeof(float)] : [typeof(float)],
        JsonValueKind.True or JsonValueKind.False => [typeof(bool)],
        JsonValueKind.String => [typeof(string)],
        _ => [],
    };

    private bool BindAsset(JsonElement asset, Type type, string path, out ValuePlan plan)
    {
        plan = ConstantPlan.Null;
        if (asset.ValueKind != JsonValueKind.String)
            return Error($"{path}.$asset", "An asset reference is a content path (\"Resources/Textures/Grass\").");
        if (type.IsValueType)
            return Error(path, $"A {Name(type)} field cannot hold an asset.");
        // The asset is loaded during binding, unlike a reference, which is only noted. The field's
        // type is passed along so that the loader can look for that type.
        var (loaded, reason) = loadAsset(asset.GetString()!, type);
        if (loaded is null)
            return Error($"{path}.$asset", reason ?? $"Asset '{asset.GetString()}' of type {Name(type)} was not found.");
        // The set compares by identity, so an asset used by several fields is held once, while two
        // distinct but equal assets are both held.
        Assets.Add(loaded);
        plan = new ConstantPlan(loaded);
        return true;
    }

    /// <summary>
    /// Shared by arrays, lists and sets, which differ only in the plan that make builds from the
    /// bound items.
    /// </summary>
    private bool BindItems(JsonElement json, Type itemType, string path, int depth, Func<ValuePlan[], ValuePlan> make, out ValuePlan plan)
    {
        plan = ConstantPlan.Null;
        if (json.ValueKind != JsonValueKind.Array)
            return Error(path, $"Expected a list of {Name(itemType)}, found {Describe(json)}.");
        var items = new List<ValuePlan>();
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A bad item is left out and later ones move up: [1, "x", 3] for int[] reports path[1]
            // and gives an array of two.
            if (TryBind(item, itemType, $"{path}[{i}]", depth + 1, out var itemPlan))
                items.Add(itemPlan);
            i++;
        }
        plan = make(items.ToArray());
        return true;
    }

    private bool BindDictionary(JsonElement json, Type type, string path, int depth, out ValuePlan plan)
    {
        plan = ConstantPlan.Null;
        var keyType = type.GetGenericArguments()[0];
        var valueType = type.GetGenericArguments()[1];
        if (json.ValueKind != JsonValueKind.Object)
            return Error(path, $"Expected an object for {Name(type)}, found {Describe(json)}.");
        var entries = new List<(object, ValuePlan)>();
        foreach (var property in json.EnumerateObject())
        {
            var entryPath = $"{path}.{property.Name}";
            // JSON keys are always text, so a key for Dictionary<int, T> arrives as "7" and is
            // parsed to 7. A key that does not parse loses only its own entry.
            if (!TryParseKey(property.Name, keyType, out var key))
            {
                Error(entryPath, $"'{property.Name}' is not a key of type {Name(keyType)}.");
                continue;
            }
            // Entries keep document order, and a repeated key is not filtered out here.
            if (TryBind(property.Value, valueType, entryPath, depth + 1, out var value))
                entries.Add((key!, value));
        }
        plan = new DictionaryPlan(type, entries.ToArray());
        return true;
    }

    private bool BindRecord(JsonElement json, Type type, string path, int depth, out ValuePlan plan)
    {
        plan = ConstantPlan.Null;
        var concrete = type;
        if (json.TryGetProperty("$type", out var typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
                return Error($"{path}.$type", $"\"$type\" names the record's type as text, found {Describe(typeName)}.");
            // The declared type is passed as the required base, so data can name only a type that
            // the registry accepts for this field.
            if (!registry.TryResolve(typeName.GetString(), type, out var named, out var error))
                return Error($"{path}.$type", error!);
            concrete = named!;
        }
        // Checked after "$type" has been applied, so a field declared as an abstract class or
        // interface can still be filled by naming a concrete type.
        if (concrete.IsAbstract || concrete.IsInterface)
            return Error(path, $"{Name(concrete)} is abstract; name the record's type with \"$type\".");
        if (concrete == typeof(object) || concrete == typeof(string) || typeof(Delegate).IsAssignableFrom(concrete) || concrete.IsPrimitive)
            return Error(path, $"{Describe(json)} is not a value of {Name(type)}.");
        // Structs are let through because they can be created without a declared constructor. For
        // classes a private parameterless constructor is enough.
        if (!concrete.IsValueType && concrete.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            return Error(path, $"{Name(concrete)} has no parameterless constructor, so it cannot be read from content.");
        // The depth is passed unchanged because BindFields adds the one level itself. Fields that
        // fail are left out, but the record still counts as bound.
        plan = new RecordPlan(concrete, BindFields(json, concrete, typeof(object), path, depth, skip: "$type").ToArray());
        return true;
    }

    private bool BindPositional(JsonElement json, Type type, NumericShape shape, string path, out ValuePlan plan)
    {
        plan = ConstantPlan.Null;
        var count = json.GetArrayLength();
        // Fewer numbers are allowed only where the constructor has default values: with (r, g, b,
        // a = 1), Required is 3 and lists of three or four numbers pass. A shape read by fields
        // needs them all.
        if (count < shape.Required || count > shape.Types.Length)
            return Error(path, shape.Required == shape.Types.Length
                ? $"{Name(type)} takes {shape.Types.Length} numbers, found {count}."
                : $"{Name(type)} takes {shape.Required} to {shape.Types.Length} numbers, found {count}.");
        var numbers = new object?[count];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // One bad number refuses the whole value, unlike in BindItems, because dropping it
            // would shift the rest into the wrong positions.
            if (!TryScalar(item, shape.Types[i], $"{path}[{i}]", out numbers[i], out _))
                return false;
            i++;
        }
        plan = new ConstantPlan(shape.Make(type, numbers));
        return true;
    }

    private bool BindColour(JsonElement json, Type type, NumericShape shape, string path, out ValuePlan plan)
    {
        plan = ConstantPlan.Null;
        var text = json.GetString()!;
        // Text without '#' becomes an empty string, which fails the length check below and so
        // shares its error message.
        var hex = text.StartsWith('#') ? text[1..] : "";
        if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgba))
            return Error(path, $"'{text}' is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a].");
        // Six digits carry no alpha, so they move up one byte and get full alpha: #FF8000 becomes
        // FF8000FF.
        if (hex.Length == 6)
            rgba = (rgba << 8) | 0xFF;
        var channels = new object?[shape.Types.Length];
        for (var i = 0; i < channels.Length; i++)
        {
            // Takes bytes from the top, with shifts of 24, 16, 8 and 0. FF8000FF gives 255, 128,
            // 0, 255; a shape with three channels never reads the alpha.
            var channel = (byte)(rgba >> (24 - 8 * i));
            // Byte channels keep 0 to 255, while float and double channels are scaled to 0 to 1,
            // so 128 becomes about 0.502. The type must match the shape's exactly for Make to set
            // it by reflection.
            channels[i] = shape.Types[i] == typeof(byte) ? channel : Convert.ChangeType(channel / 255f, shape.Types[i], CultureInfo.InvariantCulture);
        }
        plan = new ConstantPlan(shape.Make(type, channels));
        return true;
    }

    /// <summary>Primitives, text, enums, layer masks and the standard value types. <paramref name="handled"/> is
    /// set when the type is one of these, so a failure needs no further tries.</summary>
    private bool TryScalar(JsonElement json, Type type, string path, out object? value, out bool handled)
    {
        value = null;
        // Assumed true until every test has been passed, so each early return, good or bad, tells
        // the caller that the type belongs here.
        handled = true;
        try
        {
            if (type == typeof(string))
                return json.ValueKind == JsonValueKind.String ? Set(json.GetString(), out value) : Error(path, $"Expected text, found {Describe(json)}.");
            if (type == typeof(bool))
                return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? Set(json.GetBoolean(), out value) : Error(path, $"Expected true or false, found {Describe(json)}.");
            if (type.IsEnum)
                return TryEnum(json, type, path, out value);
            if (type == typeof(LayerMask))
                return TryLayerMask(json, path, out value);
            // Char and bool are primitives, so they must be tested before the whole-number branch
            // below. One character means one UTF-16 unit, so a symbol made of a surrogate pair is
            // refused.
            if (type == typeof(char))
                return json.ValueKind == JsonValueKind.String && json.GetString()!.Length == 1 ? Set(json.GetString()![0], out value) : Error(path, $"Expected one character, found {Describe(json)}.");
            if (type == typeof(float) || type == typeof(double))
            {
                // JSON has no number literals for these three values, so they are accepted as
                // text, in exactly this spelling.
                if (json.ValueKind == JsonValueKind.String && json.GetString() is "NaN" or "Infinity" or "-Infinity" && double.TryParse(json.GetString(), CultureInfo.InvariantCulture, out var special))
                    return Set(type == typeof(float) ? (float)special : special, out value);
                if (json.ValueKind != JsonValueKind.Number)
                    return Error(path, $"Expected a number, found {Describe(json)}.");
                return type == typeof(float) ? Set(json.GetSingle(), out value) : Set(json.GetDouble(), out value);
            }
            if (type.IsPrimitive || type == typeof(decimal))
            {
                if (json.ValueKind != JsonValueKind.Number)
                    return Error(path, $"Expected a number, found {Describe(json)}.");
                if (type == typeof(decimal))
                    return Set(json.GetDecimal(), out value);
                // A ulong above long.MaxValue does not fit the first read, so it gets a second try
                // as unsigned. Fractions such as 1.5 fail both.
                if (!json.TryGetInt64(out var integer) && !(type == typeof(ulong) && json.TryGetUInt64(out _)))
                    return Error(path, $"{json.GetRawText()} is not a whole number for a {Name(type)} field.");
                // A ulong is read again from the JSON because integer is 0 when only the unsigned
                // read worked. Range errors throw and are reported by the catch: 300 for a byte
                // overflows, and -1 for a ulong is a format error.
                return type == typeof(ulong) ? Set(json.GetUInt64(), out value) : Set(Convert.ChangeType(integer, type, CultureInfo.InvariantCulture), out value);
            }
            if (type == typeof(Guid) || type == typeof(DateTime) || type == typeof(TimeSpan) || type == typeof(DateTimeOffset))
            {
                if (json.ValueKind != JsonValueKind.String)
                    return Error(path, $"Expected text for a {Name(type)}, found {Describe(json)}.");
                var text = json.GetString()!;
                // All parsing uses the invariant culture, so a file reads the same on every
                // machine. RoundtripKind keeps a DateTime marked with Z as UTC instead of
                // converting it to local time.
                object? parsed = type == typeof(Guid) ? (Guid.TryParse(text, out var g) ? g : null)
                    : type == typeof(DateTime) ? (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var d) ? d : null)
                    : type == typeof(DateTimeOffset) ? (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var o) ? o : null)
                    : (TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out var t) ? t : null);
                return parsed is null ? Error(path, $"'{text}' is not a {Name(type)}.") : Set(parsed, out value);
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            // Turns the exceptions of the Get and Convert calls above into an ordinary report, so
            // one number out of range does not stop the rest of the file.
            return Error(path, $"{json.GetRawText()} does not fit a {Name(type)} field: {e.Message}");
        }
        // Reached only when no test matched the type. Nothing has been reported, and TryBind goes
        // on to containers and records.
        handled = false;
        return false;
    }

    private bool TryEnum(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        // A number is taken as the underlying value without asking whether the enum defines a name
        // for it.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var number))
            return Set(Enum.ToObject(type, number), out value);
        // Enum.TryParse also accepts digits such as "3" or "-1", so text starting with a digit
        // after any minus is refused. It runs first and fails on empty text, which keeps the [0]
        // in range.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var parsed)
            && !char.IsDigit(json.GetString()!.TrimStart('-')[0]))
            return Set(parsed, out value);
        // Only enums marked with Flags take a list. Names with the values 1 and 4 combine to 5,
        // and an empty list gives 0.
        if (json.ValueKind == JsonValueKind.Array && type.IsDefined(typeof(FlagsAttribute)))
        {
            long flags = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || !Enum.TryParse(type, item.GetString(), false, out var flag))
                    return Error(path, $"{item.GetRawText()} is not a value of {Name(type)} ({string.Join(", ", Enum.GetNames(type))}).");
                flags |= Convert.ToInt64(flag, CultureInfo.InvariantCulture);
            }
            return Set(Enum.ToObject(type, flags), out value);
        }
        return Error(path, $"{json.GetRawText()} is not a value of {Name(type)} ({string.Join(", ", Enum.GetNames(type))}).");
    }

    private bool TryLayerMask(JsonElement json, string path, out object? value)
    {
        value = null;
        // A number is the mask itself, not a layer index: 8 selects layer 3.
        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var bits))
            return Set(new LayerMask(bits), out value);
        if (json.ValueKind is not (JsonValueKind.Array or JsonValueKind.String))
            return Error(path, $"A layer mask is a list of layer names or a number, found {Describe(json)}.");
        var mask = 0;
        // A single name is treated as a list of one, so both forms share the loop below.
        var names = json.ValueKind == JsonValueKind.String ? [json] : json.EnumerateArray().ToArray();
        foreach (var name in names)
        {
            // An item that is not text gets -1, the same path as an unknown name, and either one
            // refuses the whole mask.
            var layer = name.ValueKind == JsonValueKind.String ? layers.NameToLayer(name.GetString()!) : -1;
            if (layer < 0)
                return Error(path, $"{name.GetRawText()} is not a layer name.");
            // Each layer sets its own bit, so layers 0 and 3 give 1 | 8 = 9. Repeated names change
            // nothing, and an empty list leaves 0.
            mask |= 1 << layer;
        }
        return Set(new LayerMask(mask), out value);
    }

    /// <summary>
    /// Handles string, enum, int, long and Guid keys; any other key type fails for every entry.
    /// Enum names are case-sensitive.
    /// </summary>
    private static bool TryParseKey(string text, Type type, out object? key)
    {
        key = null;
        if (type == typeof(string))
            key = text;
        else if (type.IsEnum && Enum.TryParse(type, text, false, out var e))
            key = e;
        else if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
            key = i;
        else if (type == typeof(long) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l))
            key = l;
        else if (type == typeof(Guid) && Guid.TryParse(text, out var g))
            key = g;
        return key is not null;
    }

    /// <summary>How a struct of numbers (vectors, quaternions, colours) reads from [a, b, ...]: by its public fields
    /// in order, or else by its widest public constructor of numbers (positional records).</summary>
    private sealed record NumericShape(string[] Names, Type[] Types, int Required, FieldInfo[]? Fields, ConstructorInfo? Constructor)
    {
        /// <summary>
        /// Exactly one of Fields and Constructor is set, and that decides the route. The numbers
        /// must already have the types listed in Types, in the same order.
        /// </summary>
        public object Make(Type type, object?[] numbers)
        {
            if (Fields is not null)
            {
                // Held as object on purpose: SetValue changes this one box. With a variable of the
                // struct type, each call would box a fresh copy and the change would be lost.
                var value = Activator.CreateInstance(type)!;
                for (var i = 0; i < numbers.Length; i++)
                    Fields[i].SetValue(value, numbers[i]);
                return value;
            }
            var arguments = new object?[Types.Length];
            var parameters = Constructor!.GetParameters();
            // Positions past the given numbers take the parameter's default, so [1, 0, 0] for (r,
            // g, b, a = 1) is invoked with a = 1.
            for (var i = 0; i < arguments.Length; i++)
                arguments[i] = i < numbers.Length ? numbers[i] : parameters[i].DefaultValue;
            return Constructor.Invoke(arguments);
        }
    }

    /// <summary>
    /// These are the only component types a positional struct may have; a single long or bool among
    /// its fields or parameters rules that route out.
    /// </summary>
    private static bool IsNumber(Type type) => type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(byte);

    private static bool IsNumericStruct(Type type, out NumericShape shape)
    {
        // Left null when the answer is false, so callers may use the shape only after true.
        // IsColour relies on && for this.
        shape = null!;
        if (!type.IsValueType || type.IsPrimitive || type.IsEnum)
            return false;
        var found = FindShape(type);
        shape = found!;
        return found is not null;
    }

    private static NumericShape? FindShape(Type type)
    {
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public);
        // Public fields come first, and every one must be a number. The order GetFields returns is
        // the order in which the JSON list is read.
        if (fields.Length is >= 2 and <= 16 && fields.All(f => IsNumber(f.FieldType)))
            return new NumericShape(fields.Select(f => f.Name).ToArray(), fields.Select(f => f.FieldType).ToArray(), fields.Length, fields, null);
        // Used for structs whose numbers are not public fields, such as positional record structs.
        // With no suitable constructor MaxBy gives null, and the struct is not read by position.
        var constructor = type.GetConstructors()
            .Where(c => c.GetParameters() is { Length: >= 2 and <= 16 } p && p.All(x => IsNumber(x.ParameterType)))
            .MaxBy(c => c.GetParameters().Length);
        if (constructor is null)
            return null;
        var parameters = constructor.GetParameters();
        return new NumericShape(parameters.Select(p => p.Name ?? "").ToArray(), parameters.Select(p => p.ParameterType).ToArray(),
            parameters.Count(p => !p.HasDefaultValue), null, constructor);
    }

    private static bool IsColour(Type type, out NumericShape shape)
    {
        if (!IsNumericStruct(type, out shape) || shape.Types.Length is not (3 or 4))
            return false;
        // Recognises a colour by the first letters of its component names: R, G, B, A or Red,
        // Green, Blue pass, while X, Y, Z, W give "xyzw" and do not. A nameless parameter counts
        // as '?'.
        var names = string.Concat(shape.Names.Select(n => n.Length == 0 ? '?' : char.ToLowerInvariant(n[0])));
        return names is "rgb" or "rgba";
    }

    /// <summary>
    /// Always true, the counterpart of Error, so a conditional expression can store the value and
    /// report success in one step.
    /// </summary>
    private static bool Set(object? input, out object? value)
    {
        value = input;
        return true;
    }

    /// <summary>
    /// Always false, so callers can report and fail in one return statement. Their out values must
    /// be set beforehand, which is why they begin by assigning a null or placeholder.
    /// </summary>
    private bool Error(string path, string message)
    {
        report.Add(file, path, message);
        return false;
    }

    /// <summary>
    /// FullName is null for some types, such as open generic parameters, so the short name stands
    /// in.
    /// </summary>
    internal static string Name(Type type) => type.FullName ?? type.Name;

    internal static string Describe(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{Shorten(json.GetString()!)}\"",
        JsonValueKind.Number => $"the number {json.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => json.GetRawText(),
        _ => "null",
    };

    /// <summary>
    /// Keeps long text from swamping the report: 40 characters pass unchanged, and 41 become the
    /// first 40 plus three dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
