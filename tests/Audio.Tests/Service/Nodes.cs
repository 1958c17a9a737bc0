/*
 * Builds the JSON audio nodes that the service tests feed to their rig, by pasting fragments from
 * Sound and Group into Node. Values go in unescaped, and each extra fragment must bring its own
 * leading comma, because it lands right after the last property.
 */
namespace Audio.Tests.Service;

/// <summary>"audio" nodes for the service tests: sounds over the rig's short files.</summary>
internal static class Nodes
{
    public static string Sound(string key, string file, string type = "Sfx", string source = "Resources", string extra = "") =>
        $$"""{ "key": "{{key}}", "pathToAudioFile": "{{(source == "StreamingAssets" ? "Sounds/" + file + ".wav" : "Sounds/" + file)}}", "type": "{{type}}", "soundSource": "{{source}}" {{extra}} }""";

    public static string Node(string sounds, string groups = "", string extra = "") =>
        $$"""{ "soundsData": [ {{sounds}} ], "soundGroupsData": [ {{groups}} ] {{extra}} }""";

    public static string Group(string key, string sequence, bool loop, params string[] members) =>
        $$"""{ "groupKey": "{{key}}", "sequenceOfPlay": "{{sequence}}", "loop": {{(loop ? "true" : "false")}}, "soundsKeys": { "keys": [ {{string.Join(", ", members.Select(m => $"\"{m}\""))}} ] } }""";

    /// <summary>Three short effects, a long one, a music loop and a voice line.</summary>
    public static readonly string Standard = Node(string.Join(",",
        Sound("one", "one"), Sound("two", "two"), Sound("three", "three"),
        Sound("long", "long", extra: ", \"soundPlaybackData\": { \"defaultVolume\": 0.8 }"),
        Sound("music", "long", "Music", extra: ", \"soundPlaybackData\": { \"loop\": true }"),
        Sound("voice", "two", "Voice"),
        Sound("tagged", "long", extra: ", \"tag\": \"ui\"")));
}
