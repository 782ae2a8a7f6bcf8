namespace VoxelVolley.Game.DevTools;

/// <summary>What a button on the screen does for a player passing through, as its name and its owner say.</summary>
public enum TapRole
{
    /// <summary>Nothing tells what it does; the player taps it only when nothing else leads on.</summary>
    Unknown = 0,

    /// <summary>Takes a reward or moves a screen on: claim, collect, continue, tap to skip, OK.</summary>
    Advance,

    /// <summary>Puts a screen away without taking what it offers: close, cancel, no thanks.</summary>
    Dismiss,

    /// <summary>Starts the level: the home screen's play button, the pre-level popup's.</summary>
    Play,

    /// <summary>Buys a product with the store (a price button).</summary>
    Purchase,

    /// <summary>Pays coins for what the screen offers (lives, a booster pack).</summary>
    SpendCoins,

    /// <summary>Watches a rewarded ad for what the screen offers.</summary>
    WatchAd,

    /// <summary>Plays on after a fail.</summary>
    PlayOn,

    /// <summary>Plays the failed level again.</summary>
    Retry,

    /// <summary>Goes back to the home screen.</summary>
    Home,

    /// <summary>Opens a screen of its own: a page, a side button, an event's panel.</summary>
    Visit,

    /// <summary>A button of the booster bar.</summary>
    Booster,

    /// <summary>Shows rules or an explanation.</summary>
    Info,

    /// <summary>Left alone: it would end the game, give a level up, or change the player's account or settings.</summary>
    Avoid,
}
