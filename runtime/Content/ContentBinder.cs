/*
 * Turns the JSON of one file into a tree of object plans; it creates no game objects. Bind checks
 * the header, then BindObject recurses through children and hands entries with a "template" key to
 * BindInstance, which copies the nested plan and changes the copy. Field values go to the shared
 * ValueBinder, which collects the references and assets it meets. Ids and references are checked
 * last, over the finished tree. Header faults throw, while most other faults go to the shared
 * report and binding carries on, so one pass can list many errors.
 */
using System.Numerics;
using System.Text.Json;
using Runtime.Scenes;

namespace Runtime.Content;

/// <summary>The bound objects of one file: the roots of a scene, or the one root of a template.</summary>
internal sealed record BoundContent(ContentKind Kind, string Path, IReadOnlyList<ObjectPlan> Roots, IReadOnlyList<object> Assets, IReadOnlyList<ContentError> Errors);

/// <summary>
/// Binds a parsed template or scene file into object plans: object properties, components through the type
/// registry (unknown types become placeholders), field values, nested template instances with their overrides,
/// and the check that every reference names an id of the file.
/// </summary>
internal sealed class ContentBinder
{
    /// <summary>
    /// These lists feed CheckKeys. A key that a bind method reads must also stand here, or each
    /// file that uses it gets an unknown key report.
    /// </summary>
    private static readonly string[] ObjectKeys = ["id", "name", "layer", "tag", "active", "transform", "rect", "components", "children"];
    private static readonly string[] InstanceKeys = ["template", "id", "name", "layer", "tag", "active", "transform", "rect", "components", "children", "overrides"];
    private static readonly string[] OverrideKeys = ["target", "name", "layer", "tag", "active", "transform", "rect", "components"];
    private static readonly string[] ComponentKeys = ["type", "id", "enabled", "fields"];
    /// <summary>
    /// There is no "id" here, because an overridden component keeps the id it has in the template.
    /// </summary>
    private static readonly string[] OverrideComponentKeys = ["type", "enabled", "fields"];

    private readonly ContentDocument document;
    private readonly ContentReport report;
    private readonly TypeRegistry registry;
    private readonly Layers layers;
    private readonly Func<string, string, string, Template?> loadNested;
    private readonly ValueBinder values;
    /// <summary>
    /// Compared by reference, so an asset reached both through a nested template and through a
    /// field is listed once.
    /// </summary>
    private readonly HashSet<object> assets = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Numbers the instances that have no usable id, so each gets its own prefix: #1/, then #2/.
    /// </summary>
    private int anonymous;

    public ContentBinder(ContentDocument document, ContentReport report, TypeRegistry registry, Layers layers,
        Func<string, Type, (object? Asset, string? Error)> loadAsset, Func<string, string, string, Template?> loadNested)
    {
        this.document = document;
        this.report = report;
        this.registry = registry;
        this.layers = layers;
        this.loadNested = loadNested;
        // Gets the same report, so field errors and structure errors land in one list.
        values = new ValueBinder(document.Location, report, registry, layers, loadAsset);
    }

    private string File => document.Location;

    /// <summary>Binds the file as <paramref name="expected"/>; throws <see cref="ContentException"/> when it is not one.</summary>
    public BoundContent Bind(ContentKind expected)
    {
        var root = document.Json.RootElement;
        // TryGetProperty throws on anything but an object, so this test has to come before the
        // reads below.
        if (root.ValueKind != JsonValueKind.Object)
            throw Fatal("$", "A content file is a JSON object with \"kind\" and its objects.");
        // A "kind" that is not text counts as missing, since GetString throws on numbers and
        // objects; the error below then says it found none.
        var kindText = root.TryGetProperty("kind", out var kind) && kind.ValueKind == JsonValueKind.String ? kind.GetString() : null;
        var expectedText = expected == ContentKind.Template ? "template" : "scene";
        if (kindText != expectedText)
            throw Fatal("$.kind", $"Expected \"kind\": \"{expectedText}\", found {(kindText is null ? "none" : $"\"{kindText}\"")}.");
        // A file without "format" is accepted; one that has it must give the number 1.
        if (root.TryGetProperty("format", out var format) && !(format.TryGetInt32(out var version) && version == 1))
            throw Fatal("$.format", $"Format {format.GetRawText()} is not one this build reads (1).");
        // Unknown keys are reported but do not stop the binding.
        foreach (var property in root.EnumerateObject())
            if (property.Name is not ("kind" or "format" or "root" or "objects"))
                report.Add(File, $"$.{property.Name}", $"Unknown key '{property.Name}'; a {expectedText} file has \"kind\", \"format\" and {(expected == ContentKind.Template ? "\"root\"" : "\"objects\"")}.");

        var roots = new List<ObjectPlan>();
        if (expected == ContentKind.Template)
        {
            if (!root.TryGetProperty("root", out var rootObject) || rootObject.ValueKind != JsonValueKind.Object)
                throw Fatal("$.root", "A template has one root object under \"root\".");
            // The root is known to be a JSON object here, so a null plan means it was a template
            // instance that could not be bound.
            var plan = BindObject(rootObject, "$.root") ?? throw Fatal("$.root", "The root object could not be read.");
            roots.Add(plan);
        }
        else if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array)
                throw Fatal("$.objects", "A scene lists its root objects in the array \"objects\".");
            var i = 0;
            foreach (var item in objects.EnumerateArray())
            {
                // An entry that fails is left out of the roots, but i still advances, so later
                // paths match the file: if entry 0 fails, the next is still $.objects[1].
                if (BindObject(item, $"$.objects[{i}]") is { } plan)
                    roots.Add(plan);
                i++;
            }
        }
        // Both checks wait until the whole tree is bound, because a field may refer to an object
        // that stands later in the file, and overrides and added children can bring in more ids.
        CheckIds(roots);
        CheckReferences(roots);
        // The ValueBinder fills its assets while fields are bound, so they are merged only now.
        // Those of nested templates were added in BindInstance.
        foreach (var asset in values.Assets)
            assets.Add(asset);
        return new BoundContent(expected, document.Path, roots, assets.ToArray(), report.Errors);
    }

    /// <summary>
    /// Returns null when the entry cannot become a plan, and the callers for lists then skip it.
    /// Children come back through here, so nesting has no special case.
    /// </summary>
    private ObjectPlan? BindObject(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            report.Add(File, path, $"Expected an object, found {ValueBinder.Describe(json)}.");
            return null;
        }
        // The presence of the key decides, whatever its value; BindInstance reports a value that
        // is not text.
        if (json.TryGetProperty("template", out _))
            return BindInstance(json, path);
        CheckKeys(json, path, ObjectKeys);
        // The name set here stays when the JSON gives none, or gives one that is not text.
        var plan = new ObjectPlan { Name = "GameObject", JsonPath = path };
        if (ReadId(json, path) is { } id)
            plan.Ids.Add(id);
        ApplyProperties(plan, json, path);
        if (json.TryGetProperty("components", out var components))
            plan.Components.AddRange(BindComponents(components, $"{path}.components"));
        if (json.TryGetProperty("children", out var children))
            plan.Children.AddRange(BindChildren(children, $"{path}.children"));
        return plan;
    }

    /// <summary>
    /// The order of the steps sets which value wins: the template's own, then the instance's
    /// properties, then its overrides.
    /// </summary>
    private ObjectPlan? BindInstance(JsonElement json, string path)
    {
        CheckKeys(json, path, InstanceKeys);
        var templatePath = json.GetProperty("template");
        if (templatePath.ValueKind != JsonValueKind.String)
        {
            report.Add(File, $"{path}.template", "\"template\" is the content path of the template to nest.");
            return null;
        }
        var nested = loadNested(templatePath.GetString()!, File, $"{path}.template");
        if (nested is null)
            return null;
        // The nested template's assets are passed on along with the template itself, so the bound
        // content lists what its nested parts use as well.
        foreach (var asset in nested.AssetList)
            assets.Add(asset);
        assets.Add(nested);
        var id = ReadId(json, path);
        // The prefix keeps the ids of two copies of one template apart: "handle" becomes
        // door1/handle in one and door2/handle in the other. ReadId refuses '/' and a leading '#',
        // so an id written in a file cannot clash with a prefixed one.
        var prefix = (id ?? $"#{++anonymous}") + "/";
        // Works on a copy, because the loaded template's plan must stay as it is for other
        // instances.
        var plan = nested.Root.Copy(prefix);
        // The instance's own id goes beside the prefixed ids of the template's root, so the file
        // can refer to the root by the short id.
        if (id is not null)
            plan.Ids.Insert(0, id);
        ApplyProperties(plan, json, path);
        // Overrides run before the instance's own components and children are added, so they can
        // only match what came from the template.
        if (json.TryGetProperty("overrides", out var overrides))
        {
            if (overrides.ValueKind != JsonValueKind.Array)
                report.Add(File, $"{path}.overrides", "\"overrides\" is a list of {\"target\": id, ...} entries.");
            else
            {
                var i = 0;
                foreach (var entry in overrides.EnumerateArray())
                    ApplyOverride(plan, prefix, entry, $"{path}.overrides[{i++}]");
            }
        }
        if (json.TryGetProperty("components", out var components))
            plan.Components.AddRange(BindComponents(components, $"{path}.components"));
        if (json.TryGetProperty("children", out var children))
            plan.Children.AddRange(BindChildren(children, $"{path}.children"));
        return plan;
    }

    /// <summary>
    /// Applies one entry to the object it targets. A bad target or component is reported and
    /// skipped, and the other entries still apply.
    /// </summary>
    private void ApplyOverride(ObjectPlan instance, string prefix, JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            report.Add(File, path, "An override is an object: {\"target\": id inside the template, ...}.");
            return;
        }
        CheckKeys(json, path, OverrideKeys);
        // An empty or missing target means the instance's root, so an override there replaces
        // properties set on the instance itself.
        var targetId = json.TryGetProperty("target", out var target) && target.ValueKind == JsonValueKind.String ? target.GetString()! : "";
        // The prefix is added here, so the file writes the id as it stands inside the template.
        // For an instance "house", the target "door/handle" looks for house/door/handle, which
        // reaches into a template nested in the template.
        var plan = targetId.Length == 0
            ? instance
            : instance.SelfAndDescendants().FirstOrDefault(p => p.Ids.Contains(prefix + targetId));
        if (plan is null)
        {
            report.Add(File, $"{path}.target", $"The template has no object with id '{targetId}'.");
            return;
        }
        ApplyProperties(plan, json, path);
        if (!json.TryGetProperty("components", out var components))
            return;
        if (components.ValueKind != JsonValueKind.Array)
        {
            report.Add(File, $"{path}.components", "\"components\" is a list of {\"type\": name, \"fields\": {...}} entries.");
            return;
        }
        var i = 0;
        foreach (var entry in components.EnumerateArray())
        {
            var entryPath = $"{path}.components[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                report.Add(File, entryPath, "A component override names the component's \"type\".");
                continue;
            }
            CheckKeys(entry, entryPath, OverrideComponentKeys);
            if (!registry.TryResolve(typeName.GetString(), typeof(Component), out var type, out var error))
            {
                report.Add(File, $"{entryPath}.type", error!);
                continue;
            }
            // Takes the first component that is of the named type or derives from it, so naming a
            // base type is enough; with two matches, the second cannot be reached.
            var index = plan.Components.FindIndex(c => type!.IsAssignableFrom(c.Type));
            if (index < 0)
            {
                report.Add(File, $"{entryPath}.type", $"Object '{plan.Name}' of the template has no {type!.FullName} to override.");
                continue;
            }
            var original = plan.Components[index];
            // A copied list, so the original component plan keeps its fields.
            var fields = original.Fields.ToList();
            // Fields are bound against the component's actual type rather than the named one, so
            // an override that names a base type can still set fields of the derived type. A field
            // already present is removed first, which leaves one plan per field.
            if (entry.TryGetProperty("fields", out var fieldsJson))
                foreach (var field in values.BindFields(fieldsJson, original.Type, typeof(Component), $"{entryPath}.fields"))
                {
                    fields.RemoveAll(f => f.Field == field.Field);
                    fields.Add(field);
                }
            // Replaces the entry at the same index, so component order is kept. An "enabled" that
            // is missing or not a boolean leaves the original flag.
            plan.Components[index] = new ComponentPlan
            {
                Type = original.Type,
                Id = original.Id,
                Enabled = entry.TryGetProperty("enabled", out var enabled) && enabled.ValueKind is JsonValueKind.True or JsonValueKind.False
                    ? enabled.GetBoolean() : original.Enabled,
                Fields = fields,
                Missing = original.Missing,
                JsonPath = original.JsonPath,
            };
        }
    }

    /// <summary>
    /// Runs lazily, so its errors are reported while the caller's AddRange enumerates it; calling
    /// it without enumerating would bind nothing.
    /// </summary>
    private IEnumerable<ObjectPlan> BindChildren(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            report.Add(File, path, "\"children\" is a list of objects.");
            yield break;
        }
        var i = 0;
        foreach (var child in json.EnumerateArray())
            if (BindObject(child, $"{path}[{i++}]") is { } plan)
                yield return plan;
    }

    /// <summary>
    /// Also lazy. Entries without a type name are dropped, while those whose type cannot be used
    /// still yield a placeholder, so their data is not lost.
    /// </summary>
    private IEnumerable<ComponentPlan> BindComponents(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            report.Add(File, path, "\"components\" is a list of {\"type\": name, \"fields\": {...}} entries.");
            yield break;
        }
        var i = 0;
        foreach (var entry in json.EnumerateArray())
        {
            var entryPath = $"{path}[{i++}]";
            if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                report.Add(File, entryPath, "A component is an object with its \"type\" name.");
                continue;
            }
            CheckKeys(entry, entryPath, ComponentKeys);
            var id = ReadId(entry, entryPath);
            // Only a literal false disables the component; a missing key leaves it enabled.
            var enabled = !entry.TryGetProperty("enabled", out var enabledJson) || enabledJson.ValueKind != JsonValueKind.False;
            var hasFields = entry.TryGetProperty("fields", out var fields);
            // Three cases lead to a placeholder: the name does not resolve, the type is abstract,
            // or it is a transform.
            if (!registry.TryResolve(typeName.GetString(), typeof(Component), out var type, out var error)
                || type!.IsAbstract || typeof(Transform).IsAssignableFrom(type))
            {
                // A failed lookup brings its own message. The other two cases come after a
                // successful lookup, so their text is filled in here.
                error ??= typeof(Transform).IsAssignableFrom(type) ? "The transform is written under \"transform\", not as a component." : $"{type!.FullName} is abstract.";
                report.Add(File, $"{entryPath}.type", $"{error} The component is kept as a placeholder.");
                // Keeps the written type name and the raw JSON of the fields, and the id too, so
                // the id still counts in the checks for duplicates and references.
                yield return new ComponentPlan
                {
                    Type = typeof(MissingComponent),
                    Id = id,
                    Enabled = enabled,
                    Missing = new MissingComponentInfo(typeName.GetString()!, File, entryPath, hasFields ? fields.GetRawText() : "{}"),
                    JsonPath = entryPath,
                };
                continue;
            }
            yield return new ComponentPlan
            {
                Type = type,
                Id = id,
                Enabled = enabled,
                Fields = hasFields ? values.BindFields(fields, type, typeof(Component), $"{entryPath}.fields") : new List<FieldPlan>(),
                JsonPath = entryPath,
            };
        }
    }

    /// <summary>Name, layer, tag, active flag and transform, where the JSON sets them.</summary>
    private void ApplyProperties(ObjectPlan plan, JsonElement json, string path)
    {
        // Each property is written only when its key is present and valid, so on an instance or
        // override the template's value stays otherwise.
        if (json.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String)
                plan.Name = name.GetString()!;
            else
                report.Add(File, $"{path}.name", "A name is text.");
        }
        if (json.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String)
                plan.Tag = tag.GetString()!;
            else
                report.Add(File, $"{path}.tag", "A tag is text.");
        }
        if (json.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
                plan.Active = active.GetBoolean();
            else
                report.Add(File, $"{path}.active", "\"active\" is true or false.");
        }
        if (json.TryGetProperty("layer", out var layer))
        {
            // A number must lie in 0 to 31: 31 is taken, while 32 becomes -1 and is reported. A
            // name goes through the layer table, where a negative result counts as unknown.
            var number = layer.ValueKind == JsonValueKind.String ? layers.NameToLayer(layer.GetString()!)
                : layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var n) && n is >= 0 and < 32 ? n : -1;
            if (number >= 0)
                plan.Layer = number;
            else
                report.Add(File, $"{path}.layer", $"{layer.GetRawText()} is not a layer (a layer name or a number 0-31).");
        }
        // Parts the JSON does not set are null in the plan passed to With, which tells them apart
        // from parts set to zero.
        if (json.TryGetProperty("transform", out var transform))
            plan.Transform = plan.Transform.With(ReadTransform(transform, $"{path}.transform"));
        if (json.TryGetProperty("rect", out var rect))
        {
            // The flag is set by the key alone, even when its value is bad. CheckReferences uses
            // it to accept references to types derived from Transform.
            plan.Rect = true;
            plan.Transform = plan.Transform.With(ReadRect(rect, $"{path}.rect"));
        }
    }

    private TransformPlan ReadTransform(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            report.Add(File, path, "A transform is {\"position\": [x, y, z], \"rotation\": [x, y, z] or [x, y, z, w], \"scale\": [x, y, z]}.");
            return new TransformPlan();
        }
        Vector3? position = null, euler = null, scale = null;
        Quaternion? rotation = null;
        foreach (var property in json.EnumerateObject())
        {
            var at = $"{path}.{property.Name}";
            switch (property.Name)
            {
                case "position":
                    position = ReadVector3(property.Value, at);
                    break;
                case "rotation":
                    // The count picks the meaning: three numbers are Euler angles, four a
                    // quaternion in x, y, z, w order. On any other count ReadNumbers reports and
                    // returns null, and both stay unset.
                    var numbers = ReadNumbers(property.Value, at, 3, 4);
                    if (numbers?.Length == 3)
                        euler = new Vector3(numbers[0], numbers[1], numbers[2]);
                    else if (numbers?.Length == 4)
                        rotation = new Quaternion(numbers[0], numbers[1], numbers[2], numbers[3]);
                    break;
                case "scale":
                    // One number scales all axes alike: 2 becomes (2, 2, 2).
                    scale = property.Value.ValueKind == JsonValueKind.Number ? new Vector3(property.Value.GetSingle()) : ReadVector3(property.Value, at);
                    break;
                default:
                    report.Add(File, at, $"Unknown transform key '{property.Name}' (position, rotation, scale).");
                    break;
            }
        }
        return new TransformPlan { Position = position, Euler = euler, Rotation = rotation, Scale = scale };
    }

    private TransformPlan ReadRect(JsonElement json, string path)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            report.Add(File, path, "A rect is {\"anchorMin\", \"anchorMax\", \"pivot\", \"anchoredPosition\", \"sizeDelta\"}, each [x, y].");
            return new TransformPlan();
        }
        Vector2? anchorMin = null, anchorMax = null, pivot = null, anchored = null, size = null;
        foreach (var property in json.EnumerateObject())
        {
            var at = $"{path}.{property.Name}";
            var numbers = ReadNumbers(property.Value, at, 2, 2);
            // A malformed value was reported by ReadNumbers and stays null here, so the other rect
            // parts are still read.
            var value = numbers is null ? (Vector2?)null : new Vector2(numbers[0], numbers[1]);
            switch (property.Name)
            {
                case "anchorMin": anchorMin = value; break;
                case "anchorMax": anchorMax = value; break;
                case "pivot": pivot = value; break;
                case "anchoredPosition": anchored = value; break;
                case "sizeDelta": size = value; break;
                default:
                    report.Add(File, at, $"Unknown rect key '{property.Name}' (anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta).");
                    break;
            }
        }
        return new TransformPlan { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, AnchoredPosition = anchored, SizeDelta = size };
    }

    private Vector3? ReadVector3(JsonElement json, string path) =>
        ReadNumbers(json, path, 3, 3) is { } n ? new Vector3(n[0], n[1], n[2]) : null;

    private float[]? ReadNumbers(JsonElement json, string path, int min, int max)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array, and the
        // elements are tested before GetSingle for the same reason. One element that is not a
        // number rejects the whole list.
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is var count && count >= min && count <= max
            && json.EnumerateArray().All(e => e.ValueKind == JsonValueKind.Number))
            return json.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        report.Add(File, path, min == max ? $"Expected a list of {min} numbers." : $"Expected a list of {min} to {max} numbers.");
        return null;
    }

    /// <summary>
    /// Returns null both for no id and for a refused one, so callers treat the entry as having
    /// none; only the refused one is reported.
    /// </summary>
    private string? ReadId(JsonElement json, string path)
    {
        if (!json.TryGetProperty("id", out var id))
            return null;
        var text = id.ValueKind == JsonValueKind.String ? id.GetString() : null;
        // '/' separates instance prefixes and '#' starts the generated ones, so allowing either
        // would let a written id match a prefixed id.
        if (string.IsNullOrEmpty(text) || text.Contains('/') || text.StartsWith('#'))
        {
            report.Add(File, $"{path}.id", "An id is non-empty text without '/' and not starting with '#'.");
            return null;
        }
        return text;
    }

    private void CheckKeys(JsonElement json, string path, string[] allowed)
    {
        foreach (var property in json.EnumerateObject())
            if (Array.IndexOf(allowed, property.Name) < 0)
                report.Add(File, $"{path}.{property.Name}", $"Unknown key '{property.Name}' (expected one of {string.Join(", ", allowed)}).");
    }

    /// <summary>
    /// Objects and components share one set of ids, so a component may not reuse an object's id.
    /// The first holder stays in the table, and each later use is reported with the path of the
    /// first.
    /// </summary>
    private void CheckIds(List<ObjectPlan> roots)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var plan in roots.SelectMany(r => r.SelfAndDescendants()))
        {
            foreach (var id in plan.Ids)
                if (!seen.TryAdd(id, plan.JsonPath))
                    report.Add(File, plan.JsonPath, $"Id '{id}' is used twice (also at {seen[id]}); references need one object per id.");
            foreach (var component in plan.Components)
                if (component.Id is { } cid && !seen.TryAdd(cid, component.JsonPath))
                    report.Add(File, component.JsonPath, $"Id '{cid}' is used twice (also at {seen[cid]}); references need one object per id.");
        }
    }

    /// <summary>
    /// Looks up each reference gathered while fields were bound, and reports those with no target
    /// or one of an unsuitable type. It changes no plan.
    /// </summary>
    private void CheckReferences(List<ObjectPlan> roots)
    {
        var objects = new Dictionary<string, ObjectPlan>(StringComparer.Ordinal);
        var components = new Dictionary<string, ComponentPlan>(StringComparer.Ordinal);
        foreach (var plan in roots.SelectMany(r => r.SelfAndDescendants()))
        {
            // TryAdd keeps the first holder of a repeated id, the same one CheckIds names, and
            // does not throw on the duplicate.
            foreach (var id in plan.Ids)
                objects.TryAdd(id, plan);
            foreach (var component in plan.Components)
                if (component.Id is { } cid)
                    components.TryAdd(cid, component);
        }
        foreach (var (reference, scope) in values.References)
        {
            // The scope goes in front of the id, so the key has to match a full id from the tables
            // above.
            var key = scope + reference.Id;
            // Components are looked up first. A match here settles the reference, whether or not
            // its type fits.
            if (components.TryGetValue(key, out var component))
            {
                if (!reference.Target.IsAssignableFrom(component.Type))
                    report.Add(reference.File, reference.JsonPath, $"Id '{reference.Id}' is a {component.Type.FullName}, which does not fit a {ValueBinder.Name(reference.Target)} field.");
                continue;
            }
            if (!objects.TryGetValue(key, out var target))
            {
                report.Add(reference.File, reference.JsonPath, $"No object or component of this file has id '{reference.Id}'.");
                continue;
            }
            // The id names an object, so the type to look for is the component type when the
            // reference gives one, and otherwise the type of the target.
            var wanted = reference.ComponentType ?? reference.Target;
            // Any object satisfies a GameObject, object or plain Transform reference. A type
            // derived from Transform needs a target with a rect, because transforms are not in its
            // component list.
            if (wanted == typeof(GameObject) || wanted == typeof(object) || typeof(Transform).IsAssignableFrom(wanted) && (wanted == typeof(Transform) || target.Rect))
                continue;
            // One component of the wanted type, or of a type derived from it, is enough.
            if (!target.Components.Any(c => wanted.IsAssignableFrom(c.Type)))
                report.Add(reference.File, reference.JsonPath, $"Object '{target.Name}' (id '{reference.Id}') has no {ValueBinder.Name(wanted)}.");
        }
    }

    /// <summary>
    /// Only builds the exception; callers write throw themselves, which lets it stand after ?? and
    /// tells the compiler that the path ends there.
    /// </summary>
    private ContentException Fatal(string path, string message) => new(new ContentError(File, path, message));
}
