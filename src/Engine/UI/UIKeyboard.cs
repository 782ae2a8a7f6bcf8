namespace VoxelVolley.Engine;

/// <summary>
/// Typing for the focused input field: the host feeds the characters and editing keys of each frame, the
/// event system hands them to the selected field in frame step 2.
/// </summary>
public sealed class UIKeyboard
{
    private readonly Queue<(char Char, UIKey? Key)> _pending = new();

    public static UIKeyboard Current => EngineRuntime.Current.GetService<UIKeyboard>();

    /// <summary>Typed characters (control characters other than line feed are dropped).</summary>
    public void Type(string text)
    {
        foreach (var ch in text)
        {
            if (char.IsControl(ch) && ch != '\n') continue;
            _pending.Enqueue((ch, null));
        }
    }

    public void Press(UIKey key) => _pending.Enqueue(('\0', key));

    public bool HasPending => _pending.Count > 0;

    /// <summary>
    /// Escape pressed while no text field takes typing: the desktop's "back" (Android's back button), which closes
    /// what is on top. Raised on the main thread, in frame step 2.
    /// </summary>
    public event Action? BackPressed;

    internal void RaiseBackPressed() => BackPressed?.Invoke();

    internal bool TryDequeue(out (char Char, UIKey? Key) input) => _pending.TryDequeue(out input);

    internal void Clear() => _pending.Clear();
}
