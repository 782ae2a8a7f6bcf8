using System.Diagnostics.CodeAnalysis;

namespace VoxelVolley.Engine;

public static class EngineObjectExtensions
{
    /// <summary>Null-safe liveness test: false for null references and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is { IsDestroyed: false };
}
