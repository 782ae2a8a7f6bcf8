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

    private readonly List<DialogData> dialogQueue = new();

    internal Text? titleText;
    internal Text? messageText;
    internal Text? buttonText;
    internal Button? okButton;
    internal Button? cancelButton;
    internal Image? dialogIcon;

    private DialogData? activeDialog;

    /// <summary>The dialog on screen; null when none.</summary>
    public DialogData? ActiveDialog => activeDialog;

    /// <summary>The dialogs waiting, front first.</summary>
    public IReadOnlyList<DialogData> DialogQueue => dialogQueue;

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
        if (activeDialog is null || index < 0 || index >= activeDialog.buttons.Length) return;
        var action = activeDialog.buttons[index].action;
        Hide();
        action?.Invoke();
    }

    protected override void Awake()
    {
        base.Awake();
        okButton?.OnClick.AddListener(() => OnButtonClicked(0));
        cancelButton?.OnClick.AddListener(() => OnButtonClicked(1));
        if (activeDialog is null) GameObject.SetActive(false);
    }

    private void Show(DialogData dialog)
    {
        if (activeDialog is null)
        {
            ShowInternal(dialog);
            return;
        }

        var duplicate = activeDialog.ContentEquals(dialog) ? activeDialog : dialogQueue.Find(queued => queued.ContentEquals(dialog));
        if (duplicate is not null)
        {
            for (var i = 0; i < duplicate.buttons.Length && i < dialog.buttons.Length; i++)
            {
                duplicate.buttons[i].action += dialog.buttons[i].action;
            }

            Log.Info("Merged duplicate dialogs: \"" + dialog.message + "\"");
            return;
        }

        if (activeDialog.buttons.Length > 0)
        {
            var lastWithButtons = dialogQueue.FindLastIndex(queued => queued.buttons.Length > 0);
            dialogQueue.Insert(lastWithButtons + 1, dialog);
            return;
        }

        dialogQueue.Insert(0, activeDialog);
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
        activeDialog = dialog;
        GameObject.SetActive(true);
        LevelStateManager.Instance?.TrySetGamePaused(true, this);
    }

    private void Hide()
    {
        if (dialogQueue.Count > 0)
        {
            var next = dialogQueue[0];
            dialogQueue.RemoveAt(0);
            ShowInternal(next);
            return;
        }

        activeDialog = null;
        GameObject.SetActive(false);
        LevelStateManager.Instance?.TrySetGamePaused(false, this);
    }

    private void DisposeNotice(DialogData dialog)
    {
        if (!this.IsAlive()) return;
        if (activeDialog is not null && activeDialog.ContentEquals(dialog))
        {
            Hide();
            return;
        }

        if (dialogQueue.RemoveAll(queued => queued.ContentEquals(dialog)) == 0)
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
        private readonly DialogData dialog;
        private Action<DialogData>? callback;

        internal DialogHandle(DialogData dialog, Action<DialogData> callback)
        {
            this.dialog = dialog;
            this.callback = callback;
        }

        ~DialogHandle()
        {
            if (callback is not null) Log.Error("DialogHandle.Dispose wasn't invoked: \"" + dialog.message + "\"");
        }

        public DialogData Dialog => dialog;

        /// <exception cref="InvalidOperationException">The handle was disposed before.</exception>
        public void Dispose()
        {
            var run = callback ?? throw new InvalidOperationException("DialogHandle can't be disposed more than once: \"" + dialog.message + "\"");
            GC.SuppressFinalize(this);
            callback = null;
            run(dialog);
        }
    }
}
