using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Offers;

/// <summary>
/// Presents a short run of offers when the player leaves a shop that was opened for want of coins, or runs out
/// of lives: the registered offers that accept the trigger, in their order, one at a time, then the caller's
/// callback. While a run lasts the level is paused and the home-screen queue is held.
/// </summary>
public static class TriggeredOfferPresenter
{
    private static readonly RuntimeLocal<State> s_state = new(static () => new State());

    /// <summary>The offers that can take part, in registration order.</summary>
    public static IReadOnlyList<ITriggeredOffer> Offers => s_state.Value.Offers;

    /// <summary>A run is being presented.</summary>
    public static bool IsPresenting => s_state.Value.Trigger is not null;

    public static void Register(ITriggeredOffer offer)
    {
        ArgumentNullException.ThrowIfNull(offer);
        s_state.Value.Offers.Add(offer);
    }

    public static void Unregister(ITriggeredOffer offer) => s_state.Value.Offers.Remove(offer);

    /// <summary>
    /// Shows the eligible offers for <paramref name="trigger"/>, then calls <paramref name="onCompleted"/>. Offers
    /// are gathered only in a level or on the home canvas's Home page; with none, the callback runs at once and
    /// nothing is paused or held. A request made while a run is on waits for it to end, then is gathered and run
    /// in its turn, so no caller's callback is lost and no two offers show at once.
    /// </summary>
    public static void Present(OfferTrigger trigger, Action? onCompleted)
    {
        var state = s_state.Value;
        if (state.Trigger is not null)
        {
            state.Waiting.Enqueue((trigger, onCompleted));
            return;
        }

        Start(state, trigger, onCompleted);
    }

    private static void Start(State state, OfferTrigger trigger, Action? onCompleted)
    {
        var ui = UIManager.Instance;
        var inLevel = ui?.CurrentMainCanvas is not { Type: MainCanvasType.PreGame };
        if (inLevel || ui?.ActivePageType == PageButtonType.Home)
        {
            // A stable sort: offers of one order keep their registration order.
            var eligible = state.Offers.Where(offer => IsEligible(offer, trigger)).OrderBy(offer => offer.TriggeredOfferOrder).ToList();
            foreach (var offer in eligible) state.Queue.Enqueue(offer);
        }

        if (state.Queue.Count == 0)
        {
            onCompleted?.Invoke();
            return;
        }

        state.OnCompleted = onCompleted;
        state.Trigger = trigger;
        HomePageCoordinator.Instance?.Suspend();
        LevelStateManager.Instance?.TrySetGamePaused(true, state);
        ShowNext(state);
    }

    private static bool IsEligible(ITriggeredOffer offer, OfferTrigger trigger)
    {
        try
        {
            return offer.IsTriggeredOfferEligible(trigger);
        }
        catch (Exception e)
        {
            Utilities.ProcessException(e);
            return false;
        }
    }

    private static void ShowNext(State state)
    {
        if (state.Queue.Count == 0)
        {
            LevelStateManager.Instance?.TrySetGamePaused(false, state);
            HomePageCoordinator.Instance?.Resume();
            var completed = state.OnCompleted;
            state.OnCompleted = null;
            state.Trigger = null;
            completed?.Invoke();
            // The callback may have started a run of its own; the requests that waited then wait for that one.
            while (state.Trigger is null && state.Waiting.Count > 0)
            {
                var (trigger, onCompleted) = state.Waiting.Dequeue();
                Start(state, trigger, onCompleted);
            }

            return;
        }

        var offer = state.Queue.Dequeue();
        var closed = false;
        void OnClosed(bool endSequence)
        {
            // A second report of the same close would skip the offer after it, or end the run twice.
            if (closed) return;
            closed = true;
            if (endSequence) state.Queue.Clear();
            ShowNext(state);
        }

        try
        {
            offer.ShowForTrigger(state.Trigger!.Value, OnClosed);
        }
        catch (Exception e)
        {
            // An offer that failed to open never reports its close: the run would keep the level paused for good.
            Utilities.ProcessException(e);
            OnClosed(false);
        }
    }

    private sealed class State
    {
        public readonly List<ITriggeredOffer> Offers = new(8);
        public readonly Queue<ITriggeredOffer> Queue = new(4);
        public readonly Queue<(OfferTrigger Trigger, Action? OnCompleted)> Waiting = new();
        public Action? OnCompleted;
        public OfferTrigger? Trigger;
    }
}
