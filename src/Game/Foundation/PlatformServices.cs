using System.Reflection;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// The platform services the front door chose for one game (sound, haptics, ads, analytics, remote config, the
/// clock, the game server...), kept with its runtime. Every call site asks here, so none picks a service of its
/// own: what it gets is what the host or the test chose.
/// <para>
/// The choices come from the public properties of one record (the game's <c>Platform</c>): a property is either
/// the service itself, or a <c>Func&lt;EngineRuntime, T&gt;</c> for a service made from the game (its content or
/// data folder), called once, on first use. Each property's declared type is the type it is asked for by, so two
/// properties may not share one.
/// </para>
/// </summary>
public sealed class PlatformServices
{
    private readonly object _gate = new();
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<Type, Func<EngineRuntime, object?>> _choices = new();
    private readonly Dictionary<Type, object?> _made = new();

    private PlatformServices(EngineRuntime runtime, object platform)
    {
        _runtime = runtime;
        Platform = platform;
        foreach (var property in platform.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!property.CanRead || property.GetIndexParameters().Length > 0 || property.Name == "EqualityContract") continue;
            var value = property.GetValue(platform);
            var type = property.PropertyType;
            Func<EngineRuntime, object?> choice = _ => value;
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Func<,>) && type.GetGenericArguments()[0] == typeof(EngineRuntime))
            {
                type = type.GetGenericArguments()[1];
                choice = value is null
                    ? _ => null
                    : (Func<EngineRuntime, object?>)typeof(PlatformServices).GetMethod(nameof(Made), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(type).Invoke(null, [value])!;
            }

            if (!_choices.TryAdd(type, choice))
            {
                throw new ArgumentException($"Two platform choices are of type {type.Name}; each choice needs a type of its own.", nameof(platform));
            }
        }
    }

    /// <summary>The record the choices were read from.</summary>
    public object Platform { get; }

    /// <summary>Makes <paramref name="platform"/>'s choices the services of <paramref name="runtime"/>'s game.</summary>
    public static PlatformServices Install(EngineRuntime runtime, object platform)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(platform);
        var services = new PlatformServices(runtime, platform);
        runtime.SetService(services);
        return services;
    }

    /// <summary>The chosen <typeparamref name="T"/> of the game on <paramref name="runtime"/> (null: the current one).</summary>
    /// <exception cref="InvalidOperationException">No platform was installed, it has no choice of that type, or it chose none.</exception>
    public static T Require<T>(EngineRuntime? runtime = null)
        where T : class =>
        Find<T>(runtime) ?? throw new InvalidOperationException($"The platform of this game chose no {typeof(T).Name}.");

    /// <summary>
    /// The chosen <typeparamref name="T"/>, or null where the platform chose none (a game without a game server
    /// plays offline).
    /// </summary>
    /// <exception cref="InvalidOperationException">No platform was installed, or it has no choice of that type.</exception>
    public static T? Find<T>(EngineRuntime? runtime = null)
        where T : class
    {
        runtime ??= EngineRuntime.Current;
        var services = runtime.TryGetService<PlatformServices>()
            ?? throw new InvalidOperationException("No platform was chosen for this game: GameBoot.Install installs the options' one.");
        return (T?)services.Get(typeof(T));
    }

    private static Func<EngineRuntime, object?> Made<T>(Func<EngineRuntime, T> make) => game => make(game);

    private object? Get(Type type)
    {
        if (!_choices.TryGetValue(type, out var choice))
        {
            throw new InvalidOperationException($"The platform ({Platform.GetType().Name}) has no choice of type {type.Name}.");
        }

        lock (_gate)
        {
            if (!_made.TryGetValue(type, out var made))
            {
                made = choice(_runtime);
                _made[type] = made;
            }

            return made;
        }
    }
}
