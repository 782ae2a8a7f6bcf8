using VoxelVolley.Engine;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;

namespace VoxelVolley.Game.App.Shell;

/// <summary>
/// The game's one modal message box: a title, a message, an optional icon and up to two buttons. Requests that
/// arrive while one is up wait in a queue; a request with the same content as one shown or waiting is merged into
/// it (one press runs every merged action, oldest first); a notice without buttons is held by a
/// <see cref="DialogHandle"/> and gives way to any dialog with buttons. The level is paused while a dialog is up.
/// Made from its template on first use and kept across scene loads; its object is active only while a dialog shows.
/// </summary>
public sealed class GenericDialog : SingletonBehaviourFromResources<GenericDialog>
{
    public const string NoButtonsError =
        "To show a dialog without any buttons, use ShowWithinScopeWithNoButtons and don't forget to dispose its returned handle.";

    private readonly List<DialogData> _dialogQueue = new();

    internal Text? titleText;
    internal Text? messageText;
    internal Text? buttonText;
    internal Button? okButton;
    internal Button? cancelButton;
    internal Image? dialogIcon;

    private DialogData? _activeDialog;

    /// <summary>The dialog on screen; null when none.</summary>
    public DialogData? ActiveDialog => _activeDialog;

    /// <summary>The dialogs waiting, front first.</summary>
    public IReadOnlyList<DialogData> DialogQueue => _dialogQueue;

    public void Show(string title, string message, string buttonLabel, Action? onButtonClicked) =>
        Show(new DialogData(title, message, null, [new ButtonConfiguration(buttonLabel, onButtonClicked)]));

    /// <exception cref="ArgumentException">No button is given.</exception>
    public void Show(string title, string message, ButtonConfiguration[] buttons)
    {
        RequireButtons(buttons);
        Show(new DialogData(title, message, null, buttons));
    }

    public void ShowWithOKCancelButtons(string title, string message, string okButtonLabel, Action? onOK, Action? onCancel) =>
        Show(new DialogData(title, message, null, [new ButtonConfiguration(okButtonLabel, onOK), new ButtonConfiguration(string.Empty, onCancel)]));

    /// <summary>A one-button dialog; completes when the button is pressed.</summary>
    public async Task ShowAsync(string title, string message, string buttonLabel, Sprite? icon = null) =>
        await ShowAsync(title, message, icon, [new ButtonConfiguration(buttonLabel)]);

    /// <summary>The index of the pressed button. The given labels are shown; the given actions are not run.</summary>
    /// <exception cref="ArgumentException">No button is given.</exception>
    public Task<int> ShowAsync(string title, string message, Sprite? icon, ButtonConfiguration[] buttons)
    {
        RequireButtons(buttons);
        var completion = new TaskCompletionSource<int>();
        var own = new ButtonConfiguration[buttons.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var index = i;
            own[i] = new ButtonConfiguration(buttons[i].label, () => completion.TrySetResult(index));
        }

        Show(new DialogData(title, message, icon, own));
        return completion.Task;
    }

    /// <summary>True when OK was pressed, false for cancel.</summary>
    public async Task<bool> ShowWithOKCancelButtonsAsync(string title, string message, string okButtonLabel, Sprite? icon = null) =>
        await ShowAsync(title, message, icon, [new ButtonConfiguration(okButtonLabel), new ButtonConfiguration(string.Empty)]) == 0;

    /// <summary>Shows a notice without buttons until the returned handle is disposed.</summary>
    public DialogHandle ShowWithinScopeWithNoButtons(string title, string message)
    {
        var dialog = new DialogData(title, message, null, []);
        Show(dialog);
        return new DialogHandle(dialog, DisposeNotice);
    }

    /// <summary>The press of button <paramref name="index"/>: the dialog goes, then its action runs.</summary>
    public void OnButtonClicked(int index)
    {
        if (_activeDialog is null || index < 0 || index >= _activeDialog.buttons.Length) return;
        var action = _activeDialog.buttons[index].action;
        Hide();
        action?.Invoke();
    }

    protected override void Awake()
    {
        base.Awake();
        okButton?.OnClick.AddListener(() => OnButtonClicked(0));
        cancelButton?.OnClick.AddListener(() => OnButtonClicked(1));
        if (_activeDialog is null) GameObject.SetActive(false);
    }

    private void Show(DialogData dialog)
    {
        if (_activeDialog is null)
        {
            ShowInternal(dialog);
            return;
        }

        var duplicate = _activeDialog.ContentEquals(dialog) ? _activeDialog : _dialogQueue.Find(queued => queued.ContentEquals(dialog));
        if (duplicate is not null)
        {
            for (var i = 0; i < duplicate.buttons.Length && i < dialog.buttons.Length; i++)
            {
                duplicate.buttons[i].action += dialog.buttons[i].action;
            }

            Log.Info("Merged duplicate dialogs: \"" + dialog.message + "\"");
            return;
        }

        if (_activeDialog.buttons.Length > 0)
        {
            var lastWithButtons = _dialogQueue.FindLastIndex(queued => queued.buttons.Length > 0);
            _dialogQueue.Insert(lastWithButtons + 1, dialog);
            return;
        }

        _dialogQueue.Insert(0, _activeDialog);
        ShowInternal(dialog);
    }

    private void ShowInternal(DialogData dialog)
    {
        if (titleText is not null) titleText.Value = dialog.title;
        if (messageText is not null) messageText.Value = dialog.message;
        if (dialogIcon is not null)
        {
            dialogIcon.Sprite = dialog.icon;
            dialogIcon.GameObject.SetActive(dialog.icon is not null);
        }

        if (dialog.buttons.Length > 0 && buttonText is not null) buttonText.Value = dialog.buttons[0].label;
        okButton?.GameObject.SetActive(dialog.buttons.Length > 0);
        cancelButton?.GameObject.SetActive(dialog.buttons.Length >= 2);
        _activeDialog = dialog;
        GameObject.SetActive(true);
        LevelStateManager.Instance?.TrySetGamePaused(true, this);
        // What the player was asked is part of what happened; the log file then tells a support reader.
        Log.Info("Dialog \"" + dialog.title + "\" shows.");
    }

    private void Hide()
    {
        if (_dialogQueue.Count > 0)
        {
            var next = _dialogQueue[0];
            _dialogQueue.RemoveAt(0);
            ShowInternal(next);
            return;
        }

        _activeDialog = null;
        GameObject.SetActive(false);
        LevelStateManager.Instance?.TrySetGamePaused(false, this);
    }

    private void DisposeNotice(DialogData dialog)
    {
        if (!this.IsAlive()) return;
        if (_activeDialog is not null && _activeDialog.ContentEquals(dialog))
        {
            Hide();
            return;
        }

        if (_dialogQueue.RemoveAll(queued => queued.ContentEquals(dialog)) == 0)
        {
            Log.Error("DialogHandle is disposed but its target dialog couldn't be found: \"" + dialog.message + "\"");
        }
    }

    private static void RequireButtons(ButtonConfiguration[] buttons)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Length == 0) throw new ArgumentException(NoButtonsError, nameof(buttons));
    }

    /// <summary>One dialog's content; two with the same title, message and button labels are the same dialog.</summary>
    public sealed class DialogData
    {
        public readonly string title;
        public readonly string message;
        public readonly Sprite? icon;
        public readonly ButtonConfiguration[] buttons;

        public DialogData(string title, string message, Sprite? icon, ButtonConfiguration[] buttons)
        {
            this.title = title ?? string.Empty;
            this.message = message ?? string.Empty;
            this.icon = icon;
            this.buttons = buttons ?? [];
        }

        /// <summary>Same title, message and button labels; icons and actions are not compared.</summary>
        public bool ContentEquals(DialogData other)
        {
            ArgumentNullException.ThrowIfNull(other);
            if (title != other.title || message != other.message || buttons.Length != other.buttons.Length) return false;
            for (var i = 0; i < buttons.Length; i++)
            {
                if (buttons[i].label != other.buttons[i].label) return false;
            }

            return true;
        }
    }

    /// <summary>A dialog button: its label and what a press does (merged dialogs add their actions here).</summary>
    public sealed class ButtonConfiguration
    {
        public ButtonConfiguration(string label, Action? action = null)
        {
            this.label = label ?? string.Empty;
            this.action = action;
        }

        public string label { get; }

        public Action? action { get; set; }
    }

    /// <summary>Holds a notice without buttons on screen until disposed; disposing twice is an error.</summary>
    public sealed class DialogHandle : IDisposable
    {
        private readonly DialogData _dialog;
        private Action<DialogData>? _callback;

        internal DialogHandle(DialogData dialog, Action<DialogData> callback)
        {
            this._dialog = dialog;
            this._callback = callback;
        }

        ~DialogHandle()
        {
            if (_callback is not null) Log.Error("DialogHandle.Dispose wasn't invoked: \"" + _dialog.message + "\"");
        }

        public DialogData Dialog => _dialog;

        /// <exception cref="InvalidOperationException">The handle was disposed before.</exception>
        public void Dispose()
        {
            var run = _callback ?? throw new InvalidOperationException("DialogHandle can't be disposed more than once: \"" + _dialog.message + "\"");
            GC.SuppressFinalize(this);
            _callback = null;
            run(_dialog);
        }
    }
}
