namespace VoxelVolley.Engine.Desktop;

/// <summary>The draw-order key of one item of a camera pass: two key words, then distance, then the item's index.</summary>
internal readonly record struct SortEntry(ulong Primary, ulong Secondary, float Distance, int Index) : IComparable<SortEntry>
{
    public int CompareTo(SortEntry other)
    {
        var c = Primary.CompareTo(other.Primary);
        if (c != 0) return c;
        c = Secondary.CompareTo(other.Secondary);
        if (c != 0) return c;
        c = Distance.CompareTo(other.Distance);
        return c != 0 ? c : Index.CompareTo(other.Index);
    }
}
