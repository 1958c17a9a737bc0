/*
 * Guards the exported title data against the packed config.json, and the refusal keys of three
 * shop modules against its English texts. The first test re-exports the configuration in memory
 * and hands each record with its copy on disk to FirstDifference, which walks both JSON trees and
 * returns the path where they part. The chest test gathers chest ids from the exported records
 * through Collect and looks them up in the parsed catalogue. The unknown-field test pairs packed
 * nodes with their classes by reflection through FirstUnknownField. The two walkers return null
 * for a match, and small tests pin the paths they report.
 */
using System.Text.Json.Nodes;

namespace Game.Tests.Match;

/// <summary>The server's copy of the shared configuration records is the export of the game's packed nodes.</summary>
[ParallelSafe]
public sealed class TitleDataExportTests
{
    [Fact]
    public void Every_exported_record_on_disk_equals_the_export_of_the_packed_configuration()
    {
        var config = File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json"));
        var exported = TitleDataExport.Exporter.Export(config);
        // An export that yields no records would let the loop below pass without comparing
        // anything.
        Assert.NotEmpty(exported);
        foreach (var (name, text) in exported)
        {
            var path = Path.Combine(RepositoryContent.Root, "server", "title-data", name);
            Assert.True(File.Exists(path), $"{name} is missing: run `{TitleDataExport.Exporter.Command}`.");
            // The fresh export is the expected side and the file the actual one. Comparing parsed
            // trees means whitespace and member order cannot make a record stale, while array
            // order still counts.
            var difference = FirstDifference(JsonNode.Parse(text), JsonNode.Parse(File.ReadAllText(path)), "$");
            Assert.True(difference == null, $"{name} is stale at {difference}: run `{TitleDataExport.Exporter.Command}`.");
        }
    }

    [Fact]
    public void Every_chest_the_live_ops_records_grant_is_in_the_chest_catalogue_at_every_arena_level()
    {
        var folder = Path.Combine(RepositoryContent.Root, "server", "title-data");
        // The catalogue sits under its own key inside chests.json, so that inner node is taken out
        // and turned back into text for the parser.
        var catalogue = Server.Economy.ChestsCatalogue.Parse(
            JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "chests.json")))![Server.Economy.ChestsCatalogue.TitleDataKey]!.ToJsonString())!;
        // These are the levels the catalogue itself contains. A chest id that carries no level is
        // tried at all of them, so a level added for one chest must be added for the chests
        // granted without a level too.
        var levels = catalogue.Chests.Select(c => c.Level).Distinct().ToList();
        var named = new List<(string File, string Chest)>();
        foreach (var path in Directory.GetFiles(Path.Combine(folder, TitleDataExport.Exporter.Folder), "*.json"))
            Collect(JsonNode.Parse(File.ReadAllText(path)), Path.GetFileName(path), named);
        Assert.NotEmpty(named);
        foreach (var (file, chest) in named)
        {
            // An id without a level is opened at the player's arena level, so every level must have it.
            var (id, level) = Server.Economy.ChestsCatalogue.ParseId(chest, 0);
            foreach (var at in level == 0 ? levels : [level])
                Assert.True(catalogue.Find(id, at) != null, $"{file} grants the chest \"{chest}\", which chests.json lacks at level {at}.");
        }
    }

    /// <summary>The chest ids of "Chest" rewards ("name", "reward" in mystery tables, "rewardName" in deal candidates) and of the chest lists.</summary>
    private static void Collect(JsonNode? node, string file, List<(string, string)> named)
    {
        // The walk covers the whole tree because rewards can be nested at any depth. Scalars and
        // nulls match neither branch and end the recursion.
        if (node is JsonArray array)
        {
            foreach (var item in array)
                Collect(item, file, named);
        }
        else if (node is JsonObject obj)
        {
            // The object's members are still walked after its own chest is recorded, so rewards
            // nested inside a chest reward are found as well.
            if ((string?)obj["rewardType"] == "Chest")
                named.Add((file, (string?)obj["name"] ?? (string?)obj["reward"] ?? (string?)obj["rewardName"] ?? ""));
            foreach (var (key, value) in obj)
            {
                // The type tests matter: a videoChestId that is null, or a chest list that is not
                // an array, falls to the last branch and is walked as ordinary content.
                if (key is "videoChestId" && value is JsonValue single)
                    named.Add((file, (string?)single ?? ""));
                else if (key is "goldChests" or "mysteryChests" && value is JsonArray chests)
                    named.AddRange(chests.Select(c => (file, (string?)c ?? "")));
                else
                    Collect(value, file, named);
            }
        }
    }

    [Fact]
    public void Every_exported_node_in_the_packed_configuration_has_no_field_its_class_lacks()
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")))!;
        var types = TitleDataExport.Exporter.NodeTypes().ToList();
        Assert.NotEmpty(types);
        foreach (var type in types)
        {
            var key = ((Veltrane.ConfigNode)Activator.CreateInstance(type)!).Key;
            // This must come before the field check, because FirstUnknownField returns null for
            // anything that is not an object or array, and a missing node would pass as having no
            // unknown fields.
            Assert.True(config[key] is JsonObject, $"The packed configuration has no node \"{key}\".");
            Assert.Null(FirstUnknownField(config[key], type, key));
        }
    }

    [Fact]
    public void An_unknown_field_is_named_by_its_path()
    {
        var node = JsonNode.Parse("""{"googleSheetUrl": "", "dailyRewardsConfig": {"Days": 7, "Rewards": [{"Day": 0, "Rewad": {}}]}}""");
        // The walk passes Days and Day because the class has such fields, enters the array at
        // index 0 and stops at the misspelt "Rewad", whose name matches no field.
        Assert.Equal("n.dailyRewardsConfig.Rewards[0].Rewad", FirstUnknownField(node, typeof(Tarvik.Backend.DailyRewards.PlayFab.PlayFabDailyRewardsConfigNode), "n"));
    }

    /// <summary>The path of the first member of <paramref name="node"/> no field of <paramref name="type"/> reads; null when none.</summary>
    internal static string? FirstUnknownField(JsonNode? node, Type type, string path)
    {
        // A nullable struct has no fields named after the JSON members, so the fields are looked
        // up on the type it wraps.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (node is JsonArray array)
        {
            // The element type comes from the array type or from the first generic argument, as in
            // a list. For any other type it is null, the loop does not run and the array's
            // contents go unchecked.
            var element = type.IsArray ? type.GetElementType() : type.IsGenericType ? type.GetGenericArguments()[0] : null;
            for (var i = 0; element != null && i < array.Count; i++)
                if (FirstUnknownField(array[i], element, $"{path}[{i}]") is { } inner)
                    return inner;
            return null;
        }
        // Dictionaries name their own keys; the serialized dictionary keeps its own two lists.
        if (node is not JsonObject obj || type == typeof(object) || type.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>))
            || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Tarvik.Backend.SerializedDictionary<,>)))
            return null;
        foreach (var (name, value) in obj)
        {
            // The comparison is exact, so a member that differs from its field in letter case
            // alone is reported as unknown.
            var field = Fields(type).FirstOrDefault(f => f.Name == name);
            if (field is null)
                return path + "." + name;
            if (FirstUnknownField(value, field.FieldType, path + "." + name) is { } inner)
                return inner;
        }
        return null;
    }

    /// <summary>
    /// Walks up the base classes one at a time, because reflection on a derived type does not
    /// return the private fields its bases declare. The most derived class comes first, so its
    /// field wins when a base has one of the same name.
    /// </summary>
    private static IEnumerable<System.Reflection.FieldInfo> Fields(Type type)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                yield return field;
    }

    [Fact]
    public void A_changed_figure_is_named_by_its_path()
    {
        var a = JsonNode.Parse("""{"BattlePassConfig": {"maxTokens": 300, "seasonsRewardsData": [{"experienceNeeded": [0, 100]}]}}""");
        var b = JsonNode.Parse("""{"BattlePassConfig": {"maxTokens": 300, "seasonsRewardsData": [{"experienceNeeded": [0, 110]}]}}""");
        Assert.Equal("$.BattlePassConfig.seasonsRewardsData[0].experienceNeeded[1]", FirstDifference(a, b, "$"));
        Assert.Null(FirstDifference(a, a!.DeepClone(), "$"));
    }

    /// <summary>The JSON path of the first place where the two differ; null when equal.</summary>
    internal static string? FirstDifference(JsonNode? expected, JsonNode? actual, string path)
    {
        switch (expected)
        {
            // When the other side is not an object this case is skipped, and the default case
            // reports the path of the object itself. The array case works the same way.
            case JsonObject e when actual is JsonObject a:
                foreach (var (key, value) in e)
                {
                    // The indexer gives null both for a missing member and for a JSON null, so
                    // presence is tested first to tell the two apart.
                    if (!a.ContainsKey(key))
                        return path + "." + key;
                    if (FirstDifference(value, a[key], path + "." + key) is { } inner)
                        return inner;
                }
                // Members present on the actual side alone are looked for last, so a missing or
                // changed expected member is reported ahead of an extra one.
                return a.Select(p => p.Key).FirstOrDefault(k => !e.ContainsKey(k)) is { } extra ? path + "." + extra : null;
            case JsonArray e when actual is JsonArray a:
                // Running to the longer length turns a difference in size into a path: [1, 2]
                // against [1, 2, 3] agrees at 0 and 1 and is reported at [2].
                for (var i = 0; i < Math.Max(e.Count, a.Count); i++)
                {
                    if (i >= e.Count || i >= a.Count)
                        return $"{path}[{i}]";
                    if (FirstDifference(e[i], a[i], $"{path}[{i}]") is { } inner)
                        return inner;
                }
                return null;
            default:
                return JsonNode.DeepEquals(expected, actual) ? null : path;
        }
    }
}

/// <summary>A refusal reaches the player as a localization key, so each one the deals send has an English text.</summary>
[ParallelSafe]
public sealed class DealRefusalTextsTests
{
    /// <summary>
    /// Pairs a module with the number of refusal constants it declares. Adding or removing a
    /// refusal means changing its number here.
    /// </summary>
    public static TheoryData<Type, int> Modules => new()
    {
        { typeof(Server.Features.DailyDeals.DailyDealsModule), 9 },
        { typeof(Server.Features.FreeRewards.FreeRewardsModule), 4 },
        { typeof(Server.Features.LuckyWheel.LuckyWheelModule), 4 },
    };

    [Theory]
    [MemberData(nameof(Modules))]
    public void Every_refusal_of_the_shop_modules_has_an_english_text(Type module, int refusals)
    {
        var config = JsonNode.Parse(File.ReadAllText(Path.Combine(RepositoryContent.Root, "Resources", "Core", "config.json")))!;
        var english = config["localization"]!["languageTranslationsCollection"]!["english"]!.AsObject();
        // Takes the public string constants of the module, leaving out the two storage names and
        // those ending in "Source", which are not refusals. The wallet's shared refusal is
        // appended.
        var keys = module.GetFields()
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && !(f.Name is "StateKey" or "UserDataMemberName" || f.Name.EndsWith("Source", StringComparison.Ordinal)))
            .Select(f => (string)f.GetRawConstantValue()!).Append(Server.Economy.Wallet.NotEnoughCurrency).ToList();
        // The extra one is the wallet's key, so 9 refusals must give 10 keys. The exact count
        // makes a new string constant fail here until it is either counted or excluded by the
        // filter.
        Assert.Equal(refusals + 1, keys.Count);
        Assert.All(keys, key => Assert.True(english.ContainsKey(key), $"\"{key}\" has no English text."));
    }
}
