/*
 * Fixes what the JSON parser accepts, what it repairs and which messages it raises, and how a tree
 * is written back as text. Most tests send literal text through Parse, and RoundTrip adds the
 * writer to it. A PropertyTree keeps leaves and subtrees in separate maps, so the leaves of a
 * level are written before its subtrees, even in an array. The remaining tests call the helpers
 * for number checking, escaping and pretty printing directly. The environment collects logged
 * errors, which one test reads.
 */
using Framework.Tests.Core;
using Veltrane;
using Veltrane.Serialization.Json;
using JsonFacade = Veltrane.Serialization.Json.Json;

namespace Framework.Tests.Json;

[Collection("Engine")]
public sealed class JsonTextTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    /// <summary>
    /// Starts at index 0 and drops the end position; the test that needs that position calls the
    /// parser itself.
    /// </summary>
    private static PropertyTree Parse(string? text) => JsonParser.ParseJsonToPropertyTree(text, 0, out _);

    private static string RoundTrip(string text) => JsonParser.GetJsonFromPropertyTree(Parse(text));

    [Theory]
    [InlineData("{}", "{}")]
    [InlineData("[]", "[]")]
    [InlineData("[ ]", "[]")]
    [InlineData("\uFEFF {\"a\":1}\n\t ", "{\"a\":1}")]
    [InlineData("[1,2]", "[1,2]")]
    [InlineData("[1,{\"a\":2},3]", "[1,3,{\"a\":2}]")]
    [InlineData("{\"b\":{},\"a\":1}", "{\"a\":1,\"b\":{}}")]
    [InlineData("{\"n\":-0.5e+3,\"t\":true,\"f\":false,\"z\":null}", "{\"n\":-0.5e+3,\"t\":true,\"f\":false,\"z\":null}")]
    [InlineData("{\"s\":\"\\u00e9\\n\"}", "{\"s\":\"é\\n\"}")]
    [InlineData("{\"k\\u2028\":\"\\/x\"}", "{\"k\\u2028\":\"/x\"}")]
    [InlineData("{\"a\":1,}", "{\"a\":1}")]
    [InlineData("{\"a\" : [ [ ] , { } ]}", "{\"a\":[[],{}]}")]
    [InlineData("\"lone\"", "{}")]
    [InlineData("", "{}")]
    [InlineData("   ", "{}")]
    [InlineData("{\"q\":\"say \\\"hi\\\" \\\\ \\b\\f\\r\\t\"}", "{\"q\":\"say \\\"hi\\\" \\\\ \\b\\f\\r\\t\"}")]
    [InlineData("{\"u\":\"\\ud83d\\ude00\"}", "{\"u\":\"\U0001F600\"}")]
    public void Text_round_trips_through_the_tree(string input, string expected) => Assert.Equal(expected, RoundTrip(input));

    [Fact]
    public void Scalars_keep_their_kind_and_text()
    {
        // The trailing zero in 1.50 would be lost if the number passed through a double, so this
        // shows that the leaf keeps its source text.
        var tree = Parse("{\"s\":\"1\",\"n\":1.50,\"b\":true,\"z\":null,\"a\":[1,\"x\"]}");

        Assert.Equal(JsonObjectType.String, Leaf(tree, "s").ObjectType);
        Assert.Equal(("1.50", JsonObjectType.Number), (Leaf(tree, "n").Value, Leaf(tree, "n").ObjectType));
        Assert.Equal(JsonObjectType.Boolean, Leaf(tree, "b").ObjectType);
        Assert.Equal(JsonObjectType.Null, Leaf(tree, "z").ObjectType);
        var array = tree.GetPropertyTree("a")!;
        // An array is a tree too: this flag tells it from an object, and its elements sit under
        // the text keys "0", "1" and so on.
        Assert.True(array.HasSequentialLayout);
        Assert.Equal(["0", "1"], array.Properties.Keys);
        Assert.Equal("x", array.GetProperty("1")!.Value);
    }

    [Fact]
    public void An_unquoted_word_is_read_as_text_with_one_logged_error_and_written_back_quoted()
    {
        var tree = Parse("{\"a\":abc}");

        Assert.Equal("abc", tree.GetProperty("a")!.Value);
        // The parse goes on after the bad word, so the log is the one sign of it. Single also
        // fails if the same error is logged twice.
        Assert.Single(env.Errors, e => e == "The value abc is not a proper unescaped value in JSON. This will throw exceptions in future updates");
        Assert.Equal("{\"a\":\"abc\"}", JsonParser.GetJsonFromPropertyTree(tree));
    }

    /// <summary>
    /// Each row pairs an input with a part of the expected message. The position is the zero-based
    /// index of the offending character: in {"":1} it is 3, the colon, because an empty key counts
    /// as none. When the text ends too early it is the length, 6 for {"a":1. A trailing comma is
    /// refused in an array, although an object may have one.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{:1}", "JSON error at '1' '{:1}': Read a ':' character, but there is no key before it." },
        { ":", "JSON error at '0' ':': Read a ':' character, but there is no key before it." },
        { "{\"\":1}", "JSON error at '3' '{\"\":1}': Read a ':' character, but there is no key before it." },
        { "{\"a\":1 \"b\":2}", "JSON error at '7' '{\"a\":1 \"b\":2}': Read a '\"' character, but currently parsing unenquoted value, this is not allowed!" },
        { "abc", "JSON error at '0' 'abc': Read 'a' character, but because currently not parsing neither key, nor value, this is not allowed." },
        { "{\"a\":\"\\x\"}", "The incoming character 'x' (120) is not a valid escaped character!" },
        { "{\"a\":\"\\u12G4\"}", "The incoming unicode sequence '0x12G4' can not be parsed to an integer!" },
        { "[\"\\u12", "The incoming unicode sequence '0x12' can not be parsed to an integer!" },
        { "{\"a\":1", "JSON error at '6' '{\"a\":1': The JSON text ends before the document is complete." },
        { "[1,2", "The JSON text ends before the document is complete." },
        { "{\"a\":\"x", "The JSON text ends before the document is complete." },
        { "{\"a\":1} x", "JSON error at '8' '{\"a\":1} x': Unexpected text after the end of the JSON document." },
        { "[1]]", "Unexpected text after the end of the JSON document." },
        { "{\"a\":}", "Read a '}' character, but there is no value before it." },
        { "{\"a\":,\"b\":1}", "Read a ',' character, but there is no value before it." },
        { "[1,]", "Read a ']' character, but there is no value before it." },
        { "[,1]", "Read a ',' character, but there is no value before it." },
        { "{\"a\":1,\"a\":2}", "The key 'a' occurs twice in one object." },
        { "{\"a\":1,\"a\":{}}", "The key 'a' occurs twice in one object." },
        { "{\"a\":{},\"a\":1}", "The key 'a' occurs twice in one object." },
        { "{\"a\"}", "Read '}' character, but because currently not parsing neither key, nor value" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_text_raises_the_format_error_with_position_and_context(string input, string message)
    {
        var error = Assert.Throws<InvalidJsonFormatException>(() => Parse(input));
        // Two rows, the one for abc and the last, write "Read '" without the article that the
        // parser's message has, so it is put in before comparing. Rows that already read "Read a
        // '" are unchanged.
        Assert.Contains(message.Replace("Read '", "Read a '"), error.Message);
    }

    [Fact]
    public void Error_context_is_ten_characters_before_and_thirty_in_all()
    {
        // Long enough on both sides that the context is not cut short. The parser stops at the
        // quote opening "r", index 27, so the context runs from index 17 through 46.
        var text = "{\"abcdefghijklmnop\":1, \"q\" \"r\", \"s\":2, \"t\":3, \"uvwxyz\":4}";

        var error = Assert.Throws<InvalidJsonFormatException>(() => Parse(text));

        var position = text.IndexOf("\"r\"", StringComparison.Ordinal);
        Assert.StartsWith($"JSON error at '{position}' '{text.Substring(position - 10, 30)}'", error.Message);
    }

    [Fact]
    public void Nesting_deeper_than_512_levels_is_refused_without_overflowing_the_stack()
    {
        // Exactly 512 brackets must still pass, which makes the limit inclusive. A parser that
        // recursed through 100,000 levels could overflow the stack, and that ends the whole test
        // process instead of failing one test.
        var ok = new string('[', 512) + new string(']', 512);
        var deep = new string('[', 100_000) + new string(']', 100_000);

        Assert.Equal(ok, RoundTrip(ok));
        var error = Assert.Throws<InvalidJsonFormatException>(() => Parse(deep));
        Assert.Contains("Nesting deeper than 512 levels is not supported.", error.Message);
    }

    [Fact]
    public void Parsing_from_inside_an_array_reports_the_closing_bracket()
    {
        const string text = "x[1,2] tail";

        // Index 2 is just after the opening bracket, yet the result is still an array. The end is
        // the index of the closing bracket, 5, and the text behind it raises no error, unlike in a
        // parse from 0.
        var tree = JsonParser.ParseJsonToPropertyTree(text, 2, out var end);

        Assert.True(tree.HasSequentialLayout);
        Assert.Equal(2, tree.Properties.Count);
        Assert.Equal(5, end);
    }

    /// <summary>
    /// The refused rows are mostly forms that .NET number parsing accepts, such as 01, 1., +1, .5
    /// and a leading blank, so double.TryParse cannot stand in for this check. Null gives false and
    /// no exception.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("-0.5e+3", true)]
    [InlineData("12E7", true)]
    [InlineData("01", false)]
    [InlineData("1.", false)]
    [InlineData("+1", false)]
    [InlineData(".5", false)]
    [InlineData("1e", false)]
    [InlineData("1e+", false)]
    [InlineData("-", false)]
    [InlineData(" 1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Numbers_follow_the_json_grammar(string? text, bool valid) => Assert.Equal(valid, JsonUtility.IsValidJsonNumber(text));

    /// <summary>
    /// Quotes, backslashes, control characters and a set of invisible characters are escaped, while
    /// a slash stays bare. In the last row U+2030 comes directly after the escaped U+202F and must
    /// stay as it is, which marks the end of that range. Null gives empty text.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("plain / text", "plain / text")]
    [InlineData("q\"b\\", "q\\\"b\\\\")]
    [InlineData("\b\f\n\r\t", "\\b\\f\\n\\r\\t")]
    [InlineData("\u0001\u007f\u009f\u00ad\u0600\u070f\u17b5\u200c\u2028\u202f\u2060\ufeff\ufff0\uffff", "\\u0001\\u007f\\u009f\\u00ad\\u0600\\u070f\\u17b5\\u200c\\u2028\\u202f\\u2060\\ufeff\\ufff0\\uffff")]
    [InlineData("é\u00a0\u2030", "é\u00a0\u2030")]
    public void Escaping_follows_the_table(string? text, string expected) => Assert.Equal(expected, JsonFacade.Escape(text));

    [Fact]
    public void A_leaf_whose_text_no_longer_fits_its_kind_is_written_quoted()
    {
        var tree = Parse("{\"n\":1}");
        // The leaf was parsed as a number, and writing this text bare would produce invalid JSON,
        // so the writer has to check the text and not trust the kind.
        tree.GetProperty("n")!.Value = "not a number";
        // A null value set this way is written as an empty string, not as the literal null.
        tree.AddProperty("plain", (string?)null);

        Assert.Equal("{\"n\":\"not a number\",\"plain\":\"\"}", JsonParser.GetJsonFromPropertyTree(tree));
    }

    [Fact]
    public void Pretty_printing_breaks_lines_outside_strings_only()
    {
        var pretty = JsonUtility.PrettyPrintJson("{\"a\":[1,2],\"b\":\"x,y\"}");

        Assert.Equal(["{", "\t\"a\": [", "\t\t1,", "\t\t2", "\t],", "\t\"b\": \"x,y\"", "}"], pretty.Split('\n'));
        // An empty object is not kept on one line: its braces enclose a line with just the indent.
        Assert.Equal("{\n\t\n}", JsonUtility.PrettyPrintJson("{}"));
        // An escaped quote must not end the string, so the brace in the key causes no line break.
        // An escaped backslash must not hide the closing quote after it, so the final brace does
        // cause one.
        Assert.Equal("{\n\t\"k\\\"{\": \"v\\\\\"\n}", JsonUtility.PrettyPrintJson("{\"k\\\"{\":\"v\\\\\"}"));
    }

    [Fact]
    public void Container_operations_are_not_supported()
    {
        // The input is valid JSON, so the exception comes from the operation and not from the
        // text.
        Assert.Throws<NotSupportedException>(() => JsonFacade.GetContainerFromJson("{}"));
        Assert.Throws<NotSupportedException>(() => JsonParser.ParseJsonToContainer("{}", 0, out _));
    }

    /// <summary>
    /// IsType demands exactly JsonProperty, the class that carries ObjectType, so a missing leaf or
    /// one of another class fails here.
    /// </summary>
    private static JsonProperty Leaf(PropertyTree tree, string key) => Assert.IsType<JsonProperty>(tree.GetProperty(key));
}
