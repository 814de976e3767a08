/*
 * Checks when sessions end: through a newer login of the same pupil, or when their lifetime runs
 * out. Sessions are opened over HTTP with the Portal helper, probed with requests that must answer
 * -1 once a session has ended, and counted on the server.
 */
namespace Tarn.LocalPortal.Tests;

public sealed class SessionLifetimeTests
{
    [Fact]
    public async Task A_pupils_new_login_ends_the_older_sessions_but_the_shared_guest_keeps_its_players()
    {
        await using var portal = await Portal.StartAsync();
        var first = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);
        var second = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);
        // Both guest sessions use one account, so ending the older one would throw out another
        // player; both have to stay usable.
        var guestA = await portal.SessionAsync(Portal.GuestId, Portal.GuestPw);
        var guestB = await portal.SessionAsync(Portal.GuestId, Portal.GuestPw);

        Assert.Equal(-1, (await portal.UserInfoAsync(first.Uuid)).Code());
        Assert.Equal(1, (await portal.UserInfoAsync(second.Uuid)).Code());
        Assert.Equal(1, portal.Server.CountSessions(Portal.PupilId));
        Assert.Equal(1, (await portal.UserInfoAsync(guestA.Uuid)).Code());
        Assert.Equal(1, (await portal.UserInfoAsync(guestB.Uuid)).Code());
    }

    [Fact]
    public async Task A_session_ends_when_its_lifetime_is_over_for_every_endpoint()
    {
        var options = Portal.Options();
        // Short enough to wait for, yet long enough for the login and user info requests to finish
        // before it runs out.
        options.SessionLifetime = TimeSpan.FromSeconds(2);
        await using var portal = await Portal.StartAsync(options);
        var (uuid, userNo) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        // The extra 0.3 seconds puts the requests clearly past the two-second limit.
        await Task.Delay(TimeSpan.FromSeconds(2.3));
        Assert.Equal(-1, (await portal.UserInfoAsync(uuid)).Code());
        Assert.Equal(-1, (await portal.PostAsync("game/get/prog/detail", ("uuid", uuid), ("gameId", "16"))).Code());
        Assert.Equal(-1, (await portal.PostAsync("game/over", ("userNo", userNo), ("gameNo", "16"), ("uuid", uuid))).Code());
        Assert.Equal(0, portal.Server.CountSessions(Portal.PupilId));
    }

    [Fact]
    public void The_default_lifetime_is_a_school_day() =>
        Assert.Equal(TimeSpan.FromHours(8), new LocalPortalOptions().SessionLifetime);
}
