using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Draws the graphic on the same object once more behind it, offset and in one colour (a drop shadow).</summary>
public class Shadow : Behaviour
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units (y up): the default falls down and to the right.</summary>
    public Vector2 EffectDistance { get; set; } = new(3f, -4f);

    /// <summary>How many copies are drawn.</summary>
    public virtual int OffsetCount => 1;

    /// <summary>The offset copy <paramref name="index"/> (0 to <see cref="OffsetCount"/> - 1) is drawn at; read by index so drawing allocates nothing.</summary>
    public virtual Vector2 GetOffset(int index) => EffectDistance;
}
