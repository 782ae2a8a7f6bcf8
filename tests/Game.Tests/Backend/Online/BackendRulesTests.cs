/*
 * Checks the rules behind the backend session and the cloud save one decision at a time, without a
 * server. The fetch policy and the session expiry are plain functions called with table rows. The
 * token test boots a game, stores tokens for both services and reports an error to the session.
 * The conflict and merge tests build two save copies on a bare host and compare or merge them
 * there. Most rows sit on a boundary or pair two conditions, so a changed comparison shows up as a
 * single named case.
 */
using System.Text;
using VoxelVolley.Engine;
using VoxelVolley.Game.Backend;
using VoxelVolley.Game.Tests.Support;
using VoxelVolley.Platform.LiveOps;

namespace VoxelVolley.Game.Tests.Backend.Online;

/// <summary>The backend session's rules, case by case: the fetch policy, the token reset, the session expiry, the save's conflict rule and merge.</summary>
public sealed class BackendRulesTests
{
    /// <summary>
    /// A newly created account has nothing on the server, so it fetches nothing at any level. For
    /// an existing account, level 1 suggests a new install and the copy is awaited, while from
    /// level 2 on it is fetched in the background.
    /// </summary>
    public static TheoryData<bool, long, CloudSaveFetch> FetchPolicies => new()
    {
        { true, 1, CloudSaveFetch.None },
        { true, 40, CloudSaveFetch.None },
        { false, 1, CloudSaveFetch.AwaitedOnce },
        { false, 2, CloudSaveFetch.Background },
        { false, 250, CloudSaveFetch.Background },
    };

    [Theory]
    [MemberData(nameof(FetchPolicies))]
    public void The_start_fetches_the_server_copy_by_account_age_and_saved_level(bool accountCreated, long level, CloudSaveFetch fetch) =>
        Assert.Equal(fetch, HiroController.CloudSaveFetchFor(accountCreated, level));

    /// <summary>
    /// A service's tokens go when that service itself answers 401, 404 or gRPC status 16, even if
    /// the HTTP code beside the 16 is 500 or 400. Codes such as 403 and 503 keep them. A 401
    /// wrapped inside a cancelled task also keeps them, because the outer exception decides.
    /// </summary>
    public static TheoryData<string, Func<Exception>, bool, bool> SignInErrors => new()
    {
        { "game server 401", () => new Nakama.ApiResponseException(401, "", -1), true, false },
        { "game server 404", () => new Nakama.ApiResponseException(404, "", 5), true, false },
        { "game server gRPC 16", () => new Nakama.ApiResponseException(500, "", 16), true, false },
        { "game server 500", () => new Nakama.ApiResponseException(500, "", 13), false, false },
        { "game server 403", () => new Nakama.ApiResponseException(403, "", 7), false, false },
        { "live-ops 401", () => new LiveOpsResponseException(401, ""), false, true },
        { "live-ops 404", () => new LiveOpsResponseException(404, ""), false, true },
        { "live-ops gRPC 16", () => new LiveOpsResponseException(400, "", 16), false, true },
        { "live-ops 503", () => new LiveOpsResponseException(503, ""), false, false },
        { "a 401 inside the client's give-up", () => new TaskCanceledException("gave up", new Nakama.ApiResponseException(401, "", 16)), false, false },
        { "no network", () => new TimeoutException(), false, false },
    };

    [Theory]
    [MemberData(nameof(SignInErrors))]
    public void A_refused_session_deletes_the_saved_tokens_of_the_service_that_refused_it(string error, Func<Exception> make, bool gameTokensGone, bool liveOpsTokensGone)
    {
        using var game = new GameFixture();
        game.Host.RunOnMainThread(() =>
        {
            var session = HiroController.Instance!;
            // Tokens are stored for both services before the error, so each row shows the loss on
            // one side as well as what stays on the other.
            session.OnNakamaAuthTokensRefreshed(Nakama.Session.Restore(Token("player"), Token("player"))!);
            session.OnSatoriAuthTokensRefreshed(new LiveOpsSession(Token("player"), Token("player")));
            session.OnAuthenticationError(make(), 0);
        });

        // The two sides must differ: a key is present exactly when its tokens were meant to stay.
        // Each service has two keys, and both have to go or stay together.
        Assert.True(gameTokensGone != PlayerPrefs.HasKey("xqf7w2nz"), error);
        Assert.True(gameTokensGone != PlayerPrefs.HasKey("hoe3pfvk"), error);
        Assert.True(liveOpsTokensGone != PlayerPrefs.HasKey("X5kP9tW2"), error);
        Assert.True(liveOpsTokensGone != PlayerPrefs.HasKey("7mR4wK2x"), error);
    }

    /// <summary>
    /// Online, the hour is an inclusive limit: 1.0 is kept and 0.99 is not. Offline the session is
    /// kept even three hours past its expiry, since there is no way to renew it.
    /// </summary>
    public static TheoryData<bool, double, bool> SessionExpiries => new()
    {
        { true, 0.5, false },
        { true, 0.99, false },
        { true, 1.0, true },
        { true, 2.0, true },
        { false, 0.5, true },
        { false, -3, true },
    };

    [Theory]
    [MemberData(nameof(SessionExpiries))]
    public void A_saved_session_is_kept_offline_or_with_an_hour_of_refresh_left(bool online, double hoursLeft, bool kept)
    {
        var now = new DateTime(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(kept, HiroController.KeepsRestoredSession(online, now.AddHours(hoursLeft), now));
    }

    /// <summary>
    /// The higher level wins, then the larger round magnitude, then the later time, and a full tie
    /// keeps the local copy. Round -3 beats round 2 because 3 is more than 2. The lowest int has
    /// magnitude 2147483648, one more than the highest, and a 32-bit absolute value cannot hold it.
    /// With times 1001 and 1000 the server wins although no progress moved.
    /// </summary>
    public static TheoryData<string, long, long, long, long, long, long, bool, bool> ConflictCases => new()
    {
        // server level, round, time; local level, round, time; server wins; progress moved
        { "server further in level", 12, 0, 0, 10, 0, 0, true, true },
        { "local further in level", 9, 50, 9000, 10, 0, 0, false, false },
        { "server's round magnitude larger", 10, -3, 0, 10, 2, 0, true, true },
        { "local's round magnitude larger", 10, 2, 9000, 10, -3, 0, false, false },
        { "a tie keeps the local copy", 10, 2, 1000, 10, 2, 1000, false, false },
        { "same progress saved later on the server", 10, 2, 1001, 10, 2, 1000, true, false },
        { "the lowest round has the largest magnitude", 10, int.MinValue, 0, 10, int.MaxValue, 0, true, true },
        { "against the lowest round", 10, int.MaxValue, 0, 10, int.MinValue, 0, false, false },
    };

    [Theory]
    [MemberData(nameof(ConflictCases))]
    public void The_conflict_rule_compares_level_then_round_magnitude_then_time(
        string rule, long serverLevel, long serverRound, long serverTime, long localLevel, long localRound, long localTime, bool serverWins, bool progress)
    {
        using var host = new HostFixture();
        host.Host.RunOnMainThread(() =>
        {
            var server = Copy(serverLevel, serverRound, serverTime);
            var local = Copy(localLevel, localRound, localTime);
            Assert.True(serverWins == CloudSaveManager.IsNewer(server, local, checkLevelProgressOnly: false), rule);
            // With the progress flag set the time is left out, so a copy that was merely saved
            // later does not count as progress.
            Assert.True(progress == CloudSaveManager.IsNewer(server, local, checkLevelProgressOnly: true), rule);
        });
    }

    public static TheoryData<string, bool, bool, bool> Ownerships => new()
    {
        // which copy owns the season pass; whether the server's copy wins
        { "bought on the server's side, server wins", true, false, true },
        { "bought on the server's side, local wins", true, false, false },
        { "bought locally, server wins", false, true, true },
        { "bought locally, local wins", false, true, false },
    };

    [Theory]
    [MemberData(nameof(Ownerships))]
    public void Owned_flags_and_purchases_survive_whichever_copy_wins(string merge, bool serverOwns, bool localOwns, bool serverWins)
    {
        using var host = new HostFixture();
        host.Host.RunOnMainThread(() =>
        {
            // The winning copy stands at level 20 and the losing one at level 5, so the outcome
            // intended by the row agrees with the conflict rule.
            var server = Copy(serverWins ? 20 : 5, 0, 0);
            var local = Copy(serverWins ? 5 : 20, 0, 0);
            server.IsYarrowPassPurchased.Value = serverOwns;
            local.IsYarrowPassPurchased.Value = localOwns;
            // No-ads is owned on the server copy alone and the coins flag on the local copy alone,
            // so a merge that handled one direction would fail a row.
            server.IsNoAdsPurchased.Value = serverOwns;
            local.IsCrazyCoinsPurchased.Value = localOwns;
            var bought = new PurchaseRecord { TransactionId = "t-1", ProductId = "coins_500", Grants = { ["Coin"] = 500, [PurchaseGrants.FailProofPurchaseCount] = 1 } };
            // The grants are applied to the buying copy before the record is added, so its balance
            // already contains the 500 coins.
            PurchaseGrants.Apply(serverOwns ? server : local, bought.Grants);
            (serverOwns ? server : local).Purchases.Add(bought);

            var (winner, loser) = serverWins ? (server, local) : (local, server);
            // The balance is read before the merge and may already include the purchase, so the
            // check below expects a difference and not a fixed sum.
            var coins = winner.Coins.Value;
            CloudSaveManager.MergePurchases(loser, winner);
            // Merging a second time must change nothing: the winner already holds the record, and
            // granting it again would add another 500 coins.
            CloudSaveManager.MergePurchases(loser, winner);

            Assert.True(winner.IsYarrowPassPurchased.Value, merge);
            // The check applies where the server copy owned the flag; in the other rows the second
            // half makes it true.
            Assert.True(winner.IsNoAdsPurchased.Value || !serverOwns, merge);
            Assert.True(winner.IsCrazyCoinsPurchased.Value || !localOwns, merge);
            Assert.Single(winner.Purchases);
            // The two values differ when the purchase sits on the losing copy. In the second row
            // the server owns it and loses, so the winner gains 500; in the first the winner had
            // it all along and gains nothing.
            var boughtOnTheLosingSide = serverOwns != serverWins;
            Assert.True(coins + (boughtOnTheLosingSide ? 500 : 0) == winner.Coins.Value, merge);
            // One grant is expected in every row, whether it was there before or came with the
            // merge; a lost grant gives 0 and a repeated one 2.
            Assert.True(winner.FailProofPurchaseCount == 1, merge);
        });
    }

    /// <summary>
    /// Sets the three values the conflict rule reads and gives the copy the newest version;
    /// everything else keeps its defaults.
    /// </summary>
    private static CloudSaveData Copy(long level, long round, long time)
    {
        var data = new CloudSaveData { Version = CloudSaveData.MaxVersion, Timestamp = time };
        data.LevelNumber.Value = level;
        data.RoundNumber.Value = round;
        return data;
    }

    /// <summary>A token of the form both clients read: its claims say who and until when, its signature is the server's business.</summary>
    private static string Token(string user)
    {
        // JWT parts use the URL form of base64: no padding, a minus for plus and an underscore for
        // slash.
        static string Part(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // The header and claims are encoded, while the third part is fixed text and not computed
        // from them, so the token suits code that reads claims without verifying them.
        return Part("{\"alg\":\"HS256\",\"typ\":\"JWT\"}") + "." + Part("{\"uid\":\"" + user + "\",\"usn\":\"" + user + "\",\"exp\":4102444800}") + ".c2ln";
    }
}
