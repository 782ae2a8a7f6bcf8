using VoxelVolley.Engine;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>
/// The colour barrel around a queued blaster: while it holds the barrel has health left in its colour and the
/// blaster cannot be taken; once its health is used up it is open.
/// </summary>
public sealed class ColorBarrelController : Behaviour
{
    /// <summary>The barrel's body, which wears its colour.</summary>
    public Renderer? barrelRenderer;

    /// <summary>Health left in the barrel's colour.</summary>
    public int Hp { get; private set; }

    public ColorType ColorType { get; private set; }

    /// <summary>The barrel no longer holds its blaster.</summary>
    public bool IsOpen => Hp <= 0;

    /// <summary>Sets the barrel up with its health and colour.</summary>
    public void Init(int hp, ColorType colorType)
    {
        Hp = hp;
        ColorType = colorType;
        if (barrelRenderer is not null && Level.Effects.BlasterColorDataSo.Instance is { } palette) barrelRenderer.SharedMaterial = palette.GetColorBarrelBaseMaterialByType(colorType);
    }

    /// <summary>The barrel's hop when its blaster moves one row forward.</summary>
    public void PlayQueueMove(bool isMovingToActive)
    {
        LevelAttempt.Track(Transform.PunchScale(new System.Numerics.Vector3(isMovingToActive ? 0.15f : 0.08f), 0.3f).SetLink(GameObject));
    }
}
