using System.Globalization;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.LiveOps.Kit;

/// <summary>The problems one content file has, each a short phrase naming the member ("bots: 3 in all, at least 4 needed").</summary>
public sealed class LiveOpsContentCheck
{
    private readonly List<string> _problems = new();

    public IReadOnlyList<string> Problems => _problems;

    public bool HasProblems => _problems.Count > 0;

    /// <summary>Notes <paramref name="problem"/> unless <paramref name="holds"/>; returns <paramref name="holds"/>.</summary>
    public bool That(bool holds, string problem)
    {
        if (!holds) _problems.Add(problem);
        return holds;
    }

    public bool AtLeast(long value, long minimum, string what) =>
        That(value >= minimum, string.Create(CultureInfo.InvariantCulture, $"{what} is {value}, at least {minimum} needed"));

    public bool InRange(double value, double minimum, double maximum, string what) =>
        That(double.IsFinite(value) && value >= minimum && value <= maximum, string.Create(CultureInfo.InvariantCulture, $"{what} is {value}, not within {minimum} to {maximum}"));

    /// <summary>A range whose ends are in order and not below <paramref name="floor"/>.</summary>
    public bool Range(double low, double high, double floor, string what) =>
        That(double.IsFinite(low) && double.IsFinite(high) && low >= floor && low <= high, string.Create(CultureInfo.InvariantCulture, $"{what} is {low} to {high}, not an ordered range from {floor}"));

    public bool NotEmpty<T>(IReadOnlyCollection<T>? items, string what) => That(items is { Count: > 0 }, $"{what} is empty");

    /// <summary>At least <paramref name="minimum"/> items, none of them blank.</summary>
    public bool Texts(IReadOnlyCollection<string?>? texts, int minimum, string what)
    {
        var count = texts?.Count ?? 0;
        if (!AtLeast(count, minimum, $"{what} count")) return false;
        return That(texts is null || texts.All(text => !string.IsNullOrWhiteSpace(text)), $"{what} holds a blank entry");
    }

    /// <summary>
    /// A sprite name the current runtime's sprite library holds; outside a runtime (a file checked on its own)
    /// only that it is not blank.
    /// </summary>
    public bool SpriteName(string? name, string what)
    {
        if (!That(!string.IsNullOrWhiteSpace(name), $"{what} is blank")) return false;
        var library = EngineRuntime.CurrentOrNull?.TryGetService<SpriteLibrary>();
        return That(library is null || library.Contains(name!), $"{what} \"{name}\" is no sprite of the game");
    }

    /// <summary>Runs <paramref name="check"/> on each item with its path ("rewards[2]"); a null item is a problem of its own.</summary>
    public void Each<T>(IReadOnlyList<T?>? items, string what, Action<T, string> check)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(check);
        if (items is null) return;
        for (var i = 0; i < items.Count; i++)
        {
            var path = string.Create(CultureInfo.InvariantCulture, $"{what}[{i}]");
            if (items[i] is { } item) check(item, path);
            else _problems.Add($"{path} is missing");
        }
    }
}
