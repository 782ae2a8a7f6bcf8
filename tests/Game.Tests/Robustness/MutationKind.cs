namespace VoxelVolley.Game.Tests.Robustness;

/// <summary>The ways <see cref="Mutation"/> damages a file: first on its bytes, then on its JSON structure.</summary>
public enum MutationKind
{
    /// <summary>Cut the file short, as a crash mid-write on a file system without atomic renames would.</summary>
    Truncate,

    /// <summary>Flip one bit of one byte.</summary>
    FlipBit,

    /// <summary>Delete a run of up to 32 bytes.</summary>
    DeleteSpan,

    /// <summary>Insert one character that means something to JSON or to text: brackets, quotes, controls, line breaks.</summary>
    InsertCharacter,

    /// <summary>Put a UTF-8 or UTF-16 byte-order mark in front, or store the whole text as UTF-16.</summary>
    ByteOrderMark,

    /// <summary>Append more text after the document.</summary>
    TrailingText,

    /// <summary>Replace one value with a value of another type.</summary>
    WrongType,

    /// <summary>Replace one value with a huge, tiny, signed-zero, out-of-range or non-JSON number.</summary>
    OddNumber,

    /// <summary>Wrap one value in arrays or objects, from a few levels to far past any reader's depth limit.</summary>
    DeepNesting,

    /// <summary>Write one member of an object twice, the copy with another value.</summary>
    DuplicateKey,

    /// <summary>Leave one member out.</summary>
    RemoveMember,
}
