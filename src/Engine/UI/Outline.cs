using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Draws the graphic four times around itself in one colour, so a label stands out on any background.</summary>
public sealed class Outline : Shadow
{
    public Outline() => EffectDistance = new Vector2(2f, 2f);

    public override int OffsetCount => 4;

    /// <summary>The four diagonal offsets: (x, y), (-x, y), (x, -y), (-x, -y) of the effect distance.</summary>
    public override Vector2 GetOffset(int index)
    {
        var d = EffectDistance;
        return new Vector2((index & 1) == 0 ? d.X : -d.X, index < 2 ? d.Y : -d.Y);
    }
}
