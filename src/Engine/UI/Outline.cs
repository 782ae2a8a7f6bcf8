using System.Numerics;

namespace VoxelVolley.Engine;

/// <summary>Draws the graphic four times around itself in one colour, so a label stands out on any background.</summary>
public sealed class Outline : Shadow
{
    public Outline() => EffectDistance = new Vector2(2f, 2f);

    public override IEnumerable<Vector2> Offsets()
    {
        var d = EffectDistance;
        yield return new Vector2(d.X, d.Y);
        yield return new Vector2(-d.X, d.Y);
        yield return new Vector2(d.X, -d.Y);
        yield return new Vector2(-d.X, -d.Y);
    }
}
