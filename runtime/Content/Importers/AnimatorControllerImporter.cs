/*
 * Turns the JSON of an animator controller file into an AnimatorController, checking it on the
 * way. Decode works in a fixed order: parameters first, because conditions are checked against
 * them by name hash; then each state with its transitions and behaviours; then the any-state
 * transitions. Transitions from both places also go into one pending list, and only when all
 * states exist does Decode link each of them to its destination. A fault found on the way throws
 * InvalidDataException with the file and JSON path, so no half-read controller is returned.
 */
using System.Text.Json;
using Runtime.Animation;
using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>
/// Reads ".controller" files: {"parameters": [{"name", "type": "Trigger|Bool|Int|Float", "default"}],
/// "defaultState": name, "states": [{"name", "clip", "speed", "loop", "behaviours": [{"$type": ..., fields}],
/// "transitions": [transition]}], "anyStateTransitions": [transition]}, where a transition is {"to", "conditions":
/// [{"parameter", "mode": "If|IfNot|Greater|Less|Equals|NotEqual", "threshold"}], "exitTime" (makes it wait for
/// that normalized time), "duration" (seconds of crossfade, default 0.25), "offset", "canTransitionToSelf"}.
/// Any fault refuses the whole file with its JSON path; behaviour types resolve through the type registry.
/// </summary>
internal static class AnimatorControllerImporter
{
    private const float DefaultDuration = 0.25f;

    /// <summary>
    /// The type registry, layers and asset loader serve only the value binder for behaviours; a
    /// state's clip is kept as the text written in the file and is not loaded here.
    /// </summary>
    public static AnimatorController Decode(string path, byte[] bytes, TypeRegistry types, Layers layers, Func<string, Type, (object? Asset, string? Error)> loadAsset)
    {
        var json = JsonReading.Root(path, bytes);
        JsonReading.CheckKeys(path, json, "name", "parameters", "defaultState", "states", "anyStateTransitions");
        var parameters = Parameters(path, json);
        var byHash = new Dictionary<int, AnimatorControllerParameter>();
        // Conditions find their parameter by hash, so two names with one hash could not be told
        // apart. TryAdd keeps the first, and the error gives the index of the second and the name
        // of the first.
        foreach (var (parameter, i) in parameters.Select((p, i) => (p, i)))
            if (!byHash.TryAdd(parameter.NameHash, parameter))
                throw new InvalidDataException($"{path} at $.parameters[{i}].name: '{parameter.Name}' is named twice (or shares its identifier with '{byHash[parameter.NameHash].Name}').");

        // At least one state is required because the first one is the default when "defaultState"
        // is absent.
        if (!json.TryGetProperty("states", out var statesJson) || statesJson.ValueKind != JsonValueKind.Array || statesJson.GetArrayLength() == 0)
            throw new InvalidDataException($"{path} at $.states: list the states, at least one.");
        // Made without a log, so binding errors are only collected; Behaviours throws the first
        // one instead of having it logged here.
        var report = new ContentReport(null);
        var binder = new ValueBinder(path, report, types, layers, loadAsset);
        var states = new List<AnimatorState>();
        // Each transition is kept with its JSON path, so that a bad destination found after the
        // states are read can still be reported at its place.
        var pending = new List<(AnimatorStateTransition Transition, string At)>();
        var index = 0;
        foreach (var stateJson in statesJson.EnumerateArray())
        {
            var at = $"$.states[{index++}]";
            if (stateJson.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{path} at {at}: a state is an object with a \"name\".");
            JsonReading.CheckKeys(path, stateJson, "name", "clip", "speed", "loop", "behaviours", "transitions");
            var name = JsonReading.Text(path, stateJson, "name");
            if (string.IsNullOrEmpty(name))
                throw new InvalidDataException($"{path} at {at}.name: a state needs a name.");
            // Transitions and "defaultState" name states by exact, case-sensitive text, so a
            // second state of the same name could never be picked.
            if (states.Any(s => s.Name == name))
                throw new InvalidDataException($"{path} at {at}.name: there is already a state '{name}'.");
            var transitions = Transitions(path, stateJson, "transitions", at, byHash, isAnyState: false, pending);
            var (plans, behaviourTypes) = Behaviours(path, stateJson, at, binder, report);
            // A state loops unless the file says "loop": false. A key that is present but holds
            // null, a number or a string is refused rather than read as the default.
            var loop = !stateJson.TryGetProperty("loop", out var loopJson) || (loopJson.ValueKind is JsonValueKind.True or JsonValueKind.False
                ? loopJson.GetBoolean()
                : throw new InvalidDataException($"{path} at {at}.loop: expected true or false."));
            states.Add(new AnimatorState(name, JsonReading.Text(path, stateJson, "clip"), JsonReading.Number(path, stateJson, "speed", 1f), loop, transitions, plans, behaviourTypes));
        }
        // These share the pending list with the states' own transitions, so the loop below links
        // both kinds; the owner path "$" gives errors such as "$.anyStateTransitions[0]".
        var any = Transitions(path, json, "anyStateTransitions", "$", byHash, isAnyState: true, pending);
        // Linking waits until here because a state may lead to one written later: with states Idle
        // and Run, Idle's transition to Run is read before Run exists.
        foreach (var (transition, at) in pending)
            transition.DestinationState = states.FirstOrDefault(s => s.Name == transition.Destination)
                ?? throw new InvalidDataException($"{path} at {at}.to: there is no state '{transition.Destination}'.");

        var defaultName = JsonReading.Text(path, json, "defaultState");
        // Only an absent "defaultState" falls back to the first state in file order; a name that
        // matches no state is an error, so a misspelling does not quietly start elsewhere.
        var defaultState = defaultName is null ? states[0] : states.FirstOrDefault(s => s.Name == defaultName)
            ?? throw new InvalidDataException($"{path} at $.defaultState: there is no state '{defaultName}'.");
        // Without a "name" the controller takes its file's: "Props/Door.controller" gives "Door".
        return new AnimatorController(JsonReading.Text(path, json, "name") ?? ContentPath.FileName(path), parameters, states, defaultState, any);
    }

    /// <summary>
    /// Reads the parameters in file order; a missing list gives an empty one, after which any
    /// condition fails because it has no parameter to name. Duplicates are left for Decode to find.
    /// </summary>
    private static List<AnimatorControllerParameter> Parameters(string path, JsonElement json)
    {
        var list = new List<AnimatorControllerParameter>();
        if (!json.TryGetProperty("parameters", out var parametersJson))
            return list;
        if (parametersJson.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{path} at $.parameters: expected a list of parameters.");
        var i = 0;
        foreach (var p in parametersJson.EnumerateArray())
        {
            var at = $"$.parameters[{i++}]";
            if (p.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{path} at {at}: a parameter is {{\"name\", \"type\", \"default\"}}.");
            JsonReading.CheckKeys(path, p, "name", "type", "default");
            var name = JsonReading.Text(path, p, "name");
            if (string.IsNullOrEmpty(name))
                throw new InvalidDataException($"{path} at {at}.name: a parameter needs a name.");
            var typeName = JsonReading.Text(path, p, "type");
            // Enum.TryParse also accepts numbers, so "1" could pass as a defined value; the
            // int.TryParse test refuses that, and IsDefined refuses values outside the enum. A
            // missing type fails the parse as well.
            if (!Enum.TryParse<AnimatorControllerParameterType>(typeName, ignoreCase: false, out var type) || !Enum.IsDefined(type) || int.TryParse(typeName, out _))
                throw new InvalidDataException($"{path} at {at}.type: '{typeName}' is not a parameter type (Trigger, Bool, Int, Float).");
            // The type decides how "default" is read and which field takes it; when absent it is 0
            // for numbers and false for a Bool. A trigger refuses the key whatever its value.
            var parameter = type switch
            {
                AnimatorControllerParameterType.Float => new AnimatorControllerParameter(name, type, DefaultFloat: JsonReading.Number(path, p, "default", 0f)),
                AnimatorControllerParameterType.Int => new AnimatorControllerParameter(name, type, DefaultInt: JsonReading.Integer(path, p, "default", 0)),
                AnimatorControllerParameterType.Bool => new AnimatorControllerParameter(name, type, DefaultBool: Bool(path, p, "default", $"{at}.default")),
                _ => p.TryGetProperty("default", out _)
                    ? throw new InvalidDataException($"{path} at {at}.default: a trigger starts unset and takes no default.")
                    : new AnimatorControllerParameter(name, type),
            };
            list.Add(parameter);
        }
        return list;
    }

    /// <summary>
    /// Reads one list of transitions, from a state or from the root, and adds each to the returned
    /// list and to the caller's pending list. Both hold the same object, so setting the destination
    /// later through pending also completes the one its state holds. A missing key gives an empty
    /// list.
    /// </summary>
    private static List<AnimatorStateTransition> Transitions(string path, JsonElement owner, string key, string ownerAt, Dictionary<int, AnimatorControllerParameter> parameters, bool isAnyState, List<(AnimatorStateTransition, string)> pending)
    {
        var list = new List<AnimatorStateTransition>();
        if (!owner.TryGetProperty(key, out var array))
            return list;
        if (array.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{path} at {ownerAt}.{key}: expected a list of transitions.");
        var i = 0;
        foreach (var t in array.EnumerateArray())
        {
            var at = $"{ownerAt}.{key}[{i++}]";
            if (t.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{path} at {at}: a transition is an object with \"to\".");
            JsonReading.CheckKeys(path, t, "to", "conditions", "exitTime", "duration", "offset", "canTransitionToSelf");
            var to = JsonReading.Text(path, t, "to") ?? throw new InvalidDataException($"{path} at {at}.to: name the state the transition goes to.");
            var conditions = Conditions(path, t, at, parameters);
            // The presence of the key is what makes the transition wait, so "exitTime": 0 still
            // counts as having one.
            var hasExitTime = t.TryGetProperty("exitTime", out _);
            if (!hasExitTime && conditions.Count == 0)
                throw new InvalidDataException($"{path} at {at}: a transition needs conditions or an exit time, or it would be taken every frame.");
            var duration = JsonReading.Number(path, t, "duration", DefaultDuration);
            // Written as a negated comparison so that NaN, for which >= is false, is refused along
            // with negative numbers; 0 is allowed.
            if (!(duration >= 0f))
                throw new InvalidDataException($"{path} at {at}.duration: a crossfade lasts 0 seconds or more.");
            // The exit time falls back to 1 only when the key is absent, and then hasExitTime is
            // false too.
            var transition = new AnimatorStateTransition(to, conditions, hasExitTime, JsonReading.Number(path, t, "exitTime", 1f), duration,
                JsonReading.Number(path, t, "offset", 0f), Bool(path, t, "canTransitionToSelf", $"{at}.canTransitionToSelf", fallback: true)) { IsAnyState = isAnyState };
            list.Add(transition);
            pending.Add((transition, at));
        }
        return list;
    }

    /// <summary>
    /// Reads the conditions of one transition, checking each against the declared parameters. An
    /// empty or missing list is returned as empty; the caller accepts that only when there is an
    /// exit time.
    /// </summary>
    private static List<AnimatorCondition> Conditions(string path, JsonElement transition, string at, Dictionary<int, AnimatorControllerParameter> parameters)
    {
        var list = new List<AnimatorCondition>();
        if (!transition.TryGetProperty("conditions", out var array))
            return list;
        if (array.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{path} at {at}.conditions: expected a list of conditions.");
        var i = 0;
        foreach (var c in array.EnumerateArray())
        {
            var cat = $"{at}.conditions[{i++}]";
            if (c.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{path} at {cat}: a condition is {{\"parameter\", \"mode\", \"threshold\"}}.");
            JsonReading.CheckKeys(path, c, "parameter", "mode", "threshold");
            var name = JsonReading.Text(path, c, "parameter") ?? throw new InvalidDataException($"{path} at {cat}.parameter: name the parameter tested.");
            // The name must go through the same hash that keys the dictionary, that of the
            // parameter's NameHash.
            if (!parameters.TryGetValue(Animator.StringToHash(name), out var parameter))
                throw new InvalidDataException($"{path} at {cat}.parameter: there is no parameter '{name}'.");
            // A Trigger or Bool condition may leave out the mode and means "If". For Int and Float
            // there is no default: the null name fails the parse below and is reported.
            var modeName = JsonReading.Text(path, c, "mode") ?? (parameter.Type is AnimatorControllerParameterType.Trigger or AnimatorControllerParameterType.Bool ? "If" : null);
            if (!Enum.TryParse<AnimatorConditionMode>(modeName, ignoreCase: false, out var mode) || !Enum.IsDefined(mode) || int.TryParse(modeName, out _))
                throw new InvalidDataException($"{path} at {cat}.mode: '{modeName}' is not a condition (If, IfNot, Greater, Less, Equals, NotEqual).");
            // The mode must suit the parameter's type. Equals and NotEqual are for Int only, so a
            // Float tested with Equals is refused, and so is a Trigger tested with IfNot.
            var fits = parameter.Type switch
            {
                AnimatorControllerParameterType.Trigger => mode == AnimatorConditionMode.If,
                AnimatorControllerParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                AnimatorControllerParameterType.Int => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
                _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
            };
            if (!fits)
                throw new InvalidDataException($"{path} at {cat}.mode: {mode} does not test a {parameter.Type} parameter ('{name}').");
            list.Add(new AnimatorCondition(mode, name, JsonReading.Number(path, c, "threshold", 0f)));
        }
        return list;
    }

    /// <summary>
    /// Binds a state's behaviours into plans rather than objects, with their types in a second
    /// list; the two are filled together, so the same index in both means the same behaviour.
    /// </summary>
    private static (List<ValuePlan> Plans, List<Type> Types) Behaviours(string path, JsonElement state, string at, ValueBinder binder, ContentReport report)
    {
        var plans = new List<ValuePlan>();
        var types = new List<Type>();
        if (!state.TryGetProperty("behaviours", out var array))
            return (plans, types);
        if (array.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{path} at {at}.behaviours: expected a list of behaviours, each {{\"$type\": ..., fields}}.");
        var i = 0;
        foreach (var b in array.EnumerateArray())
        {
            var bat = $"{at}.behaviours[{i++}]";
            if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("$type", out _))
                throw new InvalidDataException($"{path} at {bat}: a behaviour names its type with \"$type\".");
            // The report is shared by all states of the file, so the count before binding shows
            // which errors belong to this behaviour.
            var before = report.Errors.Count;
            // Success from TryBind is not enough: an error added to the report during the bind
            // refuses the behaviour too, as does a plan that is not a record.
            if (!binder.TryBind(b, typeof(StateMachineBehaviour), bat, out var plan) || report.Errors.Count > before || plan is not RecordPlan record)
            {
                // The first error of this bind is the one thrown; the general message covers a
                // bind that failed without reporting anything.
                var error = report.Errors.Count > before ? report.Errors[before] : new ContentError(path, bat, "the behaviour could not be made.");
                throw new InvalidDataException(error.ToString());
            }
            plans.Add(record);
            types.Add(record.Type);
        }
        return (plans, types);
    }

    /// <summary>
    /// Takes the full JSON path of the value in "at", since the key alone would not say which
    /// parameter or transition is wrong.
    /// </summary>
    private static bool Bool(string path, JsonElement json, string key, string at, bool fallback = false)
    {
        if (!json.TryGetProperty(key, out var value))
            return fallback;
        // Only the JSON literals true and false pass; "true" in quotes, 1 and null throw.
        return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw new InvalidDataException($"{path} at {at}: expected true or false.");
    }
}
