using System.Globalization;
using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shop;
using VoxelVolley.Game.App.Shop.Store;

namespace VoxelVolley.Game.App.Offers;

/// <summary>The chain offer's steps, in their cycle: each one free (its rewards) or paid (a shop bundle).</summary>
public sealed class ChainOfferSo : SettingsAsset
{
    public ChainOfferData[] Offers = [];

    private bool _checked;

    /// <summary>
    /// Leaves out the steps that cannot be offered, one line each: a paid step whose bundle the store cannot sell, a
    /// free step without rewards or with a reward the game cannot credit or draw. Checked once per asset.
    /// </summary>
    public void LeaveOutBadSteps(string usedBy)
    {
        if (_checked) return;
        _checked = true;
        var kept = new List<ChainOfferData>();
        for (var i = 0; i < Offers.Length; i++)
        {
            var step = Offers[i];
            var problem = step is null ? "it is empty"
                : step.IsPaid ? (step.PaidBundle is { } bundle ? ShopContentCheck.BundleProblem(bundle) : "its bundle is missing")
                : FreeProblem(step);
            if (problem is null)
            {
                kept.Add(step!);
                continue;
            }

            Log.Error(string.Create(CultureInfo.InvariantCulture, $"{usedBy}: step {i} of '{ResourceName}' is left out: {problem}."));
        }

        Offers = kept.ToArray();
    }

    private static string? FreeProblem(ChainOfferData step)
    {
        if (step.FreeOffer is not { Length: > 0 } rewards) return "a free step with no rewards";
        foreach (var reward in rewards)
        {
            if (reward is null || reward.amount <= 0 || !StoreCatalog.GrantableCurrencies.Contains(reward.type)) return "a reward is empty, has no amount or is not a currency a step can give";
            if (!SpriteLibrary.Current.Contains(reward.icon)) return $"there is no picture '{reward.icon}'";
        }

        return null;
    }
}
