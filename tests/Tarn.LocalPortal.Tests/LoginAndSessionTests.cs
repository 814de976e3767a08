/*
 * Exercises login, user info, level progress and play reports through real HTTP forms. Most tests
 * start a fresh in-memory portal, log in through the Portal helper, and read the JSON "code": 1
 * for success, negative for a refusal. User info and game over are keyed by the session's uuid,
 * while a progress save names the pupil by userNo, so tests often need both values from
 * SessionAsync. Some results are read straight from the server object, to check what was recorded
 * and not just what was answered.
 */
using System.Net;
using System.Text;
using System.Text.Json;

namespace Tarn.LocalPortal.Tests;

public sealed class LoginAndSessionTests
{
    /// <summary>
    /// A disabled account answers -2 only when its password is right; with a wrong one it answers
    /// -1, the same as an unknown id, so the reply does not reveal that the account exists but is
    /// disabled.
    /// </summary>
    [Theory]
    [InlineData(Portal.PupilId, Portal.PupilPw, 1)]
    [InlineData(Portal.GuestId, Portal.GuestPw, 1)]
    [InlineData(Portal.PupilId, Portal.OtherPw, -1)]
    [InlineData(Portal.PupilId, "", -1)]
    [InlineData("nobody", Portal.PupilPw, -1)]
    [InlineData("", "", -1)]
    [InlineData(Portal.DisabledId, Portal.DisabledPw, -2)]
    [InlineData(Portal.DisabledId, "wrong", -1)]
    public async Task Login_answers_the_code_for_the_account(string loginId, string password, int expected)
    {
        await using var portal = await Portal.StartAsync();

        var reply = await portal.LoginAsync(loginId, password);

        Assert.Equal(expected, reply.Code());
        if (expected == 1)
        {
            Assert.False(string.IsNullOrEmpty(reply.GetProperty("data").GetProperty("uuid").GetString()));
            Assert.Null(reply.Error());
        }
        else
        {
            Assert.False(string.IsNullOrEmpty(reply.Error()));
            Assert.False(reply.TryGetProperty("data", out _));
        }
    }

    [Fact]
    public async Task Each_login_opens_its_own_session_of_the_same_pupil()
    {
        await using var portal = await Portal.StartAsync();

        // Only the uuid differs between two logins of one pupil; the user number belongs to the
        // account and must stay the same, or progress would be split between sessions.
        var first = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);
        var second = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);
        var other = await portal.SessionAsync(Portal.OtherId, Portal.OtherPw);

        Assert.NotEqual(first.Uuid, second.Uuid);
        Assert.Equal(first.UserNo, second.UserNo);
        Assert.NotEqual(first.UserNo, other.UserNo);
    }

    [Fact]
    public async Task UserInfo_reports_the_session_the_window_and_no_progress_yet()
    {
        var options = Portal.Options();
        // The one-digit hour and minute show the zero padding: 9:05 has to go out as "09:05".
        options.ShutDownStart = new TimeOnly(9, 5);
        options.ShutDownEnd = new TimeOnly(13, 0);
        await using var portal = await Portal.StartAsync(options);
        var uuid = (await portal.LoginAsync(Portal.PupilId, Portal.PupilPw)).GetProperty("data").GetProperty("uuid").GetString()!;

        var reply = await portal.UserInfoAsync(uuid);

        Assert.Equal(1, reply.Code());
        var data = reply.GetProperty("data");
        Assert.Equal(uuid, data.GetProperty("uuid").GetString());
        Assert.Equal(JsonValueKind.Number, data.GetProperty("userNo").ValueKind);
        Assert.False(data.GetProperty("isGuest").GetBoolean());
        // window and last progress sit at the top level, not inside "data"
        Assert.Equal("09:05", reply.GetProperty("startTime").GetString());
        Assert.Equal("13:00", reply.GetProperty("endTime").GetString());
        Assert.False(data.TryGetProperty("startTime", out _));
        foreach (var field in new[] { "lastGrade", "lastStage", "lastLevel" })
            Assert.Equal(0, reply.GetProperty(field).GetInt32());
    }

    [Fact]
    public async Task UserInfo_marks_the_guest_account()
    {
        await using var portal = await Portal.StartAsync();
        var uuid = (await portal.LoginAsync(Portal.GuestId, Portal.GuestPw)).GetProperty("data").GetProperty("uuid").GetString()!;

        var reply = await portal.UserInfoAsync(uuid);

        Assert.Equal(1, reply.Code());
        Assert.True(reply.GetProperty("data").GetProperty("isGuest").GetBoolean());
    }

    /// <summary>
    /// Each row holds the start and end as set, then as expected in the reply. The rows cover no
    /// window, one that crosses midnight, a one-digit hour that gains a zero ("0:00" becomes
    /// "00:00"), and windows with only one side set.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?> Windows => new()
    {
        { null, null, null, null },
        { "22:00", "06:00", "22:00", "06:00" },
        { "0:00", "23:59", "00:00", "23:59" },
        { "12:00", null, "12:00", null },
        { null, "07:30", null, "07:30" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public async Task The_window_set_at_run_time_goes_out_as_two_digit_times_or_null(string? start, string? end, string? expectedStart, string? expectedEnd)
    {
        await using var portal = await Portal.StartAsync();
        var (uuid, _) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        // The window is changed after the session was opened, so the reply must use the current
        // setting and not one remembered from login.
        portal.Server.SetShutDownWindow(LocalPortalOptions.ParseTime(start), LocalPortalOptions.ParseTime(end));
        var reply = await portal.UserInfoAsync(uuid);

        Assert.Equal(expectedStart, TextOrNull(reply.GetProperty("startTime")));
        Assert.Equal(expectedEnd, TextOrNull(reply.GetProperty("endTime")));
    }

    /// <summary>
    /// GetProperty throws when a field is absent, so callers also prove that an unset time is sent
    /// as an explicit null and not left out.
    /// </summary>
    private static string? TextOrNull(JsonElement element) => element.ValueKind == JsonValueKind.Null ? null : element.GetString();

    /// <summary>
    /// The rows are a well-formed uuid that was never issued, an empty one, and quoted SQL that
    /// would match every row if it were pasted into a query. The pupil's live session gives such a
    /// query something to find.
    /// </summary>
    [Theory]
    [InlineData("0b6a3f5e-2f43-4c3e-9a63-5b1ad1c8f0aa")]
    [InlineData("")]
    [InlineData("' OR '1'='1")]
    public async Task UserInfo_refuses_an_unknown_session(string uuid)
    {
        await using var portal = await Portal.StartAsync();
        await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        var reply = await portal.UserInfoAsync(uuid);

        Assert.Equal(-1, reply.Code());
        Assert.False(string.IsNullOrEmpty(reply.Error()));
    }

    [Fact]
    public async Task UserInfo_returns_the_level_saved_last_not_the_highest()
    {
        await using var portal = await Portal.StartAsync();
        var (uuid, userNo) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);
        var (_, otherNo) = await portal.SessionAsync(Portal.OtherId, Portal.OtherPw);

        // The lower level is saved last: stage 3 level 5, then stage 2 level 4. Picking the
        // highest would give 3 and 5, so the expected 2 and 4 can only come from the order of
        // saving.
        foreach (var (stage, level) in new[] { (3, 5), (2, 4) })
        {
            var saved = await portal.PostAsync("game/prog/save",
                ("userNo", userNo), ("gameNo", "16"), ("grade", "0"), ("stageNum", $"{stage}"), ("level", $"{level}"));
            Assert.Equal(1, saved.Code());
        }
        var info = await portal.UserInfoAsync(uuid);

        Assert.Equal(0, info.GetProperty("lastGrade").GetInt32());
        Assert.Equal(2, info.GetProperty("lastStage").GetInt32());
        Assert.Equal(4, info.GetProperty("lastLevel").GetInt32());
        Assert.NotEqual(userNo, otherNo);
        Assert.Empty(portal.Server.GetProgress(Portal.OtherId));
    }

    [Fact]
    public async Task Progress_is_kept_per_level_with_a_clear_count()
    {
        await using var portal = await Portal.StartAsync();
        var (_, userNo) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        // Level 1 of stage 1 is saved twice with another level in between, so repeats must be
        // counted on the existing entry and not only when they follow each other.
        foreach (var (stage, level) in new[] { (1, 1), (1, 2), (1, 1) })
            await portal.PostAsync("game/prog/save", ("userNo", userNo), ("gameNo", "16"), ("grade", "0"), ("stageNum", $"{stage}"), ("level", $"{level}"));

        // The values are game, grade, stage, level and clear count. Three saves give two entries,
        // with counts 2 and 1, listed by level although level 1 was saved last. The comparison
        // relies on PortalLevelProgress having value equality.
        Assert.Equal(
            [new PortalLevelProgress(16, 0, 1, 1, 2), new PortalLevelProgress(16, 0, 1, 2, 1)],
            portal.Server.GetProgress(Portal.PupilId));
    }

    [Fact]
    public async Task Game_over_records_a_play_report_only_for_the_sessions_own_user()
    {
        await using var portal = await Portal.StartAsync();
        var (uuid, userNo) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);
        var (_, otherNo) = await portal.SessionAsync(Portal.OtherId, Portal.OtherPw);

        var first = await portal.PostAsync("game/over", ("userNo", userNo), ("gameNo", "16"), ("uuid", uuid));
        var second = await portal.PostAsync("game/over", ("userNo", userNo), ("gameNo", "16"), ("uuid", uuid));
        // The uuid is valid and the user number is real, but they belong to different pupils; the
        // mismatch alone must cause the -1, and neither pupil may gain a report from it.
        var foreign = await portal.PostAsync("game/over", ("userNo", otherNo), ("gameNo", "16"), ("uuid", uuid));

        Assert.Equal([1, 1, -1], new[] { first.Code(), second.Code(), foreign.Code() });
        Assert.Equal(2, portal.Server.CountPlayReports(Portal.PupilId));
        Assert.Equal(0, portal.Server.CountPlayReports(Portal.OtherId));
        // the per-minute report must not end the session
        Assert.Equal(1, (await portal.UserInfoAsync(uuid)).Code());
    }

    /// <summary>
    /// Rows pair an endpoint with fields it must refuse: missing fields, text where a number
    /// belongs, a negative stage, 65-character ids, an unknown user, and a star document that is
    /// not JSON. The twenty-digit userNo is too large for a 64-bit integer, so a parse that
    /// overflows has to end in an error code as well.
    /// </summary>
    public static TheoryData<string, (string, string)[]> BadRequests => new()
    {
        { "game/login", [("gameNo", "16"), ("loginId", Portal.PupilId)] },
        { "game/login", [("gameNo", "abc"), ("loginId", Portal.PupilId), ("loginPw", Portal.PupilPw)] },
        { "game/login", [("gameNo", "16"), ("loginId", new string('a', 65)), ("loginPw", Portal.PupilPw)] },
        { "game/userInfo", [("gameNo", "16")] },
        { "game/prog/save", [("userNo", "1"), ("gameNo", "16"), ("grade", "0"), ("stageNum", "x"), ("level", "1")] },
        { "game/prog/save", [("userNo", "1"), ("gameNo", "16"), ("grade", "0"), ("stageNum", "-1"), ("level", "1")] },
        { "game/prog/save", [("userNo", "99999999999999999999"), ("gameNo", "16"), ("grade", "0"), ("stageNum", "1"), ("level", "1")] },
        { "game/prog/save", [("userNo", "424242"), ("gameNo", "16"), ("grade", "0"), ("stageNum", "1"), ("level", "1")] },
        { "game/over", [("userNo", "1"), ("gameNo", "16")] },
        { "game/prog/detail/save", [("gameId", "16"), ("starData", "not json"), ("uuid", "x")] },
        { "game/get/prog/detail", [("uuid", new string('u', 65)), ("gameId", "16")] },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task A_bad_form_is_answered_with_an_error_code(string path, (string, string)[] fields)
    {
        await using var portal = await Portal.StartAsync();

        // PostAsync asserts HTTP 200 itself, so each refusal has to arrive as a normal reply with
        // a code and not as a 4xx or 5xx status.
        var reply = await portal.PostAsync(path, fields);

        Assert.Equal(-1, reply.Code());
        Assert.False(string.IsNullOrEmpty(reply.Error()));
    }

    [Fact]
    public async Task A_body_that_is_not_a_form_is_answered_with_an_error_code()
    {
        await using var portal = await Portal.StartAsync();
        // The credentials are correct, which leaves the content type as the only reason for
        // refusal. The doubled dollar sign lets single braces stand as JSON text.
        var json = $$"""{"gameNo":16,"loginId":"{{Portal.PupilId}}","loginPw":"{{Portal.PupilPw}}"}""";

        // Sent through Http directly because the Portal helper can only send form fields.
        using var response = await portal.Http.PostAsync("game/login", new StringContent(json, Encoding.UTF8, "application/json"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(-1, reply.RootElement.Code());
    }

    [Fact]
    public async Task Endpoints_live_under_the_prefix_only()
    {
        var options = Portal.Options();
        options.PathPrefix = "/school/v1";
        await using var portal = await Portal.StartAsync(options);

        // The trailing slash matters: HttpClient resolves "game/login" against this address, and
        // without the slash the "v1" segment would be replaced instead of extended.
        Assert.EndsWith("/school/v1/", portal.Server.BaseAddress.AbsoluteUri);
        Assert.Equal(1, (await portal.LoginAsync(Portal.PupilId, Portal.PupilPw)).Code());
        var fields = new FormUrlEncodedContent([new("gameNo", "16"), new("loginId", Portal.PupilId), new("loginPw", Portal.PupilPw)]);
        // The leading slash discards the base path, so this posts to /game/login at the root of
        // the same server, outside the prefix.
        using var outside = await portal.Http.PostAsync(new Uri(portal.Server.BaseAddress, "/game/login"), fields);
        Assert.Equal(HttpStatusCode.NotFound, outside.StatusCode);
    }
}
