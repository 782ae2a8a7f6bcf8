using System.Text;
using CsCheck;
using Newtonsoft.Json;

namespace VoxelVolley.Game.Tests.Robustness;

/// <summary>A valid file of a reader, damaged by one to three mutations in turn: the input of one randomised case.</summary>
public sealed record MutatedFile(string Seed, Mutation[] Mutations, byte[] Bytes)
{
    private const int PreviewLength = 1_500;

    /// <summary>The kinds drawn from: the structural ones twice as often, since damaged bytes mostly just fail to parse.</summary>
    private static readonly MutationKind[] Kinds =
    [
        MutationKind.Truncate, MutationKind.FlipBit, MutationKind.DeleteSpan, MutationKind.InsertCharacter, MutationKind.ByteOrderMark,
        MutationKind.TrailingText, MutationKind.WrongType, MutationKind.WrongType, MutationKind.OddNumber, MutationKind.OddNumber,
        MutationKind.DeepNesting, MutationKind.DeepNesting, MutationKind.DuplicateKey, MutationKind.DuplicateKey,
        MutationKind.RemoveMember, MutationKind.RemoveMember,
    ];

    /// <summary>The bytes as text, decoded the way a store hands text back: bad sequences become U+FFFD, a byte-order mark stays a character.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>Cases made from <paramref name="seeds"/> (name and bytes of each valid file).</summary>
    public static Gen<MutatedFile> From(IReadOnlyList<(string Name, byte[] Bytes)> seeds)
    {
        ArgumentOutOfRangeException.ThrowIfZero(seeds.Count);
        var mutation = Gen.Select(
            Gen.Int[0, Kinds.Length - 1].Select(kind => Kinds[kind]),
            Gen.Double.Unit,
            Gen.Double.Unit,
            Gen.Int[0, 1 << 20],
            (kind, at, pick, amount) => new Mutation(kind, at, pick, amount));
        return Gen.Select(Gen.Int[0, seeds.Count - 1], mutation.Array[1, 3], (index, mutations) =>
        {
            var (name, bytes) = seeds[index];
            // Structural damage first: once the bytes are broken, the document can no longer be parsed to damage it.
            mutations = [.. mutations.Where(step => step.IsStructural), .. mutations.Where(step => !step.IsStructural)];
            foreach (var step in mutations) bytes = step.Apply(bytes);
            return new MutatedFile(name, mutations, bytes);
        });
    }

    /// <summary>The seed, the mutations and the start of the damaged text, escaped onto one line, for a failure report.</summary>
    public override string ToString()
    {
        var text = Text;
        var shown = text.Length > PreviewLength ? text[..PreviewLength] + "…" : text;
        return $"{Seed} after {string.Join(", ", Mutations)} ({Bytes.Length} bytes): {JsonConvert.ToString(shown)}";
    }
}
