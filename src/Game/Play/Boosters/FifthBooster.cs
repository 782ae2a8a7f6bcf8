using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.Play.Boosters;

/// <summary>
/// Which effect the fifth booster has on a level: the level's own choice in the booster settings, else the remote
/// configuration's "fifthBoosterEffect" when it names one, else the settings' default (the extra slot as
/// shipped). The stock, the save and the analytics know only <see cref="CurrencyType.Booster5"/>.
/// </summary>
public static class FifthBooster
{
    private static readonly RuntimeValue<string?> s_reportedRemote = new(null);

    /// <summary>The effect on the level in play (or about to be).</summary>
    public static BoosterEffect Current => EffectFor(LevelManager.Instance?.CurrentLevel);

    public static BoosterEffect EffectFor(SoLevelData? level)
    {
        if (SoHolder.Instance?.BoosterSo is not { } settings) return BoosterEffect.ExtraSlot;
        if (level is not null && settings.FifthBoosterEffectOf(level.RootLevel.name) is { } own) return own;
        var remote = RemoteConfigManager.Instance?.remoteFifthBoosterEffect.GetValue();
        if (!string.IsNullOrEmpty(remote))
        {
            // A remote value is checked once; a bad one is reported once and the settings' default stands.
            if (remote == nameof(BoosterEffect.ExtraSlot) || (remote == nameof(BoosterEffect.Cannon) && settings.CannonBooster is not null))
            {
                return remote == nameof(BoosterEffect.Cannon) ? BoosterEffect.Cannon : BoosterEffect.ExtraSlot;
            }

            if (s_reportedRemote.Value != remote)
            {
                s_reportedRemote.Value = remote;
                _ = settings.EffectOf(remote, "Remote configuration fifthBoosterEffect");
            }
        }

        return settings.FifthBoosterEffect;
    }
}
