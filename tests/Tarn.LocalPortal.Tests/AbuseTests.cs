/*
 * Drives a running portal over HTTP with saves under the wrong session, too many requests and
 * repeated wrong passwords, and checks that stored password hashes are strengthened at login. Each
 * networked test starts its own portal, sends requests through its client, and compares the reply
 * with what the server or its database really holds. Refusals take two forms: a bad session or
 * login still answers with a JSON code of -1, while exceeding the request rate gives HTTP 429.
 */
using System.Net;

namespace Tarn.LocalPortal.Tests;

/// <summary>The portal against a client that guesses, replays and hammers.</summary>
public sealed class AbuseTests
{
    /// <summary>
    /// Apart from the user, the fields are fixed, so repeated saves hit the same grade, stage and
    /// level and raise one clear count instead of adding entries. A null session leaves the header
    /// out altogether.
    /// </summary>
    private static async Task<JsonReply> SaveProgressAsync(Portal portal, string userNo, string? session)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "game/prog/save")
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["userNo"] = userNo, ["gameNo"] = "16", ["grade"] = "0", ["stageNum"] = "1", ["level"] = "2",
            }),
        };
        if (session is not null) request.Headers.Add(LocalPortalServer.SessionHeader, session);
        using var response = await portal.Http.SendAsync(request);
        return new JsonReply(response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private sealed record JsonReply(HttpStatusCode Status, string Body)
    {
        /// <summary>
        /// Parses the body on each read and throws if it is not JSON with an integer code, so the
        /// rate test looks at Status alone.
        /// </summary>
        public int Code => System.Text.Json.JsonDocument.Parse(Body).RootElement.GetProperty("code").GetInt32();
    }

    /// <summary>
    /// Attribute arguments must be constants, but sessions and user numbers exist only once a
    /// portal runs. The enum names the case and the test builds the request from it.
    /// </summary>
    public enum Sender { NoSessionSent, OwnSession, OtherPupilsSession, MadeUpSession, UnknownUser, DisabledUser }

    [Theory]
    [InlineData(Sender.NoSessionSent, 1)]
    [InlineData(Sender.OwnSession, 1)]
    [InlineData(Sender.OtherPupilsSession, -1)]
    [InlineData(Sender.MadeUpSession, -1)]
    [InlineData(Sender.UnknownUser, -1)]
    [InlineData(Sender.DisabledUser, -1)]
    public async Task A_progress_save_is_kept_only_for_a_live_account_and_its_own_session(Sender sender, int expected)
    {
        await using var portal = await Portal.StartAsync();
        var (uuid, userNo) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);
        // The second pupil logs in as well, so that the foreign session is a live one and is
        // refused for belonging to someone else.
        var (otherUuid, _) = await portal.SessionAsync(Portal.OtherId, Portal.OtherPw);
        // Asked from the server, as the user number is needed for an account whose saves are
        // expected to be refused.
        var disabledNo = portal.Server.FindUserNo(Portal.DisabledId)!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);

        var reply = sender switch
        {
            Sender.NoSessionSent => await SaveProgressAsync(portal, userNo, null),
            Sender.OwnSession => await SaveProgressAsync(portal, userNo, uuid),
            Sender.OtherPupilsSession => await SaveProgressAsync(portal, userNo, otherUuid),
            Sender.MadeUpSession => await SaveProgressAsync(portal, userNo, Guid.NewGuid().ToString()),
            Sender.UnknownUser => await SaveProgressAsync(portal, "999", null),
            _ => await SaveProgressAsync(portal, disabledNo, null),
        };

        // A refused save is still HTTP 200; the verdict is in the code.
        Assert.Equal(HttpStatusCode.OK, reply.Status);
        Assert.Equal(expected, reply.Code);
        // The reply alone is not enough: an accepted save must leave one entry for the pupil and a
        // refused one none.
        Assert.Equal(expected == 1 ? 1 : 0, portal.Server.GetProgress(Portal.PupilId).Count);
        Assert.Empty(portal.Server.GetProgress(Portal.DisabledId));
    }

    [Fact]
    public async Task Progress_saves_from_one_client_beyond_its_rate_are_refused_with_429()
    {
        var options = Portal.Options();
        // Half a token per second means two seconds for a new one. Of the burst of 3, login leaves
        // 2, so of six quick saves two pass and the rest are refused.
        options.ClientRequestsPerSecond = 0.5;
        options.ClientRequestBurst = 3;
        await using var portal = await Portal.StartAsync(options);
        var (_, userNo) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++) statuses.Add((await SaveProgressAsync(portal, userNo, null)).Status);

        // the login above took one token of the burst
        Assert.Equal(2, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.Equal(HttpStatusCode.TooManyRequests, statuses[^1]);
        // Matches the two accepted replies, so the refused saves did not reach the stored count.
        Assert.Equal(2, portal.Server.GetProgress(Portal.PupilId).Single().ClearCount);
    }

    [Fact]
    public async Task Wrong_passwords_in_a_row_hold_that_account_only_and_the_hold_ends()
    {
        var options = Portal.Options();
        options.LoginLockTime = TimeSpan.FromSeconds(1);
        await using var portal = await Portal.StartAsync(options);

        // Every failure up to the limit still gets the ordinary wrong-password message; the hold
        // shows from the next attempt on.
        for (int i = 0; i < options.LoginFailuresBeforeLock; i++)
            Assert.Equal("아이디나 비밀번호가 맞지 않아요. 다시 확인해 주세요.", (await portal.LoginAsync(Portal.PupilId, "guess-" + i)).Error());

        // The password is right this time, so the refusal can come only from the hold.
        var held = await portal.LoginAsync(Portal.PupilId, Portal.PupilPw);
        Assert.Equal(-1, held.Code());
        Assert.Equal("로그인을 너무 여러 번 잘못했어요. 잠시 후 다시 해 보세요.", held.Error());
        // Another account from the same client still logs in, so the hold belongs to the account
        // and not to the sender.
        Assert.Equal(1, (await portal.LoginAsync(Portal.OtherId, Portal.OtherPw)).Code());

        // Real time, 0.3 s longer than the 1 s hold.
        await Task.Delay(TimeSpan.FromSeconds(1.3));
        Assert.Equal(1, (await portal.LoginAsync(Portal.PupilId, Portal.PupilPw)).Code());
    }

    /// <summary>
    /// Pins the default on a bare options object, since the hash test below runs its portals with
    /// far smaller counts.
    /// </summary>
    [Fact]
    public void The_default_hash_strength_is_600000_iterations() =>
        Assert.Equal(600_000, new LocalPortalOptions().PasswordIterations);

    [Fact]
    public async Task A_weaker_stored_hash_is_redone_at_the_next_good_login_only()
    {
        using var folder = new TempFolder();
        var path = folder.File("portal.db");
        // Started and stopped at once, just to create the database with accounts hashed at 1,000
        // iterations.
        await using (await Portal.StartAsync(Portal.Options(path))) { }

        var stronger = Portal.Options(path);
        stronger.PasswordIterations = 2_000;
        await using (var portal = await Portal.StartAsync(stronger))
        {
            // A failed login must leave the old hash alone. The plain password needed for a new
            // hash is known to be right only after a good login, which then moves the count from
            // 1,000 to 2,000.
            Assert.Equal(-1, (await portal.LoginAsync(Portal.PupilId, "wrong")).Code());
            Assert.Equal(1_000, StoredIterations(path, Portal.PupilId));
            Assert.Equal(1, (await portal.LoginAsync(Portal.PupilId, Portal.PupilPw)).Code());
            Assert.Equal(2_000, StoredIterations(path, Portal.PupilId));
            // This account has not logged in since the setting was raised, so it keeps its old
            // count.
            Assert.Equal(1_000, StoredIterations(path, Portal.OtherId));
            // The new hash has to accept the right password and still reject a wrong one.
            Assert.Equal(1, (await portal.LoginAsync(Portal.PupilId, Portal.PupilPw)).Code());
            Assert.Equal(-1, (await portal.LoginAsync(Portal.PupilId, "wrong")).Code());
        }
    }

    /// <summary>
    /// Reads the file directly while the portal is running, hence read-only. Without pooling the
    /// connection lets go of the file when disposed, so the temporary folder can be removed. A
    /// missing account reads as 0 and fails the comparison.
    /// </summary>
    private static int StoredIterations(string path, string loginId)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT pw_iterations FROM accounts WHERE login_id = $id";
        command.Parameters.AddWithValue("$id", loginId);
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
