using System.Runtime.CompilerServices;
using VoxelVolley.Engine;

namespace VoxelVolley.Game.Foundation;

/// <summary>
/// Keeps every saved value in step with the other holders of its key. The cache lives with the preference store
/// (a new store, as after a restart, starts unloaded) and the holders are tracked weakly, so a manager's saved
/// value goes away with its manager.
/// </summary>
internal static class SavedValueRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<WeakReference<SavedValue>>> HoldersByKey = new(StringComparer.Ordinal);
    private static readonly ConditionalWeakTable<IPreferenceStore, Dictionary<string, SavedValueCache>> Caches = new();

    /// <summary>Records a new holder; a key bound by two different saved-value classes is logged, since their stored forms differ.</summary>
    public static void Register(SavedValue holder)
    {
        lock (Gate)
        {
            if (!HoldersByKey.TryGetValue(holder.Key, out var holders))
            {
                holders = new List<WeakReference<SavedValue>>(1);
                HoldersByKey.Add(holder.Key, holders);
            }

            for (var i = holders.Count - 1; i >= 0; i--)
            {
                if (!holders[i].TryGetTarget(out var other))
                {
                    holders.RemoveAt(i);
                    continue;
                }

                if (other.GetType() != holder.GetType())
                {
                    Log.Error(
                        $"Preference key '{holder.Key}' is bound both as {Describe(other.GetType())} and as {Describe(holder.GetType())}; "
                        + "each keeps its own value and they will overwrite each other's stored form.");
                }
            }

            holders.Add(new WeakReference<SavedValue>(holder));
        }
    }

    /// <summary>The shared cache of the holder's key in <paramref name="store"/>; a holder of a clashing class gets one of its own.</summary>
    public static SavedValueCache<T> GetCache<T>(IPreferenceStore store, SavedValue<T> holder)
    {
        lock (Gate)
        {
            var caches = Caches.GetOrCreateValue(store);
            if (caches.TryGetValue(holder.Key, out var existing))
            {
                if (existing.HolderType == holder.GetType()) return (SavedValueCache<T>)existing;
                return new SavedValueCache<T>(holder.GetType());
            }

            var created = new SavedValueCache<T>(holder.GetType());
            caches.Add(holder.Key, created);
            return created;
        }
    }

    /// <summary>The live holders that share the key and class of <paramref name="holder"/>, in the order they were made.</summary>
    public static void GetPeers<T>(SavedValue<T> holder, List<SavedValue<T>> peers)
    {
        lock (Gate)
        {
            if (!HoldersByKey.TryGetValue(holder.Key, out var holders)) return;
            for (var i = 0; i < holders.Count; i++)
            {
                if (holders[i].TryGetTarget(out var other) && other.GetType() == holder.GetType()) peers.Add((SavedValue<T>)other);
            }
        }
    }

    private static string Describe(Type type) => type.IsGenericType ? type.Name[..type.Name.IndexOf('`')] + "<" + string.Join(", ", type.GetGenericArguments().Select(a => a.Name)) + ">" : type.Name;
}
