/*
 * Checks the faults the portal can play on purpose, so that clients can be tried against a failing
 * server. A test picks a PortalMisbehaviour, in the options or on the running server, posts a
 * login and looks at the raw HTTP outcome. The mode can be changed between requests, and the
 * server's request record keeps the mode each one was answered with.
 */
using System.Net;
using System.Text.Json;

namespace Tarn.LocalPortal.Tests;

public sealed class MisbehaviourTests
{
    /// <summary>
    /// Returns the raw response, because Portal.LoginAsync would fail the test on a non-200 status
    /// or a body that is not JSON. The caller disposes it.
    /// </summary>
    private static async Task<HttpResponseMessage> PostLogin(Portal portal) =>
        await portal.Http.PostAsync("game/login", new FormUrlEncodedContent(
            [new("gameNo", "16"), new("loginId", Portal.PupilId), new("loginPw", Portal.PupilPw)]));

    [Fact]
    public async Task Refuse_drops_the_connection_without_a_reply()
    {
        await using var portal = await Portal.StartAsync();
        portal.Server.Misbehaviour = PortalMisbehaviour.Refuse;

        await Assert.ThrowsAsync<HttpRequestException>(() => PostLogin(portal));
    }

    [Fact]
    public async Task Fail500_answers_the_portal_error_body()
    {
        await using var portal = await Portal.StartAsync();
        portal.Server.Misbehaviour = PortalMisbehaviour.Fail500;

        using var response = await PostLogin(portal);

        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        using var body = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(500, body.RootElement.GetProperty("status").GetInt32());
        Assert.Equal("/api/game/login", body.RootElement.GetProperty("path").GetString());
        // Without a "code", the error body cannot be mistaken for an ordinary portal reply.
        Assert.False(body.RootElement.TryGetProperty("code", out _));
    }

    [Fact]
    public async Task Garbage_answers_200_with_a_body_that_is_not_json()
    {
        await using var portal = await Portal.StartAsync();
        portal.Server.Misbehaviour = PortalMisbehaviour.Garbage;

        using var response = await PostLogin(portal);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        Assert.NotEmpty(body);
        // ThrowsAny is needed because the parser throws a type derived from JsonException, which
        // the exact match of Throws would reject.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(body));
    }

    [Fact]
    public async Task Slow_still_answers_properly_in_the_end()
    {
        var options = Portal.Options();
        options.Misbehaviour = PortalMisbehaviour.Slow;
        // Far below the helper's ten-second client limit, so the delayed reply still arrives.
        options.SlowDelay = TimeSpan.FromMilliseconds(200);
        await using var portal = await Portal.StartAsync(options);

        var reply = await portal.LoginAsync(Portal.PupilId, Portal.PupilPw);

        Assert.Equal(1, reply.Code());
    }

    [Fact]
    public async Task Slow_lets_a_client_time_limit_fire()
    {
        // The client gives up after 300 ms while the server would wait five minutes, so only the
        // client's limit can end the call. HttpClient reports that as TaskCanceledException.
        await using var portal = await Portal.StartAsync(clientTimeout: TimeSpan.FromMilliseconds(300));
        portal.Server.SlowDelay = TimeSpan.FromMinutes(5);
        portal.Server.Misbehaviour = PortalMisbehaviour.Slow;

        await Assert.ThrowsAsync<TaskCanceledException>(() => PostLogin(portal));
    }

    [Theory]
    [InlineData(PortalMisbehaviour.Refuse)]
    [InlineData(PortalMisbehaviour.Fail500)]
    [InlineData(PortalMisbehaviour.Garbage)]
    public async Task Switching_back_to_normal_at_run_time_restores_proper_replies(PortalMisbehaviour mode)
    {
        await using var portal = await Portal.StartAsync();
        portal.Server.Misbehaviour = mode;
        try
        {
            // Refuse throws here while the other two modes return a response; both are fine, since
            // this request only has to happen before the switch.
            using var _ = await PostLogin(portal);
        }
        catch (HttpRequestException)
        {
        }

        portal.Server.Misbehaviour = PortalMisbehaviour.Normal;

        Assert.Equal(1, (await portal.LoginAsync(Portal.PupilId, Portal.PupilPw)).Code());
        // every attempt is on record, whatever it was answered with
        Assert.Equal([mode, PortalMisbehaviour.Normal], portal.Server.ReceivedRequests.Select(r => r.AnsweredAs));
        // The recorded endpoint leaves out the path prefix, unlike the "path" in the error body,
        // which reads "/api/game/login".
        Assert.All(portal.Server.ReceivedRequests, r => Assert.Equal("game/login", r.Endpoint));
    }
}
