using Nakama;
using VoxelVolley.Engine;
using VoxelVolley.Game.Analytics;
using VoxelVolley.Game.App.Shell;
using VoxelVolley.Game.Foundation;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Backend;

/// <summary>
/// The game-server sign-in: a saved session is reused when it can still be renewed, otherwise the device signs
/// in (the account is made on its first sign-in). The session tokens are kept sealed between runs. A sign-in as
/// another account than this install last used marks the data for a wipe at the next launch and blocks the game
/// on a dialog. The desktop has no store account to link, so there is no second sign-in step after the device.
/// </summary>
public sealed partial class HiroController
{
    /// <summary>What the saved user id becomes when the install's data is to be wiped at the next launch.</summary>
    public const string UserIDWipeDataIndicator = "WIPE_DATA";

    /// <summary>A restored session is kept while its refresh token has at least this long left.</summary>
    public static readonly TimeSpan SessionRefreshMargin = TimeSpan.FromHours(1);

    public const string AccountChangedTitle = "Info";
    public const string AccountChangedMessage = "You've logged in to a different account. Please restart the game.";

    /// <summary>The gRPC status of an unauthenticated call.</summary>
    public const int GrpcUnauthenticated = 16;

    private static readonly SealedString s_nakamaAuthToken = new("xqf7w2nz");
    private static readonly SealedString s_nakamaRefreshToken = new("hoe3pfvk");
    private static readonly SealedString s_satoriAuthToken = new("X5kP9tW2");
    private static readonly SealedString s_satoriRefreshToken = new("7mR4wK2x");

    /// <summary>The game-server user id this install last signed in as, or <see cref="UserIDWipeDataIndicator"/>.</summary>
    public static readonly SavedString lastUserID = new("HiroID");

    /// <summary>
    /// The session-expiry rule: a restored session is used as it stands while the device is offline (nothing could
    /// renew it) or while its refresh token stays valid for at least <see cref="SessionRefreshMargin"/>.
    /// </summary>
    public static bool KeepsRestoredSession(bool online, DateTime refreshExpiresUtc, DateTime utcNow) =>
        !online || refreshExpiresUtc >= utcNow + SessionRefreshMargin;

    /// <summary>The sign-in function of the game-server system.</summary>
    public async Task<ISession> AuthenticateNakamaAsync(IClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        using var span = new StopwatchEvent("nakama_auth", _initializationStopwatch);
        client.ReceivedSessionUpdated -= OnNakamaAuthTokensRefreshed;
        client.ReceivedSessionUpdated += OnNakamaAuthTokensRefreshed;

        var restored = RestoreNakamaSession();
        if (restored is not null && KeepsRestoredSessionNow(restored.RefreshExpireTime))
        {
            await SetUserIDAsync(restored.UserId);
            AdvanceLoaderBar(2);
            return restored;
        }

        ISession? session = null;
        using (new StopwatchEvent("device", span))
        {
            await ExecuteTask(async () => session = await client.AuthenticateDeviceAsync(DeviceID, null, true, null, null, _lifetime.Token), UnlimitedAttempts, OnAuthenticationError);
        }

        if (session is null) throw new InvalidOperationException("The device sign-in gave up.");
        AdvanceLoaderBar(1);
        // The step after the device sign-in links a store account; the desktop has none, so it passes at once.
        AdvanceLoaderBar(1);
        if (session.Created && Logger?.VerboseLogging == true) Log.Info("New user account created: " + session.UserId, this);
        await SetUserIDAsync(session.UserId);
        OnNakamaAuthTokensRefreshed(session);
        return session;
    }

    /// <summary>Keeps the tokens of a new or renewed game-server session.</summary>
    public void OnNakamaAuthTokensRefreshed(ISession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        RunDetached(() => SetUserIDAsync(session.UserId));
        s_nakamaAuthToken.Value = session.AuthToken;
        s_nakamaRefreshToken.Value = session.RefreshToken;
        SaveManager.Save();
    }

    /// <summary>
    /// Sets the signed-in user id. When the install last belonged to another account, the data is marked for a
    /// wipe at the next launch, the analytics data is reset and the game stays on a dialog that asks for a restart
    /// (the task never completes, so a sign-in that awaits it never finishes).
    /// </summary>
    public async Task SetUserIDAsync(string userID)
    {
        var last = lastUserID.Value;
        if (string.IsNullOrEmpty(last) || last == userID)
        {
            UserID = userID;
            lastUserID.Value = userID;
            return;
        }

        Log.Warning($"Player ID changed, restart required: {last} -> {userID}", this);
        lastUserID.Value = UserIDWipeDataIndicator;
        lastUserID.SaveChanges();
        RunDetached(ControllerFirebase.ResetAnalyticsDataAsync);
        GenericDialog.Instance?.ShowWithinScopeWithNoButtons(AccountChangedTitle, AccountChangedMessage);
        await new TaskCompletionSource().Task;
    }

    /// <summary>
    /// The error callback of the sign-in steps: a refused session (HTTP 401 or 404, or gRPC 16) deletes the saved
    /// tokens of the service that refused it, so the next attempt does not offer them again.
    /// </summary>
    public void OnAuthenticationError(Exception exception, int attempt)
    {
        if (exception?.GetType() == typeof(ApiResponseException))
        {
            var error = (ApiResponseException)exception;
            if (RefusesSession(error.StatusCode, error.GrpcStatusCode)) ResetNakamaTokens();
        }
        else if (exception?.GetType() == typeof(LiveOpsResponseException))
        {
            var error = (LiveOpsResponseException)exception;
            if (RefusesSession(error.StatusCode, error.GrpcStatusCode)) ResetSatoriTokens();
        }
    }

    /// <summary>Whether an answer with these statuses means the session it carried is no good.</summary>
    public static bool RefusesSession(long httpStatus, int grpcStatus) => httpStatus is 401 or 404 || grpcStatus == GrpcUnauthenticated;

    private static ISession? RestoreNakamaSession()
    {
        var auth = s_nakamaAuthToken.Value;
        if (string.IsNullOrEmpty(auth)) return null;
        try
        {
            return Session.Restore(auth, s_nakamaRefreshToken.Value);
        }
        catch (Exception e)
        {
            Log.Warning($"The saved game-server session does not read ({e.GetType().Name}); the device signs in again.");
            ResetNakamaTokens();
            return null;
        }
    }

    /// <summary>The session-expiry rule now, for a session whose refresh token expires at <paramref name="refreshExpireUnixSeconds"/>; judged by the world's clock, which the server's tokens follow.</summary>
    private bool KeepsRestoredSessionNow(long refreshExpireUnixSeconds) =>
        KeepsRestoredSession(Monitor?.Online ?? true, DateTime.UnixEpoch.AddSeconds(refreshExpireUnixSeconds), DateTime.UtcNow);

    private static void ResetNakamaTokens()
    {
        s_nakamaAuthToken.ResetValue();
        s_nakamaRefreshToken.ResetValue();
    }

    private static void ResetSatoriTokens()
    {
        s_satoriAuthToken.ResetValue();
        s_satoriRefreshToken.ResetValue();
    }
}
