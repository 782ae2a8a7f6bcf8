using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Play.Boosters;

namespace VoxelVolley.Game.Tests.Play;

/// <summary>Puts a booster type into the list of active boosters and takes it out again, as the booster framework does.</summary>
public sealed class TestBooster : BaseBoosterController
{
    private CurrencyType _type;

    public override CurrencyType BoosterType => _type;

    public override BoosterEffect Effect => BoosterEffect.Magnet;

    public void Activate(CurrencyType type)
    {
        _type = type;
        _ = AddToActiveBoosters();
    }

    public void Deactivate() => RemoveFromActiveBoosters();
}
