/*
 * Splits a type name into a tree of ParsedName that TypeRegistry later matches against its
 * admitted types. TryParse runs a Reader, a recursive-descent parser with one forward-moving
 * position, and turns its FormatException into an error text. ParseType reads one name in fixed
 * order: full name, generic arguments, array suffixes, assembly; it calls itself for each
 * argument. The Context passed down decides what a comma after a name means.
 */
namespace Runtime.Content;

/// <summary>
/// Reads .NET type-name text into its parts without touching the type system, so a hostile name can only fail:
/// "Ns.Type", "Ns.Outer+Inner", "Ns.Gen`2[[A, Asm],[B, Asm]], Asm", the short "Ns.Gen`1[A]", and array
/// suffixes "[]" and "[,]".
/// </summary>
internal static class TypeNameParser
{
    /// <summary>
    /// TypeRegistry.TryResolve applies this before it calls the parser; nothing here checks the
    /// length.
    /// </summary>
    public const int MaxNameLength = 4096;
    /// <summary>
    /// Bounds the recursion of ParseType, and so the stack, and also the number of array suffixes
    /// on one name. TypeRegistry.IsAdmitted uses the same limit.
    /// </summary>
    public const int MaxDepth = 32;

    /// <summary>
    /// ArrayRanks keeps the written order, innermost array first: "A[][,]" gives 1, 2, and
    /// TypeRegistry wraps the element type in that order.
    /// </summary>
    public sealed record ParsedName(string FullName, string? AssemblyName, IReadOnlyList<ParsedName> Arguments, IReadOnlyList<int> ArrayRanks);

    public static bool TryParse(string text, out ParsedName? name, out string? error)
    {
        var reader = new Reader(text);
        try
        {
            name = reader.ParseType(depth: 0, context: Context.TopLevel);
            reader.SkipSpaces();
            // ParseType stops at the first character it cannot use, so leftovers must be refused
            // here: "A]" fails with "unexpected ']' at 1".
            if (!reader.AtEnd)
                throw new FormatException($"unexpected '{reader.Peek}' at {reader.Position}");
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            name = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// TopLevel lets an assembly part run to the end of the text, Bracketed ends it at ']', and
    /// ShortArgument has none, since its comma starts the next argument.
    /// </summary>
    private enum Context
    {
        TopLevel,
        Bracketed,
        ShortArgument,
    }

    private sealed class Reader(string text)
    {
        public int Position { get; private set; }
        public bool AtEnd => Position >= text.Length;
        /// <summary>
        /// Valid only while AtEnd is false, so callers test that first.
        /// </summary>
        public char Peek => text[Position];

        public ParsedName ParseType(int depth, Context context)
        {
            if (depth > MaxDepth)
                throw new FormatException($"generic nesting deeper than {MaxDepth}");
            SkipSpaces();
            var start = Position;
            // Characters such as '.', '+' and '`' stay in the name; only brackets and commas end
            // it.
            while (!AtEnd && Peek is not ('[' or ']' or ','))
            {
                if (Peek is '\\' or '*' or '&')
                    throw new FormatException($"'{Peek}' at {Position} is not allowed in a type name");
                Position++;
            }
            var fullName = text[start..Position].Trim();
            if (fullName.Length == 0)
                throw new FormatException($"missing type name at {start}");

            var arguments = new List<ParsedName>();
            // A '[' opens either arguments or an array suffix, and the character after it decides.
            // Both argument forms may be mixed: "G`2[[A, X],B]" yields A with assembly X, then B
            // without one.
            if (!AtEnd && Peek == '[' && !StartsArraySuffix())
            {
                Position++;
                while (true)
                {
                    SkipSpaces();
                    if (!AtEnd && Peek == '[')
                    {
                        Position++;
                        arguments.Add(ParseType(depth + 1, Context.Bracketed));
                        Expect(']');
                    }
                    else
                    {
                        arguments.Add(ParseType(depth + 1, Context.ShortArgument));
                    }
                    SkipSpaces();
                    if (AtEnd)
                        throw new FormatException("unclosed generic argument list");
                    if (Peek == ',')
                    {
                        Position++;
                        continue;
                    }
                    Expect(']');
                    break;
                }
            }

            var ranks = new List<int>();
            while (!AtEnd && Peek == '[')
            {
                if (ranks.Count >= MaxDepth)
                    throw new FormatException($"more than {MaxDepth} array suffixes");
                Position++;
                // Rank is the number of commas plus one: "[]" is 1 and "[,]" is 2.
                var rank = 1;
                while (!AtEnd && Peek == ',')
                {
                    rank++;
                    Position++;
                }
                Expect(']');
                ranks.Add(rank);
            }

            string? assembly = null;
            SkipSpaces();
            if (context != Context.ShortArgument && !AtEnd && Peek == ',')
            {
                Position++;
                var assemblyStart = Position;
                // At top level commas are consumed too, so "Asm, Version=1.0" is taken whole and
                // then cut at its first comma to "Asm".
                while (!AtEnd && (context == Context.TopLevel || Peek != ']'))
                {
                    if (Peek == '[')
                        throw new FormatException($"'[' at {Position} inside an assembly name");
                    Position++;
                }
                var assemblyText = text[assemblyStart..Position];
                var comma = assemblyText.IndexOf(',');
                assembly = (comma < 0 ? assemblyText : assemblyText[..comma]).Trim();
                if (assembly.Length == 0)
                    throw new FormatException($"empty assembly name at {assemblyStart}");
            }
            return new ParsedName(fullName, assembly, arguments, ranks);
        }

        public void SkipSpaces()
        {
            while (!AtEnd && char.IsWhiteSpace(Peek))
                Position++;
        }

        private bool StartsArraySuffix()
        {
            var next = Position + 1;
            while (next < text.Length && char.IsWhiteSpace(text[next]))
                next++;
            // Counting '*' as a suffix sends "[*]" to the array loop, where Expect refuses it.
            return next < text.Length && text[next] is ']' or ',' or '*';
        }

        /// <summary>
        /// Skips spaces before the character but not after it.
        /// </summary>
        private void Expect(char c)
        {
            SkipSpaces();
            if (AtEnd || Peek != c)
                throw new FormatException(AtEnd ? $"expected '{c}' at the end" : $"expected '{c}' at {Position}, found '{Peek}'");
            Position++;
        }
    }
}
