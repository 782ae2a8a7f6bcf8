namespace VoxelVolley.Engine;

/// <summary>
/// The style rich-text tags give a run: a colour replacing the text's own (its alpha multiplied by the text's),
/// a size as a fraction of the text's size or an absolute size, and the bounce animation.
/// </summary>
public readonly record struct TextStyle(Color? Color, float SizeScale, float? AbsoluteSize, bool Bounce)
{
    public static TextStyle Plain => new(null, 1f, null, false);

    public float SizeFor(float baseSize) => AbsoluteSize ?? baseSize * SizeScale;
}
