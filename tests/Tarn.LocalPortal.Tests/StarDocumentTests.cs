/*
 * Checks storage of the star document, a JSON text kept per pupil and returned as it was sent.
 * Save and Load wrap the two endpoints, both of which find the pupil through the session's uuid.
 * Where the stored state matters beyond the reply, the tests also ask the server object with
 * GetStarDocument.
 */
namespace Tarn.LocalPortal.Tests;

public sealed class StarDocumentTests
{
    /// <summary>
    /// Returns the reply unchecked, so that tests of refused documents can read the code
    /// themselves.
    /// </summary>
    private static Task<System.Text.Json.JsonElement> Save(Portal portal, string uuid, string document) =>
        portal.PostAsync("game/prog/detail/save", ("gameId", "16"), ("starData", document), ("uuid", uuid));

    /// <summary>
    /// Only for live sessions, since a code other than 1 fails the test. The document arrives as a
    /// string inside the reply, not as nested JSON.
    /// </summary>
    private static async Task<string?> Load(Portal portal, string uuid)
    {
        var reply = await portal.PostAsync("game/get/prog/detail", ("uuid", uuid), ("gameId", "16"));
        Assert.Equal(1, reply.Code());
        return reply.GetProperty("data").GetProperty("progDetailContent").GetString();
    }

    [Fact]
    public async Task A_pupil_with_nothing_stored_gets_the_empty_text()
    {
        await using var portal = await Portal.StartAsync();
        var (uuid, _) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        // Over HTTP a pupil without a document gets empty text, while GetStarDocument on the
        // server gives null.
        Assert.Equal("", await Load(portal, uuid));
    }

    /// <summary>
    /// The second row has its grades out of order and the third has extra spaces; parsing and
    /// writing the document again could lose either, so the stored text has to be the one received.
    /// </summary>
    [Theory]
    [InlineData("""{"grade1":{"stage2":[3,0,0,0,0]}}""")]
    [InlineData("""{"grade4":{"stage1":[1,2]},"grade1":{"stage6":[0,0,0,0,3]}}""")]
    [InlineData("""{ "grade1" : { "stage1" : [ 2 ] } }""")]
    public async Task The_document_comes_back_exactly_as_sent(string document)
    {
        await using var portal = await Portal.StartAsync();
        var (uuid, _) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        Assert.Equal(1, (await Save(portal, uuid, document)).Code());

        Assert.Equal(document, await Load(portal, uuid));
    }

    [Fact]
    public async Task The_document_belongs_to_the_pupil_across_sessions_and_the_last_upload_wins()
    {
        await using var portal = await Portal.StartAsync();
        var (first, _) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);
        var (other, _) = await portal.SessionAsync(Portal.OtherId, Portal.OtherPw);

        await Save(portal, first, """{"grade1":{"stage1":[1,0,0,0,0]}}""");
        await Save(portal, first, """{"grade1":{"stage1":[3,0,0,0,0]}}""");
        // A new login after both uploads shows that the document is tied to the pupil and not to
        // the session that sent it.
        var (later, _) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        Assert.Equal("""{"grade1":{"stage1":[3,0,0,0,0]}}""", await Load(portal, later));
        Assert.Equal("", await Load(portal, other));
        Assert.Equal("""{"grade1":{"stage1":[3,0,0,0,0]}}""", portal.Server.GetStarDocument(Portal.PupilId));
    }

    /// <summary>
    /// The rows are an array, a cut-off object, empty text, and objects with a repeated key at the
    /// top level and one level down. JsonDocument would by default accept the repeated keys, so a
    /// plain parse is not enough to refuse them.
    /// </summary>
    [Theory]
    [InlineData("[3,0,0,0,0]")]
    [InlineData("{\"grade1\":")]
    [InlineData("")]
    [InlineData("""{"grade1":{"stage1":[1,0,0,0,0]},"grade1":{}}""")]
    [InlineData("""{"grade1":{"stage1":[1,0,0,0,0],"stage1":[2,0,0,0,0]}}""")]
    public async Task A_document_that_is_not_a_json_object_is_refused_and_nothing_is_stored(string document)
    {
        await using var portal = await Portal.StartAsync();
        var (uuid, _) = await portal.SessionAsync(Portal.PupilId, Portal.PupilPw);

        var reply = await Save(portal, uuid, document);

        Assert.Equal(-1, reply.Code());
        // Null means nothing was stored at all, which the HTTP reply could not tell apart from
        // stored empty text.
        Assert.Null(portal.Server.GetStarDocument(Portal.PupilId));
    }

    [Theory]
    [InlineData("game/prog/detail/save")]
    [InlineData("game/get/prog/detail")]
    public async Task Star_endpoints_refuse_an_unknown_session(string path)
    {
        await using var portal = await Portal.StartAsync();

        // Nobody has logged in and the uuid is random, so it cannot match a session. Both
        // endpoints get the same fields, with a valid document, so the session is what gets
        // refused.
        var reply = await portal.PostAsync(path, ("gameId", "16"), ("starData", "{}"), ("uuid", Guid.NewGuid().ToString()));

        Assert.Equal(-1, reply.Code());
        Assert.False(string.IsNullOrEmpty(reply.Error()));
    }
}
