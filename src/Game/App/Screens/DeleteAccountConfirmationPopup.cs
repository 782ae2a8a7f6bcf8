using VoxelVolley.Engine;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;

namespace VoxelVolley.Game.App.Screens;

/// <summary>
/// The last step before an account is deleted: the player types the phrase (in any case, nothing around it) and only
/// then can confirm. It opens in front of the settings and answers true for confirm, false for close.
/// </summary>
public sealed class DeleteAccountConfirmationPopup : PopupController
{
    public const string ConfirmationPhrase = "Delete my account";

    public const string WaitingLine = "The account deletion waits for the typed phrase.";

    private TaskCompletionSource<bool>? _taskCompletionSource;
    private bool _started;

    public InputField? inputField { get; set; }

    public Button? confirmButton { get; set; }

    public Button? closeButton { get; set; }

    /// <summary>Whether <paramref name="text"/> confirms: the phrase, ignoring case only.</summary>
    public static bool Confirms(string? text) => text is not null && text.EqualsIgnoreCase(ConfirmationPhrase);

    /// <summary>Opens the popup with an empty field; the answer comes when the player confirms or closes.</summary>
    public Task<bool> ShowAsync()
    {
        inputField?.SetTextWithoutNotify(string.Empty);
        ApplyInputCheck(string.Empty);
        Show(insertAtFront: true);
        Log.Info(WaitingLine);
        _taskCompletionSource?.TrySetResult(false);
        _taskCompletionSource = new TaskCompletionSource<bool>();
        return _taskCompletionSource.Task;
    }

    public void Hide(bool success)
    {
        inputField?.DeactivateInputField();
        Hide();
        _taskCompletionSource?.TrySetResult(success);
    }

    protected override void Start()
    {
        base.Start();
        if (_started) return;
        _started = true;
        ApplyInputCheck(inputField?.Value ?? string.Empty);
        inputField?.OnValueChanged.AddListener(ApplyInputCheck);
        confirmButton?.OnClick.AddListener(Confirm);
        closeButton?.OnClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        inputField?.OnValueChanged.RemoveListener(ApplyInputCheck);
        confirmButton?.OnClick.RemoveListener(Confirm);
        closeButton?.OnClick.RemoveListener(Close);
        _taskCompletionSource?.TrySetResult(false);
    }

    private void Confirm() => Hide(true);

    private void Close() => Hide(false);

    private void ApplyInputCheck(string text)
    {
        if (confirmButton is null) return;
        var ok = Confirms(text);
        confirmButton.Interactable = ok;
        if (confirmButton.TargetGraphic is { } graphic) graphic.SetOpacity(ok ? 1f : 0.5f);
    }
}
