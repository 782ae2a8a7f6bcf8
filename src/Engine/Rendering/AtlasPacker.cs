namespace VoxelVolley.Engine;

/// <summary>
/// Places rectangles in a page of a fixed size, row by row: each row (a shelf) is as tall as the first rectangle
/// that opened it, and a rectangle goes on the lowest shelf that holds it with the least height to spare. A freed
/// rectangle's place is given to a later one that fits in it, so pictures that come and go do not fill the page.
/// </summary>
public sealed class AtlasPacker
{
    private readonly List<Shelf> _shelves = new();
    private readonly List<Place> _free = new();
    private int _top;

    public AtlasPacker(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Finds room for a <paramref name="width"/> x <paramref name="height"/> rectangle; false when the page has none.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width < 1 || height < 1 || width > Width || height > Height) return false;
        var freed = -1;
        for (var i = 0; i < _free.Count; i++)
        {
            var f = _free[i];
            if (f.Width < width || f.Height < height) continue;
            if (freed < 0 || f.Width * f.Height < _free[freed].Width * _free[freed].Height) freed = i;
        }

        if (freed >= 0)
        {
            (x, y) = (_free[freed].X, _free[freed].Y);
            _free.RemoveAt(freed);
            return true;
        }

        var best = -1;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height < height || Width - s.Used < width) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }

        // A shelf more than twice as tall as the rectangle wastes most of its height: a new one is better while there is room.
        if (best >= 0 && (_shelves[best].Height <= 2 * height || _top + height > Height))
        {
            var shelf = _shelves[best];
            (x, y) = (shelf.Used, shelf.Y);
            _shelves[best] = shelf with { Used = shelf.Used + width };
            return true;
        }

        if (_top + height > Height) return false;
        (x, y) = (0, _top);
        _shelves.Add(new Shelf(_top, height, width));
        _top += height;
        return true;
    }

    /// <summary>Gives back a rectangle placed before, for a later one of at most its size.</summary>
    public void Free(int x, int y, int width, int height)
    {
        if (width < 1 || height < 1) return;
        _free.Add(new Place(x, y, width, height));
    }

    private readonly record struct Shelf(int Y, int Height, int Used);

    private readonly record struct Place(int X, int Y, int Width, int Height);
}
