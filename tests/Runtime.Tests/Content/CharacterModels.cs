/*
 * Derives the repository and content folders from the test content root, then serves the models'
 * sorted names as theory rows and a model's glTF text as parsed JSON.
 */
using System.Text.Json;

namespace Runtime.Tests.Content;

/// <summary>Where the generated character models live, and what their glTF text says (the oracle the loader is checked against).</summary>
internal static class CharacterModels
{
    public const string Folder = "Resources/Addressables/Characters/Models";

    public static string Repository { get; } = Path.GetFullPath(Path.Combine(Fixtures.Fixture.ContentRoot, "..", "..", "..", ".."));

    public static string ContentRoot => Path.Combine(Repository, "content");

    public static string ModelFolder => Path.Combine(ContentRoot, Folder);

    /// <summary>
    /// Directory.GetFiles promises no order, so the ordinal sort keeps the rows stable across
    /// machines.
    /// </summary>
    public static string[] Names => Directory.GetFiles(ModelFolder, "*.gltf").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;

    public static TheoryData<string> All
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in Names)
                data.Add(name);
            return data;
        }
    }

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it stays readable on its own.
    /// </summary>
    public static JsonElement Json(string name) => JsonDocument.Parse(File.ReadAllBytes(Path.Combine(ModelFolder, name + ".gltf"))).RootElement.Clone();
}
