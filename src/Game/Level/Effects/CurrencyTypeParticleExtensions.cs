using System.Globalization;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.Level.Effects;

/// <summary>The flying-icon kind of a currency.</summary>
public static class CurrencyTypeParticleExtensions
{
    /// <summary>The flying-icon kind of a currency: coins and the five boosters have one.</summary>
    /// <exception cref="ArgumentException">Any other currency.</exception>
    public static ParticleImageType ToParticleImageType(this CurrencyType currencyType) => currencyType switch
    {
        CurrencyType.Coin => ParticleImageType.Coin,
        CurrencyType.Booster1 => ParticleImageType.Booster1,
        CurrencyType.Booster2 => ParticleImageType.Booster2,
        CurrencyType.Booster3 => ParticleImageType.Booster3,
        CurrencyType.Booster4 => ParticleImageType.Booster4,
        CurrencyType.Booster5 => ParticleImageType.Booster5,
        _ => throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Unsupported {0}: {1}", nameof(CurrencyType), currencyType)),
    };
}
