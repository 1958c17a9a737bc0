/*
 * Runs a table of named JSON texts through the framework's reader and compares each result as one
 * canonical string. Ours turns the reader's tree into that form, and Reference does the same for
 * the tree System.Text.Json builds. An entry in Departures decides a case first; otherwise the
 * first letter of its name does. In the canonical form object keys are sorted, a comma follows
 * every entry, and numbers carry a leading n, so {"id":0} becomes {"id":n0,}. A refused text
 * becomes the word error.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Framework.Tests.Core;
using Veltrane;
using Veltrane.Serialization.Json;

namespace Framework.Tests.Json.Corpus;

/// <summary>
/// The JSON test suite as an oracle: every y_ case gives the same tree as System.Text.Json, every n_ case the
/// reader's own error, and no case (i_ included) crashes. The table lists where this reader knowingly departs from
/// RFC 8259, with what it does instead.
/// </summary>
[Collection("Engine")]
public sealed class JsonTestSuiteTests : IDisposable
{
    /// <summary>
    /// Cannot be mistaken for a tree, because a canonical tree starts with a bracket or a brace.
    /// </summary>
    private const string Error = "error";
    private readonly CoreTestEnvironment env = new();

    public void Dispose() => env.Dispose();

    /// <summary>Case name -> the canonical tree it gives, or "error".</summary>
    private static readonly Dictionary<string, string> Departures = new()
    {
        // Unquoted words are read as text (with a logged error) rather than refused; stored data relies on it.
        { "n_array_a_invalid_utf8.json", "[\"a\\ufffd\",]" },
        { "n_array_invalid_utf8.json", "[\"\\ufffd\",]" },
        { "n_array_just_minus.json", "[\"-\",]" },
        { "n_array_star_inside.json", "[\"*\",]" },
        { "n_incomplete_false.json", "[\"fals\",]" },
        { "n_incomplete_null.json", "[\"nul\",]" },
        { "n_incomplete_true.json", "[\"tru\",]" },
        { "n_number_++.json", "[\"++1234\",]" },
        { "n_number_+1.json", "[\"+1\",]" },
        { "n_number_+Inf.json", "[\"+Inf\",]" },
        { "n_number_-01.json", "[\"-01\",]" },
        { "n_number_-1.0..json", "[\"-1.0.\",]" },
        { "n_number_-2..json", "[\"-2.\",]" },
        { "n_number_-NaN.json", "[\"-NaN\",]" },
        { "n_number_.-1.json", "[\".-1\",]" },
        { "n_number_.2e-3.json", "[\".2e-3\",]" },
        { "n_number_0.1.2.json", "[\"0.1.2\",]" },
        { "n_number_0.3e+.json", "[\"0.3e+\",]" },
        { "n_number_0.3e.json", "[\"0.3e\",]" },
        { "n_number_0.e1.json", "[\"0.e1\",]" },
        { "n_number_0_capital_E+.json", "[\"0E+\",]" },
        { "n_number_0_capital_E.json", "[\"0E\",]" },
        { "n_number_0e+.json", "[\"0e+\",]" },
        { "n_number_0e.json", "[\"0e\",]" },
        { "n_number_1.0e+.json", "[\"1.0e+\",]" },
        { "n_number_1.0e-.json", "[\"1.0e-\",]" },
        { "n_number_1.0e.json", "[\"1.0e\",]" },
        { "n_number_1eE2.json", "[\"1eE2\",]" },
        { "n_number_2.e+3.json", "[\"2.e+3\",]" },
        { "n_number_2.e-3.json", "[\"2.e-3\",]" },
        { "n_number_2.e3.json", "[\"2.e3\",]" },
        { "n_number_9.e+.json", "[\"9.e+\",]" },
        { "n_number_Inf.json", "[\"Inf\",]" },
        { "n_number_NaN.json", "[\"NaN\",]" },
        { "n_number_U+FF11_fullwidth_digit_one.json", "[\"\\uff11\",]" },
        { "n_number_expression.json", "[\"1+2\",]" },
        { "n_number_hex_1_digit.json", "[\"0x1\",]" },
        { "n_number_hex_2_digits.json", "[\"0x42\",]" },
        { "n_number_infinity.json", "[\"Infinity\",]" },
        { "n_number_invalid+-.json", "[\"0e+-1\",]" },
        { "n_number_invalid-negative-real.json", "[\"-123.123foo\",]" },
        { "n_number_invalid-utf-8-in-bigger-int.json", "[\"123\\ufffd\",]" },
        { "n_number_invalid-utf-8-in-exponent.json", "[\"1e1\\ufffd\",]" },
        { "n_number_invalid-utf-8-in-int.json", "[\"0\\ufffd\",]" },
        { "n_number_minus_infinity.json", "[\"-Infinity\",]" },
        { "n_number_minus_sign_with_trailing_garbage.json", "[\"-foo\",]" },
        { "n_number_neg_int_starting_with_zero.json", "[\"-012\",]" },
        { "n_number_neg_real_without_int_part.json", "[\"-.123\",]" },
        { "n_number_neg_with_garbage_at_end.json", "[\"-1x\",]" },
        { "n_number_real_garbage_after_e.json", "[\"1ea\",]" },
        { "n_number_real_with_invalid_utf8_after_e.json", "[\"1e\\ufffd\",]" },
        { "n_number_real_without_fractional_part.json", "[\"1.\",]" },
        { "n_number_starting_with_dot.json", "[\".123\",]" },
        { "n_number_with_alpha.json", "[\"1.2a-3\",]" },
        { "n_number_with_alpha_char.json", "[\"1.8011670033376514H-308\",]" },
        { "n_number_with_leading_zero.json", "[\"012\",]" },
        { "n_object_bad_value.json", "[\"x\",\"truth\",]" },
        { "n_string_accentuated_char_no_quotes.json", "[\"\\u00e9\",]" },
        { "n_string_no_quotes_with_bad_escape.json", "[\"\\u005cn\",]" },
        { "n_structure_U+2060_word_joined.json", "[\"\\u2060\",]" },
        { "n_structure_angle_bracket_null.json", "[\"<null>\",]" },
        { "n_structure_capitalized_True.json", "[\"True\",]" },
        { "n_structure_null-byte-outside-string.json", "[\"\\u0000\",]" },
        { "n_structure_whitespace_U+2060_word_joiner.json", "[\"\\u2060\",]" },
        // Control characters may stand unescaped inside strings, and any Unicode white space separates tokens.
        { "n_string_unescaped_ctrl_char.json", "[\"a\\u0000a\",]" },
        { "n_string_unescaped_newline.json", "[\"new\\u000aline\",]" },
        { "n_string_unescaped_tab.json", "[\"\\u0009\",]" },
        { "n_structure_whitespace_formfeed.json", "[]" },
        // An empty or blank text is an empty tree.
        { "n_single_space.json", "{}" },
        { "n_structure_UTF8_BOM_no_data.json", "{}" },
        { "n_structure_no_data.json", "{}" },
        // A document is an object or an array: a lone string gives an empty tree, any other lone scalar is refused.
        { "y_string_space.json", "{}" },
        { "y_structure_lonely_false.json", "error" },
        { "y_structure_lonely_int.json", "error" },
        { "y_structure_lonely_negative_real.json", "error" },
        { "y_structure_lonely_null.json", "error" },
        { "y_structure_lonely_string.json", "{}" },
        { "y_structure_lonely_true.json", "error" },
        { "y_structure_string_empty.json", "{}" },
        // Keys must be non-empty and unique; a trailing comma may close an object (not an array).
        { "n_object_lone_continuation_byte_in_key_and_trailing_comma.json", "{\"\\ufffd\":\"0\",}" },
        { "n_object_trailing_comma.json", "{\"id\":n0,}" },
        { "y_object_empty_key.json", "error" },
        { "y_object_duplicated_key.json", Error },
        { "y_object_duplicated_key_and_value.json", Error },
    };

    /// <summary>
    /// The names alone are the theory data, so each case is listed under a short name and its input
    /// is looked up inside the test.
    /// </summary>
    public static TheoryData<string> CaseNames => new(JsonTestSuiteCases.Parsing.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Case_gives_the_expected_result(string name)
    {
        // Single also fails the test when two cases share a name, which would otherwise hide one
        // of them.
        var input = JsonTestSuiteCases.Parsing.Single(c => c.Name == name).Input;
        var ours = Ours(input);

        // The table goes before the naming rule and can reverse it: y_structure_lonely_int has to
        // be refused, while n_number_-01 has to give the text "-01" in an array. When the reader's
        // behaviour changes on purpose, its entry has to change too.
        if (Departures.TryGetValue(name, out var expected))
        {
            Assert.Equal(expected, ours);
            return;
        }
        switch (name[0])
        {
            case 'y':
                // The expected tree is computed here, so an accepted case needs no hand-written
                // result.
                Assert.Equal(Reference(input), ours);
                break;
            case 'n':
                Assert.Equal(Error, ours);
                break;
            default:
                // Implementation-defined: accepted or refused, but never anything but the reader's own error.
                Assert.NotNull(ours);
                break;
        }
    }

    /// <summary>
    /// Gives the canonical text of the reader's tree, or the error word if the reader refuses the
    /// input.
    /// </summary>
    private static string Ours(string input)
    {
        PropertyTree tree;
        try
        {
            tree = JsonParser.ParseJsonToPropertyTree(input, 0, out _);
        }
        catch (InvalidJsonFormatException)
        {
            return Error;
        }
        var builder = new StringBuilder();
        Canonical(tree, builder);
        return builder.ToString();
    }

    /// <summary>
    /// Called for accepted cases without a table entry, so System.Text.Json has to be able to parse
    /// them; an exception here fails the test.
    /// </summary>
    private static string Reference(string input)
    {
        // The default limit of 64 levels is raised so that deeply nested cases can still be
        // parsed.
        var node = JsonNode.Parse(input, documentOptions: new JsonDocumentOptions { MaxDepth = 1024 });
        var builder = new StringBuilder();
        Canonical(node, builder);
        return builder.ToString();
    }

    /// <summary>
    /// Writes a tree recursively. It must follow the same layout rules as the JsonNode overload
    /// below, since the two results are compared character by character.
    /// </summary>
    private static void Canonical(PropertyTree tree, StringBuilder builder)
    {
        // Leaves and subtrees sit in two separate collections, so they are merged into one list
        // with exactly one of Leaf and Tree set. For [1,[2],3] the leaves hold keys 0 and 2 and
        // the subtree key 1, and only the sort restores the order.
        var entries = tree.Properties.Select(p => (p.Key, Leaf: (SmartProperty<string?>?)p.Value, Tree: (PropertyTree?)null))
            .Concat(tree.PropertyTrees.Select(t => (t.Key, Leaf: (SmartProperty<string?>?)null, Tree: (PropertyTree?)t.Value)));
        // Array keys are indexes kept as text and must be compared as numbers, because as text
        // "10" would sort before "2". Object keys are sorted by code unit, just as on the
        // reference side.
        var ordered = tree.HasSequentialLayout
            ? entries.OrderBy(e => int.Parse(e.Key, System.Globalization.CultureInfo.InvariantCulture)).ToList()
            : entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
        // The layout flag also tells an empty array from an empty object, since neither has
        // entries to show the difference.
        builder.Append(tree.HasSequentialLayout ? '[' : '{');
        foreach (var (key, leaf, child) in ordered)
        {
            // Indexes are left out for arrays; the position already says the same.
            if (!tree.HasSequentialLayout)
                builder.Append(Quote(key)).Append(':');
            // The n keeps the number 1 apart from the text "1". Numbers are compared by their
            // source text, so 1.0 and 1.00 would differ. Other kinds are written as stored and
            // have to match the bare words true, false and null.
            if (child is not null)
                Canonical(child, builder);
            else
                builder.Append(((Veltrane.Serialization.Json.JsonProperty)leaf!).ObjectType switch
                {
                    JsonObjectType.String => Quote(leaf!.Value!),
                    JsonObjectType.Number => "n" + leaf!.Value,
                    _ => leaf!.Value,
                });
            // Written after the last entry too, which spares the code a special case; the expected
            // strings in the table end the same way.
            builder.Append(',');
        }
        builder.Append(tree.HasSequentialLayout ? ']' : '}');
    }

    /// <summary>
    /// The reference counterpart of the overload above, working on the System.Text.Json tree.
    /// </summary>
    private static void Canonical(JsonNode? node, StringBuilder builder)
    {
        switch (node)
        {
            // JsonNode represents a JSON null as a null reference, both for the whole document and
            // for members.
            case null:
                builder.Append("null");
                break;
            case JsonObject obj:
                builder.Append('{');
                // Sorting makes the comparison independent of the order in which members were
                // stored.
                foreach (var (key, value) in obj.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    builder.Append(Quote(key)).Append(':');
                    Canonical(value, builder);
                    builder.Append(',');
                }
                builder.Append('}');
                break;
            case JsonArray array:
                builder.Append('[');
                foreach (var item in array)
                {
                    Canonical(item, builder);
                    builder.Append(',');
                }
                builder.Append(']');
                break;
            default:
                // Nodes that come from parsing are backed by a JsonElement, which gives access to
                // the kind and the raw text. Strings are decoded here and quoted again by Quote,
                // so different escapes for the same character compare equal.
                var element = node.GetValue<JsonElement>();
                builder.Append(element.ValueKind switch
                {
                    JsonValueKind.String => Quote(element.GetString()!),
                    JsonValueKind.Number => "n" + element.GetRawText(),
                    _ => element.GetRawText(),
                });
                break;
        }
    }

    private static string Quote(string text)
    {
        var builder = new StringBuilder("\"");
        foreach (var c in text)
            builder.Append(c is >= ' ' and < '\x7f' and not '"' and not '\\' ? c.ToString() : $"\\u{(int)c:x4}");
        return builder.Append('"').ToString();
    }
}
