/*
 * Raises each listed level-flow event while an instance of every default-constructible component
 * in the game assembly is present, and fails if a handler throws or an exception is logged. A
 * static table maps an event name to the action that raises it with sample arguments; the theory
 * receives only the name and looks the action up. Components are found by reflection, so a new one
 * joins the test by itself, while a new event needs its own table entry. A second test checks the
 * undotted names against the bus's public static properties.
 */
using System.Reflection;
using VoxelVolley.Engine;
using VoxelVolley.Game.App;
using VoxelVolley.Game.App.Screens;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level.Board;
using VoxelVolley.Game.Level;
using VoxelVolley.Game.Tests.Support;

namespace VoxelVolley.Game.Tests.Foundation;

/// <summary>
/// A handler that throws ends a raise and the handlers after it never run, so one broken listener of a level-flow
/// event would silently break every later one. Every component of the game listens here at once.
/// </summary>
public sealed class LevelFlowListenerTests : IDisposable
{
    private readonly HostFixture _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<string> LevelFlowEvents() => new(LevelFlowRaises.Keys);

    /// <summary>
    /// Each raise sits in a lambda, so nothing fires while the table is built. The arguments, one
    /// of which creates a game object, are made when the theory invokes the entry, after the
    /// fixture exists.
    /// </summary>
    private static readonly Dictionary<string, Action> LevelFlowRaises = new()
    {
        ["OnGameLoaded"] = () => EventManager.OnGameLoaded.Raise(),
        ["OnSessionTransitionCompleted"] = () => EventManager.OnSessionTransitionCompleted.Raise(),
        ["OnLevelLoaded"] = () => EventManager.OnLevelLoaded.Raise(new SoLevelData()),
        ["OnAnyPreBoosterUsed"] = () => EventManager.OnAnyPreBoosterUsed.Raise(),
        ["OnVoxelDestroyed"] = () => EventManager.OnVoxelDestroyed.Raise(MakeComponent<BaseTargetableController>()!),
        ["OnLastVoxelDestroyed"] = () => EventManager.OnLastVoxelDestroyed.Raise(),
        ["OnWinSequenceStarted"] = () => EventManager.OnWinSequenceStarted.Raise(),
        ["OnLevelSucceeded"] = () => EventManager.OnLevelSucceeded.Raise(),
        ["OnLevelFailed"] = () => EventManager.OnLevelFailed.Raise(),
        ["OnTryLevelRetried"] = () => EventManager.OnTryLevelRetried.Raise(),
        ["OnReturnToPreGame"] = () => EventManager.OnReturnToPreGame.Raise(),
        ["OnQuitLevel"] = () => EventManager.OnQuitLevel.Raise(),
        ["OnNextLevel"] = () => EventManager.OnNextLevel.Raise(),
        ["OnFailSearchStateChanged"] = () => EventManager.OnFailSearchStateChanged.Raise(true),
        ["OnManualObjectRotationModeToggled"] = () => EventManager.OnManualObjectRotationModeToggled.Raise(true),
        ["OnMainCanvasChangeHalfway"] = () => EventManager.OnMainCanvasChangeHalfway.Raise(MainCanvasType.InGameCore, true),
        ["OnMainCanvasChangeEnded"] = () => EventManager.OnMainCanvasChangeEnded.Raise(MainCanvasType.PreGame, false),
        ["OnSettingsPopupOpened"] = () => EventManager.OnSettingsPopupOpened.Raise(),
        ["OnSettingsPopupClosed"] = () => EventManager.OnSettingsPopupClosed.Raise(),
        ["OnPlayOnRequested"] = () => EventManager.OnPlayOnRequested.Raise(new PlayOnOffer(900, 2, false)),
        ["OnPlayOnComplete"] = () => EventManager.OnPlayOnComplete.Raise(),
        ["CustomZelvEvents.OnLevelUplifted"] = () => EventManager.CustomZelvEvents.OnLevelUplifted.Raise(),
        ["CustomZelvEvents.OnLevelStarted"] = () => EventManager.CustomZelvEvents.OnLevelStarted.Raise(),
        ["CustomZelvEvents.OnLevelSucceed"] = () => EventManager.CustomZelvEvents.OnLevelSucceed.Raise(false),
        ["CustomZelvEvents.OnLevelFailed"] = () => EventManager.CustomZelvEvents.OnLevelFailed.Raise(true),
    };

    /// <summary>
    /// Leaves out what cannot be instantiated from its Type alone: abstract classes, open generics
    /// and types without a public parameterless constructor.
    /// </summary>
    private static IEnumerable<Type> ConcreteComponents(Type of) =>
        GameAssembly.Assembly.GetTypes().Where(t =>
            of.IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Takes the first concrete type that reflection yields, since T itself may be abstract, and
    /// puts it on a fresh object. It returns null when the assembly has no such type, and the voxel
    /// entry then raises its event with null.
    /// </summary>
    private static T? MakeComponent<T>()
        where T : class
    {
        var type = ConcreteComponents(typeof(T)).FirstOrDefault();
        return type is null ? null : (T)(object)new GameObject(type.Name).AddComponent(type);
    }

    [Theory]
    [MemberData(nameof(LevelFlowEvents))]
    public void Raising_a_level_flow_event_with_every_component_listening_throws_nothing(string name)
    {
        // Every component the game has, each on its own object, created and started as a scene would.
        using (_game.Runtime.Lifecycle.DeferAwake())
        {
            foreach (var type in ConcreteComponents(typeof(Behaviour))) new GameObject(type.Name).AddComponent(type);
        }

        _game.Host.Step();
        // Whatever start-up logged is dropped here, so the last assertion judges the raise alone.
        _game.Logged.Clear();

        var thrown = Record.Exception(LevelFlowRaises[name]);
        Assert.True(thrown is null, $"{name}: a listener threw {thrown}");
        // A listener's exception may be logged instead of reaching the caller, so a null from
        // Record.Exception is not enough.
        Assert.DoesNotContain(_game.Logged, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void The_level_flow_events_raised_here_are_the_bus_fields_of_those_names()
    {
        var declared = typeof(EventManager).GetProperties(BindingFlags.Public | BindingFlags.Static).Select(f => f.Name).ToHashSet();
        // Dotted keys such as CustomZelvEvents.OnLevelStarted are skipped, because those events
        // are not direct properties of EventManager and would not be found in the list.
        Assert.All(LevelFlowRaises.Keys.Where(k => !k.Contains('.')), k => Assert.Contains(k, declared));
    }
}
