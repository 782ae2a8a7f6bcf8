namespace VoxelVolley.Game.Backend;

/// <summary>The offers listed for one home-screen visit.</summary>
public sealed class MainMenuVisitOverride
{
    /// <summary>Offer keys (see <see cref="SatoriOfferPopupConfigFlag"/>).</summary>
    public List<string> offers = new();
}
