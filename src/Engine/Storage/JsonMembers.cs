using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace VoxelVolley.Engine;

/// <summary>
/// Splits a JSON object's text into its members without parsing their values, so that one damaged member (a
/// value of the wrong shape, nesting far past the reader's depth limit, text cut short) costs only itself: the
/// members before it and, where the damage is contained, after it are kept. Values are parsed one at a time by
/// <see cref="Parse"/>, within the reader's usual depth limit; a value nested deeper is skipped here without
/// building it, so its cost is its length.
/// </summary>
public static class JsonMembers
{
    /// <summary>
    /// One member: its name and the text of its value as it stands. <paramref name="Truncated"/>: the text ended
    /// inside this object value, so it holds only the object's start (which <see cref="Split"/> reads in turn).
    /// </summary>
    public readonly record struct Member(string Name, string ValueText, bool Truncated = false);

    /// <summary>
    /// The members of the object <paramref name="text"/> holds, in order (a repeated name appears twice; the later
    /// one is meant to win). Null when the text holds no object at all. What could not be read is added to
    /// <paramref name="problems"/>, one line each: text after the object, or the point where the text stops
    /// making sense (every member before it is returned).
    /// </summary>
    public static List<Member>? Split(string text, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(problems);
        var scanner = new Scanner(text);
        // A file saved twice by an editor that adds a byte-order mark each time still holds the same text.
        while (scanner.Peek() == '\uFEFF') scanner.Position++;
        scanner.SkipSpace();
        if (scanner.Peek() != '{') return null;
        scanner.Position++;
        var members = new List<Member>();
        while (true)
        {
            scanner.SkipSpace();
            if (scanner.Peek() == '}')
            {
                scanner.Position++;
                break;
            }

            if (scanner.AtEnd)
            {
                problems.Add("the text ends before the object does");
                return members;
            }

            if (members.Count > 0)
            {
                if (scanner.Peek() != ',')
                {
                    problems.Add($"the text after member '{members[^1].Name}' is not a member; it and all after it were ignored");
                    return members;
                }

                scanner.Position++;
                scanner.SkipSpace();
            }

            var nameStart = scanner.Position;
            if (scanner.Peek() != '"' || !scanner.SkipString())
            {
                problems.Add(scanner.AtEnd ? "the text ends before the object does" : At(members, "a member without a quoted name"));
                return members;
            }

            string name;
            try
            {
                name = JsonConvert.DeserializeObject<string>(text[nameStart..scanner.Position]) ?? string.Empty;
            }
            catch (JsonException)
            {
                problems.Add(At(members, "a member name that is not valid text"));
                return members;
            }

            scanner.SkipSpace();
            if (scanner.Peek() != ':')
            {
                problems.Add($"member '{name}' has no value; it and all after it were ignored");
                return members;
            }

            scanner.Position++;
            scanner.SkipSpace();
            var valueStart = scanner.Position;
            if (!scanner.SkipValue())
            {
                if (scanner.AtEnd && valueStart < text.Length && text[valueStart] == '{')
                {
                    members.Add(new Member(name, text[valueStart..], Truncated: true));
                    return members;
                }

                problems.Add($"the text ends inside member '{name}' (or its brackets do not match); it and all after it were ignored");
                return members;
            }

            members.Add(new Member(name, text[valueStart..scanner.Position]));
        }

        scanner.SkipSpace();
        if (!scanner.AtEnd) problems.Add("the text after the end of the object was ignored");
        return members;
    }

    /// <summary>
    /// The value of one member, read as the reader reads a whole file (strings exactly as written, numbers with a
    /// fraction as doubles); null with <paramref name="problem"/> set when it is not one JSON value.
    /// </summary>
    public static JToken? Parse(string valueText, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(valueText);
        try
        {
            using var reader = new JsonTextReader(new StringReader(valueText))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
            };
            var token = JToken.ReadFrom(reader);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment) throw new JsonReaderException("More text follows the value.");
            }

            problem = null;
            return token;
        }
        catch (JsonException e)
        {
            problem = e.Message.ReplaceLineEndings(" ");
            return null;
        }
    }

    private static string At(List<Member> members, string what) => members.Count == 0
        ? what + " opens the object; nothing was read"
        : $"{what} follows member '{members[^1].Name}'; it and all after it were ignored";

    /// <summary>A cursor over the text that steps over JSON's lexical pieces without building them.</summary>
    private sealed class Scanner(string text)
    {
        public int Position;

        public bool AtEnd => Position >= text.Length;

        public char Peek() => Position < text.Length ? text[Position] : '\0';

        /// <summary>Steps over white space and comments, as the JSON reader tolerates them between values.</summary>
        public void SkipSpace()
        {
            while (Position < text.Length)
            {
                var c = text[Position];
                if (char.IsWhiteSpace(c))
                {
                    Position++;
                }
                else if (c == '/' && Position + 1 < text.Length && text[Position + 1] == '/')
                {
                    var end = text.IndexOf('\n', Position);
                    Position = end < 0 ? text.Length : end + 1;
                }
                else if (c == '/' && Position + 1 < text.Length && text[Position + 1] == '*')
                {
                    var end = text.IndexOf("*/", Position + 2, StringComparison.Ordinal);
                    Position = end < 0 ? text.Length : end + 2;
                }
                else
                {
                    return;
                }
            }
        }

        /// <summary>Steps over the string that opens here; false when the text ends inside it.</summary>
        public bool SkipString()
        {
            Position++;
            while (Position < text.Length)
            {
                var c = text[Position++];
                if (c == '\\') Position++;
                else if (c == '"') return true;
            }

            return false;
        }

        /// <summary>
        /// Steps over one value: a string, a bracketed value (its brackets matched by kind, nesting of any depth kept on
        /// a heap stack), or a bare word or number up to the next separator. False when the text ends first or the
        /// brackets do not match.
        /// </summary>
        public bool SkipValue()
        {
            var c = Peek();
            if (c == '"') return SkipString();
            if (c is not ('{' or '['))
            {
                // A word or number that runs to the end of the text may have been cut short.
                var start = Position;
                while (Position < text.Length && text[Position] is not (',' or '}' or ']') && !char.IsWhiteSpace(text[Position])) Position++;
                return Position > start && Position < text.Length;
            }

            var closers = new Stack<char>();
            while (Position < text.Length)
            {
                c = text[Position];
                if (c == '"')
                {
                    if (!SkipString()) return false;
                    continue;
                }

                Position++;
                if (c == '{')
                {
                    closers.Push('}');
                }
                else if (c == '[')
                {
                    closers.Push(']');
                }
                else if (c is '}' or ']')
                {
                    if (closers.Pop() != c) return false;
                    if (closers.Count == 0) return true;
                }
            }

            return false;
        }
    }
}
