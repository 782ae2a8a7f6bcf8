using Nakama;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Game.Level;
using VoxelVolley.Platform.Analytics;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// Account deletion: the game-server account, then the live-ops identity, then a wipe of what the game keeps on
/// the device at the next launch. A deletion cut off part-way (the game killed, the network gone) is marked as
/// pending before it starts and is finished at the next launch before anything else, so an identity is never left
/// behind; an identity already gone counts as deleted.
/// </summary>
public sealed partial class HiroController
{
    public const string DeletingTitle = "Deleting Account";
    public const string DeletingMessage = "Please wait...";
    public const string ErrorTitle = "Error";
    public const string ErrorButton = "OK";
    public const string DeletedTitle = "Info";
    public const string DeletedMessage = "Your account is deleted. Please restart the game.";

    /// <summary>The analytics event of a deleted account.</summary>
    public const string DeleteAccountEvent = "hiro_delete_account";

    /// <summary>How often the live-ops identity's deletion is tried before the device is wiped anyway.</summary>
    public const int IdentityDeletionAttempts = 5;

    /// <summary>Saved (and flushed) before anything is deleted, cleared once both deletions are done.</summary>
    public static readonly SavedBool deletionPending = new("HiroDeletionPending", false);

    /// <summary>
    /// The launch wipe, before any scene: when the install is marked for one (<see cref="UserIDWipeDataIndicator"/>),
    /// every preference goes, the game's data folder is emptied (<see cref="LocalDataWipe"/>) and so is its log,
    /// which names the old player (<see cref="GameLogFile.Clear"/>), so the next sign-in is a new device's. Kept
    /// beside them, as they are not the player's: the folder's lock, the server settings (server.json), the key
    /// of the install's secrets, the store's ledger and the corrupt copies kept for a person to look at. A deletion
    /// still pending is finished first, by the session, and wipes after.
    /// </summary>
    public static void WipeAllDataIfPlayerIDChanged()
    {
        if (lastUserID.Value != UserIDWipeDataIndicator) return;
        if (deletionPending.Value)
        {
            Log.Warning("The data wipe waits for the account deletion that was cut off.");
            return;
        }

        // The log first, so what it says of the wipe stays in it.
        GameLogFile.Clear(Application.UserDataPath);
        Log.Warning("The install's data is wiped: its account was deleted or another account signed in.");
        lastUserID.Value = string.Empty;
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        lastUserID.ResetValue();
        deletionPending.ResetValue();
        s_deviceIdentifier.ResetValue();
        LocalDataWipe.Clear(Application.PersistentDataPath);
    }

    /// <summary>
    /// Deletes the player's account: offline (or before the session is up) only the "No Connection" dialog. A
    /// refused game-server deletion shows its error and changes nothing. Afterwards the game waits on a dialog
    /// that asks for a restart; the next launch wipes the device's data.
    /// </summary>
    public async Task DeleteAccountAsync()
    {
        if (Nakama is not { IsInitialized: true } || Satori is not { IsInitialized: true } || Monitor is { Online: false })
        {
            await ShowInternetConnectionDialogAsync();
            return;
        }

        var dialog = GenericDialog.Instance ?? throw new InvalidOperationException("The game has no dialog service.");
        using (dialog.ShowWithinScopeWithNoButtons(DeletingTitle, DeletingMessage))
        {
            deletionPending.Value = true;
            deletionPending.SaveChanges();
            try
            {
                await Nakama.Client.DeleteAccountAsync(Nakama.Session!, null, _lifetime.Token);
            }
            catch (Exception e) when (e is not OperationCanceledException || !Application.IsQuitting)
            {
                Utilities.ProcessException(e);
                deletionPending.Value = false;
                deletionPending.SaveChanges();
                await dialog.ShowAsync(ErrorTitle, e.Message, ErrorButton);
                return;
            }

            MarkAccountDeleted();
            await DeleteIdentityAsync(Satori.Client, Satori.Session, dialog);
            deletionPending.Value = false;
            deletionPending.SaveChanges();
        }

        dialog.ShowWithinScopeWithNoButtons(DeletedTitle, DeletedMessage);
        await new TaskCompletionSource().Task;
    }

    /// <summary>
    /// Finishes a deletion an earlier run began: the game-server account (when the device still has one) and the
    /// live-ops identity of the saved session, then the same restart dialog; the launch after it wipes the data.
    /// </summary>
    private async Task ResumeAccountDeletionAsync()
    {
        Log.Warning("An account deletion was cut off; it is finished now.", this);
        var dialog = GenericDialog.Instance ?? throw new InvalidOperationException("The game has no dialog service.");
        using (dialog.ShowWithinScopeWithNoButtons(DeletingTitle, DeletingMessage))
        {
            var nakama = Nakama!;
            ISession? session = null;
            var known = await ExecuteTask(
                async () =>
                {
                    try
                    {
                        session = await nakama.Client.AuthenticateDeviceAsync(DeviceID, null, false, null, null, _lifetime.Token);
                    }
                    catch (ApiResponseException e) when (e.StatusCode == 404)
                    {
                        session = null;
                    }
                },
                IdentityDeletionAttempts,
                skipFirstOnlineCheck: true);
            if (known && session is not null)
            {
                var account = session;
                await ExecuteTask(() => nakama.Client.DeleteAccountAsync(account, null, _lifetime.Token), IdentityDeletionAttempts);
            }

            MarkAccountDeleted();
            var identity = RestoreSatoriSession();
            if (identity is not null) await DeleteIdentityAsync(Satori!.Client, identity, dialog);
            deletionPending.Value = false;
            deletionPending.SaveChanges();
        }

        dialog.ShowWithinScopeWithNoButtons(DeletedTitle, DeletedMessage);
        await new TaskCompletionSource().Task;
    }

    /// <summary>The account is gone: the next launch wipes the data, and the analytics learn of it and forget the player.</summary>
    private void MarkAccountDeleted()
    {
        lastUserID.Value = UserIDWipeDataIndicator;
        lastUserID.SaveChanges();
        var attempt = LevelManager.Instance?.GetAttemptInfo();
        ControllerFirebase.SendEvent(DeleteAccountEvent,
        [
            new Parameter("telemetry_contract_version", 9L),
            new Parameter("is_round", attempt?.IsRound == true ? 1L : 0L),
            new Parameter("level_index", attempt?.LevelNumber ?? CloudSaveData.Instance.LevelNumber.Value),
            new Parameter("round_index", attempt?.RoundNumber ?? CloudSaveData.Instance.RoundNumber.Value),
            new Parameter("level_iteration", (long)(attempt?.Level?.Version ?? 0)),
            new Parameter("level_variant", attempt?.LevelVariant ?? string.Empty),
            new Parameter("level_dda", attempt?.LevelDDA ?? string.Empty),
            new Parameter("level_version", (long)(attempt?.CatalogVersion ?? 0)),
        ]);
        RunDetached(ControllerFirebase.ResetAnalyticsDataAsync);
    }

    /// <summary>
    /// Deletes the live-ops identity of <paramref name="session"/>; an identity already gone (404) is done. Each
    /// other failure shows its error, and after <see cref="IdentityDeletionAttempts"/> the deletion gives up with a
    /// line: the device is wiped anyway, and the identity then belongs to no account.
    /// </summary>
    private async Task DeleteIdentityAsync(LiveOpsClient client, LiveOpsSession? session, GenericDialog dialog)
    {
        if (session is null) return;
        for (var attempt = 1; attempt <= IdentityDeletionAttempts; attempt++)
        {
            try
            {
                await client.DeleteIdentityAsync(session, _lifetime.Token);
                return;
            }
            catch (LiveOpsResponseException e) when (e.StatusCode == 404)
            {
                return;
            }
            catch (Exception e) when (e is not OperationCanceledException || !Application.IsQuitting)
            {
                Utilities.ProcessException(e);
                if (attempt == IdentityDeletionAttempts) break;
                await dialog.ShowAsync(ErrorTitle, e.Message, ErrorButton);
            }
        }

        Log.Error($"The live-ops identity could not be deleted in {IdentityDeletionAttempts} attempts; the device's data is wiped anyway.", this);
    }
}
