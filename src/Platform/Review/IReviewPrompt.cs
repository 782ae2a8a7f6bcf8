namespace VoxelVolley.Platform.Review;

/// <summary>
/// The app marketplace's own in-app review card. The game draws no rating screen of its own: it asks, and the
/// marketplace decides whether the card shows, and how often.
/// </summary>
public interface IReviewPrompt
{
    /// <summary>
    /// Asks the marketplace to offer its review card to a player who has reached <paramref name="levelNumber"/>.
    /// Completes when the marketplace's flow has ended, shown or not; a flow that fails ends quietly, untried again.
    /// </summary>
    Task RequestReviewAsync(long levelNumber);
}
