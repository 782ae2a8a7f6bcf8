using System.Reflection;

namespace VoxelVolley.Engine;

/// <summary>
/// Which method of a component type receives an animation event of a given name, looked up once per pair.
/// A receiver takes no parameter or one AnimationEvent, string, float or int.
/// </summary>
internal sealed class AnimationEventMethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private readonly Dictionary<(Type, string), MethodInfo?> _methods = new();

    public MethodInfo? Find(Type type, string functionName)
    {
        if (_methods.TryGetValue((type, functionName), out var cached)) return cached;
        MethodInfo? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name != functionName || method.IsGenericMethodDefinition) continue;
                var parameters = method.GetParameters();
                if (parameters.Length == 0 || (parameters.Length == 1 && IsAccepted(parameters[0].ParameterType)))
                {
                    // Prefer the richest overload: the event itself over a bare parameter over none.
                    if (found is null || parameters.Length > found.GetParameters().Length) found = method;
                }
            }
        }

        _methods[(type, functionName)] = found;
        return found;
    }

    private static bool IsAccepted(Type type) =>
        type == typeof(AnimationEvent) || type == typeof(string) || type == typeof(float) || type == typeof(int);
}
