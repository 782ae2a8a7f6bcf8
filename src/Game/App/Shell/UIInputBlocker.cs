using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;

using VoxelVolley.Game.Art;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// Blocks UI input while any owner asks it to: it owns a full-screen object that is active exactly while at least
/// one owner remains, and when blocking starts it cancels the press or drag in progress. Made from its resource
/// template on first use and kept across scene loads.
/// </summary>
public sealed class UIInputBlocker : SingletonBehaviourFromResources<UIInputBlocker>
{
    private readonly List<object> _owners = new(2);
    private GameObject? _blocker;

    /// <summary>UI input is blocked: the blocking object is up.</summary>
    public bool IsInputBlocked => _blocker is { ActiveSelf: true };

    /// <summary>
    /// Allowing removes <paramref name="source"/> from the owners, keeping the order of the rest; blocking adds it
    /// (once). The blocking object then follows whether any owner remains.
    /// </summary>
    public void TrySetInputAllowed(bool isAllowed, object source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (isAllowed) _owners.Remove(source);
        else _owners.AddUnique(source);
        var blocker = Blocker;
        var shouldBlock = _owners.Count > 0;
        if (blocker.ActiveSelf == shouldBlock) return;
        blocker.SetActive(shouldBlock);
        // A press that began before the block must not land as a click; typing into a focused field goes on.
        if (shouldBlock && !EventSystem.Current.IsTyping) EventSystem.Current.CancelGesture();
    }

    /// <summary>Blocks UI input until the returned scope is disposed; several scopes may be held at once.</summary>
    public BlockInputScope BlockInputWithinScope()
    {
        var scope = GenericPool<BlockInputScope>.Get();
        scope.Take(this);
        return scope;
    }

    protected override void Awake()
    {
        base.Awake();
        _ = Blocker;
    }

    private GameObject Blocker
    {
        get
        {
            if (_blocker.IsAlive()) return _blocker;
            // A full-screen, invisible hit target on a canvas above all others: UI is hit-tested before the
            // world, so it swallows every tap and drag while it is up.
            var rt = RectTransform.Create("InputBlocker", Transform);
            _blocker = rt.GameObject;
            _blocker.SetActive(false);
            ShellArt.RootCanvas(_blocker, ShellArt.InputBlockerOrder);
            ShellArt.Image(rt, null, Color.Clear, raycast: true);
            _blocker.SetActive(_owners.Count > 0);
            return _blocker;
        }
    }

    /// <summary>A pooled owner of the input block: it registers itself and lets go when disposed.</summary>
    public sealed class BlockInputScope : IDisposable
    {
        private UIInputBlocker? _blocker;

        internal void Take(UIInputBlocker blocker)
        {
            _blocker = blocker;
            blocker.TrySetInputAllowed(false, this);
        }

        /// <summary>Releases the block and returns the scope to its pool; a second dispose does nothing.</summary>
        public void Dispose()
        {
            var blocker = _blocker;
            if (blocker is null) return;
            _blocker = null;
            if (blocker.IsAlive()) blocker.TrySetInputAllowed(true, this);
            GenericPool<BlockInputScope>.Release(this);
        }
    }
}
