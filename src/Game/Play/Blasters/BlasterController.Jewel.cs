using VoxelVolley.Engine;

namespace VoxelVolley.Game.Play.Blasters;

// The jewel a blaster may carry in a jewel heist.
public partial class BlasterController
{
    /// <summary>The jewel template.</summary>
    public Prefab? jewelHeistPrefab;

    /// <summary>Where the carried jewel sits, on the blaster's head.</summary>
    public Transform? jewelHeistSpawnPoint;

    private JewelController? _currentJewelHeist;

    /// <summary>The jewel the blaster carries now, or none.</summary>
    public JewelController? CurrentJewelHeist => _currentJewelHeist;

    /// <summary>Puts a jewel on the blaster's head (the queue chooses who carries one).</summary>
    public void CreateJewelHeist()
    {
        if (jewelHeistPrefab is null) throw new InvalidOperationException($"{Name} has no jewel template.");
        if (_currentJewelHeist.IsAlive()) return;
        HasJewel = true;
        _currentJewelHeist = jewelHeistPrefab.Instantiate<JewelController>(jewelHeistSpawnPoint ?? blasterVisual ?? Transform);
        _currentJewelHeist.Init();
    }

    /// <summary>The blaster reached its dock or died: a carried jewel is collected, once.</summary>
    public void CollectJewelHeist()
    {
        if (!HasJewel) return;
        HasJewel = false;
        var jewel = _currentJewelHeist;
        _currentJewelHeist = null;
        if (jewel.IsAlive()) jewel.Collect();
    }
}
