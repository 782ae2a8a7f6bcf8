using VoxelVolley.Game.App;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Foundation;

/// <summary>The scene manager that hands out the three main settings assets; the scene builder sets them.</summary>
public sealed class SoHolder : SingletonBehaviour<SoHolder>
{
    private SoLevelsData? _levelsData;
    private BoosterSo? _boosterSo;
    private MechanicSo? _mechanicSo;

    /// <summary>The level catalogue.</summary>
    public SoLevelsData? LevelsData => _levelsData;

    /// <summary>The settings of the in-level boosters.</summary>
    public BoosterSo? BoosterSo => _boosterSo;

    /// <summary>The settings of the level mechanics and their tutorials.</summary>
    public MechanicSo? MechanicSo => _mechanicSo;

    protected override void Awake()
    {
        base.Awake();
        _mechanicSo ??= Engine.Resources.Load<MechanicSo>(nameof(MechanicSo));
        _boosterSo ??= Engine.Resources.Load<BoosterSo>(nameof(BoosterSo));
    }

    /// <summary>Sets the three references, as a scene does when it places this holder.</summary>
    public void Configure(SoLevelsData? levelsData, BoosterSo? boosterSo, MechanicSo? mechanicSo)
    {
        _levelsData = levelsData;
        _boosterSo = boosterSo;
        _mechanicSo = mechanicSo;
    }
}
