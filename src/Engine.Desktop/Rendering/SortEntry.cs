namespace VoxelVolley.Engine.Desktop;

/// <summary>The draw-order key of one item of a camera pass: a key word, then distance, then a tie-break word, then the item's index.</summary>
internal readonly record struct SortEntry(ulong Primary, float Distance, ulong TieBreak, int Index) : IComparable<SortEntry>
{
    public int CompareTo(SortEntry other)
    {
        var c = Primary.CompareTo(other.Primary);
        if (c != 0) return c;
        c = Distance.CompareTo(other.Distance);
        if (c != 0) return c;
        c = TieBreak.CompareTo(other.TieBreak);
        return c != 0 ? c : Index.CompareTo(other.Index);
    }
}
