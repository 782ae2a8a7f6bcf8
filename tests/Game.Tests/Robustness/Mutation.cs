/*
 * Damages the bytes of one file in a repeatable way: the numbers held by the record make every
 * choice, so the same mutation of the same input gives the same output. Apply either edits the
 * bytes directly or goes through Structural, which parses them, changes one token and writes the
 * document out again. What a token tree cannot hold, such as a repeated key or an odd number, is
 * spliced in as raw text.
 */
using System.Globalization;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace VoxelVolley.Game.Tests.Robustness;

/// <summary>
/// One damage done to a file. <see cref="At"/> and <see cref="Pick"/> are fractions that choose a place in
/// whatever file the mutation meets (a byte offset, a value of the document), and <see cref="Amount"/> chooses
/// among the variants of its kind, so one mutation applies to any file and shrinks towards the start of it.
/// A structural mutation of a file that is no longer JSON leaves it as it is.
/// </summary>
public sealed record Mutation(MutationKind Kind, double At, double Pick, int Amount)
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly string[] Characters =
    [
        "{", "}", "[", "]", "\"", ",", ":", "\\", "\n", "\r\n", "\0", "\u001f", "\u2028", "\u0085", "\uFEFF", "é", "🎮", "/*", "//", "-", "e", "0", " ",
    ];

    /// <summary>
    /// Factories rather than shared tokens, so each use gets a fresh token that belongs to no other
    /// tree.
    /// </summary>
    private static readonly Func<JToken>[] OtherTypes =
    [
        () => new JValue("text"),
        () => new JValue(string.Empty),
        () => new JValue("2024-01-02T03:04:05Z"),
        () => new JValue("4321x"),
        () => new JValue("line\nbreak \"quoted\" \\ \u0000"),
        () => new JValue(0),
        () => new JValue(-1),
        () => new JValue(1.5),
        () => new JValue(true),
        () => new JValue(false),
        JValue.CreateNull,
        () => new JArray(),
        () => new JObject(),
        () => new JArray(1, "two", JValue.CreateNull()),
        () => new JObject { ["Value"] = 1, ["x"] = new JArray() },
    ];

    /// <summary>
    /// Kept as text because JRaw writes them verbatim; a numeric token could not hold or would
    /// reformat many of them.
    /// </summary>
    private static readonly string[] OddNumbers =
    [
        "100000000000000000000", "-100000000000000000000", "123456789012345678901234567890.5", "1e20", "1e400", "-1e400", "1e-400",
        "-0", "-0.0", "0.0", "4.9e-324", "1.7976931348623157e308", "9223372036854775807", "9223372036854775808", "-9223372036854775809",
        "2147483647", "2147483648", "-2147483649", "4294967296", "1E+2", "0.1e1", "1.0000000000000000000001", "NaN", "Infinity",
        "-Infinity", "01", "+1", ".5", "0x10", "1_000",
    ];

    private static readonly int[] Depths = [8, 63, 64, 65, 200, 5_000];

    /// <summary>Whether the mutation works on the parsed document rather than on the bytes.</summary>
    public bool IsStructural => Kind >= MutationKind.WrongType;

    /// <summary>
    /// The input array is not written to, since it may be a seed shared by many cases. It can be
    /// returned as it is, so treat the result as read-only. A kind without its own arm here goes to
    /// Structural, whose last arm removes a member.
    /// </summary>
    public byte[] Apply(byte[] input) => Kind switch
        {
        MutationKind.Truncate => input[..Index(input.Length)],
        MutationKind.FlipBit => FlipBit(input),
        MutationKind.DeleteSpan => DeleteSpan(input),
        MutationKind.InsertCharacter => Insert(input, Utf8.GetBytes(Characters[Amount % Characters.Length])),
        MutationKind.ByteOrderMark => ByteOrderMark(input),
        MutationKind.TrailingText => [.. input, .. Utf8.GetBytes(Amount % 2 == 0 ? " {}" : " " + Utf8.GetString(input))],
        _ => Structural(input),
        };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Kind}({At:0.###}, {Pick:0.###}, {Amount})");

    /// <summary>
    /// An offset from 0 to length inclusive, so the end of the file can be chosen too: for 10
    /// bytes, At 0.5 gives floor(5.5) = 5. The minimum covers At = 1, which would give 11.
    /// </summary>
    private int Index(int length) => (int)Math.Min(length, Math.Floor(At * (length + 1)));

    private byte[] FlipBit(byte[] input)
    {
        if (input.Length == 0) return input;
        var output = (byte[])input.Clone();
        output[Math.Min(input.Length - 1, Index(input.Length))] ^= (byte)(1 << (Amount % 8));
        return output;
    }

    private byte[] DeleteSpan(byte[] input)
    {
        // At the very end of the file, start and end both equal the length and nothing is deleted.
        var start = Index(input.Length);
        var end = Math.Min(input.Length, start + 1 + (Amount % 32));
        return [.. input[..start], .. input[end..]];
    }

    private byte[] Insert(byte[] input, byte[] inserted)
    {
        var at = Index(input.Length);
        return [.. input[..at], .. inserted, .. input[at..]];
    }

    /// <summary>
    /// Variant 1 puts a UTF-16 mark before bytes that stay UTF-8, so mark and content disagree;
    /// variant 2 really converts the text.
    /// </summary>
    private byte[] ByteOrderMark(byte[] input) => (Amount % 3) switch
    {
        0 => [0xEF, 0xBB, 0xBF, .. input],
        1 => [0xFF, 0xFE, .. input],
        _ => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(Utf8.GetString(input))],
    };

    private byte[] Structural(byte[] input)
    {
        JToken root;
        try
        {
            // Without this setting, text that looks like a date would become a date token and
            // might be written back differently.
            using var reader = new JsonTextReader(new StringReader(Utf8.GetString(input))) { DateParseHandling = DateParseHandling.None };
            root = JToken.ReadFrom(reader);
        }
        catch (JsonException)
        {
            return input;
        }

        var mutated = Kind switch
        {
            MutationKind.WrongType => ReplaceValue(root, _ => OtherTypes[Amount % OtherTypes.Length]()),
            MutationKind.OddNumber => ReplaceValue(root, _ => new JRaw(OddNumbers[Amount % OddNumbers.Length]), leavesOnly: true),
            MutationKind.DeepNesting => ReplaceValue(root, Nest),
            MutationKind.DuplicateKey => DuplicateKey(root),
            _ => RemoveMember(root),
        };
        // Indented or compact by the choice of the mutation, so readers meet both layouts.
        return Utf8.GetBytes(mutated.ToString(Amount % 2 == 0 ? Formatting.None : Formatting.Indented));
    }

    /// <summary>Replaces one value, or with <paramref name="leavesOnly"/> one number, text or other plain value.</summary>
    private JToken ReplaceValue(JToken root, Func<JToken, JToken> replacement, bool leavesOnly = false)
    {
        var values = Tokens(root).Where(token => leavesOnly ? token is JValue : token is not JProperty).ToList();
        // A document such as {} has no plain value, so the root itself is replaced.
        if (values.Count == 0) values.Add(root);
        // With 4 values, Pick 0.6 gives (int)2.4 = 2, the third; the minimum keeps Pick = 1 inside
        // the list.
        var chosen = values[Math.Min(values.Count - 1, (int)(Pick * values.Count))];
        return Replace(root, chosen, replacement(chosen));
    }

    private JRaw Nest(JToken value)
    {
        var depth = Depths[Amount % Depths.Length];
        // Dividing by the number of depths first makes the bracket kind independent of the depth:
        // Amount 8 gives depth 64 (8 % 6 = 2) and objects (8 / 6 = 1).
        var asObject = Amount / Depths.Length % 2 == 1;
        var builder = new StringBuilder();
        for (var i = 0; i < depth; i++) builder.Append(asObject ? "{\"a\":" : "[");
        builder.Append(value.ToString(Formatting.None));
        builder.Append(asObject ? '}' : ']', depth);
        return new JRaw(builder.ToString());
    }

    /// <summary>
    /// A JObject refuses a repeated name, so the chosen object is rebuilt as text. For
    /// {"a":1,"b":2}, Amount 3 copies b, takes the value "4321x" and puts it first:
    /// {"b":"4321x","a":1,"b":2}. Amount 6 repeats a with its own value at the end.
    /// </summary>
    private JToken DuplicateKey(JToken root)
    {
        var objects = Tokens(root).OfType<JObject>().Where(obj => obj.Count > 0).ToList();
        if (objects.Count == 0) return root;
        var chosen = objects[Math.Min(objects.Count - 1, (int)(Pick * objects.Count))];
        var members = chosen.Properties().Select(property => property.ToString(Formatting.None)).ToList();
        var copied = chosen.Properties().ElementAt(Amount % chosen.Count);
        var copy = new JProperty(copied.Name, Amount / 2 % 3 == 0 ? copied.Value.DeepClone() : OtherTypes[Amount % OtherTypes.Length]());
        // Before or after the first one, so a reader that keeps the first and one that keeps the last both disagree with it.
        members.Insert(Amount % 2 == 0 ? members.Count : 0, copy.ToString(Formatting.None));
        return Replace(root, chosen, new JRaw("{" + string.Join(",", members) + "}"));
    }

    private JToken RemoveMember(JToken root)
    {
        // Listed in full before the removal, which changes the tree being walked.
        var members = Tokens(root).OfType<JProperty>().ToList();
        if (members.Count == 0) return root;
        members[Math.Min(members.Count - 1, (int)(Pick * members.Count))].Remove();
        return root;
    }

    /// <summary>
    /// Parents come before their children in document order, so a small Pick lands near the start.
    /// </summary>
    private static IEnumerable<JToken> Tokens(JToken root) => root is JContainer container ? container.DescendantsAndSelf() : [root];

    private static JToken Replace(JToken root, JToken chosen, JToken replacement)
    {
        // The root has no parent to be replaced in, so the replacement becomes the document;
        // callers must go on with the returned token.
        if (ReferenceEquals(chosen, root)) return replacement;
        if (chosen.Parent is JProperty member) member.Value = replacement;
        else chosen.Replace(replacement);
        return root;
    }
}
