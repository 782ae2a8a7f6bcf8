using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Blasters;

/// <summary>The jewel a blaster may carry in a jewel heist. Part of the <see cref="BlasterController"/>.</summary>
public sealed class BlasterJewel
{
    private readonly BlasterController _blaster;

    public BlasterJewel(BlasterController blaster) => _blaster = blaster ?? throw new ArgumentNullException(nameof(blaster));

    /// <summary>The jewel the blaster carries now, or none.</summary>
    public JewelController? Current { get; private set; }

    /// <summary>Puts a jewel on the blaster's head (the queue chooses who carries one).</summary>
    public void CreateJewelHeist()
    {
        var blaster = _blaster;
        if (blaster.jewelHeistPrefab is null) throw new InvalidOperationException($"{blaster.Name} has no jewel template.");
        if (Current.IsAlive()) return;
        blaster.HasJewel = true;
        Current = blaster.jewelHeistPrefab.Instantiate<JewelController>(blaster.jewelHeistSpawnPoint ?? blaster.blasterVisual ?? blaster.Transform);
        Current.Init();
    }

    /// <summary>The blaster reached its dock or died: a carried jewel is collected, once.</summary>
    public void CollectJewelHeist()
    {
        if (!_blaster.HasJewel) return;
        _blaster.HasJewel = false;
        var jewel = Current;
        Current = null;
        if (jewel.IsAlive()) jewel.Collect();
    }
}
