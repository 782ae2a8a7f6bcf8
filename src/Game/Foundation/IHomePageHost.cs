namespace VoxelVolley.Game.Foundation;

/// <summary>
/// What the home-screen queue needs of the screens: whether the home canvas is up with its Home page open, and
/// word when the Home page opens. The UI manager is the one host; the queue sits below the screens so that every
/// feature, whatever its layer, can ask it for a turn.
/// </summary>
public interface IHomePageHost
{
    /// <summary>The home canvas is the current main canvas and its Home page is open.</summary>
    bool IsHomePageShown { get; }

    /// <summary>The Home page has just been opened.</summary>
    event Action? HomePageOpened;
}
