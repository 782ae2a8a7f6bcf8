using VoxelVolley.Engine;

namespace VoxelVolley.Game.App.Offers;

/// <summary>A step button of the stacked chain offer: its background follows the order the buttons were made in.</summary>
public interface ISequentialOfferButton
{
    Image? Background { get; }
}
