using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Play.Blasters;
using VoxelVolley.Game.Play.Boosters;
using VoxelVolley.Game.Play.Docks;
using VoxelVolley.Game.Play.Queue;

namespace VoxelVolley.Game.Tests.Play.Boosters;

/// <summary>The booster bar and its overlay as a player's finger meets them, and a plain player that finishes a level.</summary>
internal static class BoosterKit
{
    public static BoosterGenerator Bar => BoosterGenerator.Instance!;

    public static BoosterPreventController Overlay => BoosterPreventController.Instance!;

    public static Booster Button(CurrencyType type) => Bar.GetBooster(type) ?? throw new InvalidOperationException("The bar has no button of " + type + ".");

    /// <summary>A tap at the middle of a booster's button on the bar.</summary>
    public static void TapButton(HeadlessHost host, CurrencyType type) => PlayKit.Tap(host, (RectTransform)Button(type).button!.Transform);

    /// <summary>Sets every in-level booster's stock.</summary>
    public static void SetStocks(long stock)
    {
        foreach (var type in BoosterSo.InLevelBoosters) CurrencyManager.Instance!.GetCurrency(type).Value = stock;
    }

    public static long Stock(CurrencyType type) => CurrencyManager.Instance!.GetCurrency(type).Value;

    /// <summary>
    /// Plays the level on to its end the way a careful player would: whenever some column's front blaster fits the
    /// dock row, taps the one whose colour has the most targets left, then lets it settle; true when the level is won.
    /// </summary>
    public static bool PlayToTheEnd(HeadlessHost host, Func<bool> won, int maxSeconds = 240)
    {
        var frames = maxSeconds * 60;
        for (var frame = 0; frame < frames && !won(); frame += 6)
        {
            if (LevelStateManager.Instance is { IsWinSequenceStarted: true } || BaseBoosterController.IsAnyBoosterActive())
            {
                host.Step(6);
                continue;
            }

            var pick = Candidates().MaxBy(blaster => TargetsLeft(blaster.ColorType));
            if (pick is not null) PlayKit.Tap(host, pick);
            host.Step(pick is null ? 6 : 18);
        }

        return won();
    }

    private static IEnumerable<BlasterController> Candidates()
    {
        if (PlaceableManager.Instance is not { } queue || DockManager.Instance is not { } docks) yield break;
        foreach (var column in queue.PlaceablesInQueue.Select(p => p.Column).Distinct().ToList())
        {
            if (PlayKit.FrontOf(column) is { } front && docks.CanPlaceBlaster(front) && TargetsLeft(front.ColorType) > 0) yield return front;
        }
    }

    private static int TargetsLeft(ColorType color) =>
        ObjectManager.Instance?.Targetables.Count(t => !t.IsDestroyed && t.ColorType == color) ?? 0;
}
