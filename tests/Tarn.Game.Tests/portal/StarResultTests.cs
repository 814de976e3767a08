/*
 * Checks how StarDataManager loads a pupil's star document, merges new records into it and uploads
 * the result. CheckNewRecord takes zero-based grade, stage and level and then the stars, while the
 * JSON keys count from one, so (0, 1, 0, 3) puts 3 in the first cell of grade1, stage2. Records
 * made before the load are held and go out once it is done, so most tests log in, wait for
 * IsLoaded, record, and then wait for the upload's success line in the log. Documents are seeded
 * by StoreAsync over HTTP or given as replies of the Kestrel peer.
 */
using Microsoft.Extensions.Configuration;
using Tarn.LocalPortal;

namespace Tarn.Game.Tests.Portal;

public sealed class StarResultTests
{
    /// <summary>
    /// Serves as a relative URL in StoreAsync and as the endpoint name in Received and PeerForms,
    /// so it must have no leading slash.
    /// </summary>
    private const string Save = "game/prog/detail/save";

    /// <summary>Stores a document for the pupil at the portal before the game logs in.</summary>
    private static async Task StoreAsync(LocalPortalServer server, string document)
    {
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        async Task<System.Text.Json.JsonElement> Post(string path, params (string, string)[] fields)
        {
            using var reply = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
            // Clone gives the element its own data, so it does not depend on the lifetime of the
            // JsonDocument, which is local to this function.
            return System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
        }
        // This login is separate from the game's own and gives the uuid that the save needs. The
        // portal records these requests too, so after StoreAsync the game's first upload is the
        // second entry of Received(Save).
        var login = await Post("game/login", ("gameNo", "16"), ("loginId", PortalKit.PupilId), ("loginPw", PortalKit.PupilPw));
        var uuid = login.GetProperty("data").GetProperty("uuid").GetString()!;
        var saved = await Post(Save, ("gameId", "16"), ("starData", document), ("uuid", uuid));
        // A refused save fails here, in the setup, and not later as a puzzling difference between
        // documents.
        Assert.Equal(1, saved.GetProperty("code").GetInt32());
    }

    /// <summary>
    /// Pressing the button is enough to load the stars; NetworkManager.Login, which starts the
    /// session, is not needed for it.
    /// </summary>
    private static void LogIn(PortalKit p)
    {
        p.Type(PortalKit.PupilId, PortalKit.PupilPw);
        p.PressLogin();
        Assert.True(p.Until(() => p.Stars.IsLoaded), "the stars did not load");
    }

    [Fact]
    public async Task Three_stars_on_stage_2_level_1_upload_that_cell_in_an_otherwise_empty_document()
    {
        await using var p = await PortalKit.StartAsync();
        LogIn(p);
        p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 1, 0, 3));
        Assert.True(p.Until(() => p.Kit.LogSink.Contains("[송신 성공]")));

        var upload = Assert.Single(p.Received(Save));
        Assert.Equal(["gameId", "starData", "uuid"], upload.Fields.Select(f => f.Key));
        Assert.Equal("16", p.Field(upload, "gameId"));
        Assert.Equal("""{"grade1":{"stage2":[3,0,0,0,0]}}""", p.Field(upload, "starData"));
        Assert.Equal(NetworkManager.uuid, p.Field(upload, "uuid"));
        Assert.True(p.Kit.LogSink.Contains("""[송신할 데이터] {"grade1":{"stage2":[3,0,0,0,0]}}"""));

        // An equal result (3) and a worse one (2) must neither upload nor lower the stored 3; only
        // a better grade counts as a record.
        p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 1, 0, 3));
        p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 1, 0, 2));
        p.Settle();
        Assert.Single(p.Received(Save));
        Assert.Equal(3, p.Stars.StarDatas[0, 1, 0]);
    }

    /// <summary>
    /// In the first row the new grade1 goes after the existing grade4. Level index 2 on [1,2] gives
    /// [1,2,3], so an array grows only as far as needed. A value that is no array, such as 7, is
    /// replaced in place by five cells, with the new grade at its index.
    /// </summary>
    [Theory]
    [InlineData("""{"grade4":{"stage1":[1,1,1,1,1]}}""", 0, 0, 2, """{"grade4":{"stage1":[1,1,1,1,1]},"grade1":{"stage1":[2,0,0,0,0]}}""")]
    // a short array is padded to the level: appended at its end, level 5 would read back as level 3
    [InlineData("""{"grade1":{"stage1":[1,2]}}""", 0, 4, 3, """{"grade1":{"stage1":[1,2,0,0,3]}}""")]
    [InlineData("""{"grade1":{"stage1":[1,2]}}""", 0, 2, 3, """{"grade1":{"stage1":[1,2,3]}}""")]
    [InlineData("""{"grade1":{"stage1":7,"stage3":[0,1,0,0,0]}}""", 0, 1, 2, """{"grade1":{"stage1":[0,2,0,0,0],"stage3":[0,1,0,0,0]}}""")]
    public async Task A_loaded_document_keeps_its_keys_and_order_in_later_uploads(string stored, int stage, int level, int stars, string expected)
    {
        await using var p = await PortalKit.StartAsync();
        await StoreAsync(p.Server!, stored);
        LogIn(p);
        p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, stage, level, stars));
        Assert.True(p.Until(() => p.Kit.LogSink.Contains("[송신 성공]")));

        // Index 0 is the save made by StoreAsync, so index 1 is the game's upload.
        Assert.Equal(expected, p.Field(p.Received(Save)[1], "starData"));
        Assert.Equal(expected, p.Server!.GetStarDocument(PortalKit.PupilId));
    }

    [Fact]
    public async Task A_short_loaded_array_reads_its_missing_levels_as_zero()
    {
        await using var p = await PortalKit.StartAsync();
        await StoreAsync(p.Server!, """{"grade1":{"stage1":[1,2]},"grade2":{"stage6":[0,0,0,0,3]}}""");
        LogIn(p);

        Assert.Equal([1, 2, 0, 0, 0], Enumerable.Range(0, 5).Select(l => p.Stars.StarDatas[0, 0, l]));
        // The fifth cell of grade2, stage6 is read back at [1, 5, 4], which ties the one-based
        // keys to the zero-based indexes.
        Assert.Equal(3, p.Stars.StarDatas[1, 5, 4]);
    }

    /// <summary>
    /// The stored cells are 1 and 3 and the new records 2 and 1, so the better of each pair gives
    /// [2,3,0,0,0]. With the records first, both wait and go out in one upload after the load. With
    /// the load first, only the 2 beats its stored cell, so again there is one upload.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_record_and_the_load_keep_the_better_grade_of_each_level_whichever_comes_first(bool recordFirst)
    {
        await using var p = await PortalKit.StartAsync();
        const string stored = """{"grade1":{"stage1":[1,3,0,0,0]}}""";
        await StoreAsync(p.Server!, stored);
        if (recordFirst)
        {
            p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 0, 0, 2));
            p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 0, 1, 1));
            Assert.True(p.Stars.IsUploadHeld);
        }
        LogIn(p);
        if (!recordFirst)
        {
            p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 0, 0, 2));
            p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 0, 1, 1));
        }
        Assert.True(p.Until(() => p.Kit.LogSink.Contains("[송신 성공]")));
        p.Settle();

        const string merged = """{"grade1":{"stage1":[2,3,0,0,0]}}""";
        Assert.Equal(merged, p.Server!.GetStarDocument(PortalKit.PupilId));
        Assert.Equal(2, p.Stars.StarDatas[0, 0, 0]);
        Assert.Equal(3, p.Stars.StarDatas[0, 0, 1]);
        // the stored document from the setup is the first save; the game sent exactly one
        Assert.Equal(2, p.Received(Save).Count);
        Assert.False(p.Stars.IsUploadHeld);
    }

    [Fact]
    public async Task No_upload_reaches_the_portal_before_the_document_has_been_loaded()
    {
        await using var p = await PortalKit.StartAsync();
        // Set before the login, so that no login succeeds and the document is never loaded. LogIn
        // cannot be used here because it asserts IsLoaded.
        p.Server!.Misbehaviour = PortalMisbehaviour.Fail500;
        LogInWithoutWaiting(p);
        p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 2, 2, 3));
        // The first attempt and LoginRetries repeats make this count; once it is reached, the
        // login has used up its attempts.
        Assert.True(p.Until(() => p.Received("game/login").Count == NetworkManager.LoginRetries + 1));
        p.Settle();

        Assert.Empty(p.Received(Save));
        Assert.True(p.Stars.IsUploadHeld);
    }

    private static void LogInWithoutWaiting(PortalKit p)
    {
        p.Type(PortalKit.PupilId, PortalKit.PupilPw);
        p.PressLogin();
    }

    [Fact]
    public async Task A_load_that_is_refused_logs_the_error_and_changes_nothing()
    {
        await using var p = await PortalKit.StartAsync();
        // Recorded before any load, so it stays local and shows below that a refused load does not
        // wipe it.
        p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 0, 0, 1));
        // The portal knows no session by this uuid, so it answers the load with an error message,
        // which the game must log.
        NetworkManager.uuid = "not-a-session";
        p.Kit.Host.Run(p.Stars.GetStarData);
        Assert.True(p.Until(() => p.Kit.LogSink.Contains("[수신 실패] ")));

        Assert.True(p.Kit.LogSink.Contains("[수신 실패] 로그인 정보를 찾을 수 없어요. 다시 로그인해 주세요.", Tarn.Engine.Logging.LogLevel.Warning));
        Assert.Equal(1, p.Stars.StarDatas[0, 0, 0]);
        Assert.False(p.Stars.IsLoaded);
        Assert.Equal("""{"grade1":{"stage1":[1,0,0,0,0]}}""", p.Stars.jsonData.ToJsonString());
    }

    /// <summary>
    /// The rows are an empty text, an array, text that is not JSON, a bare number, null and a text
    /// of deeply nested objects. None is kept: the key "a" of the last row is absent from the later
    /// upload.
    /// </summary>
    [Theory]
    [InlineData("\"\"")]
    [InlineData("\"[1,2]\"")]
    [InlineData("\"not json\"")]
    [InlineData("17")]
    [InlineData("null")]
    [InlineData("\"" + "{\\\"a\\\":" + "{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":{\\\"a\\\":1}}}}}}}}}}}}}}}}}" + "\"")]
    public async Task Content_that_is_not_a_document_leaves_an_empty_one_that_later_uploads_fill(string content)
    {
        await using var p = await PortalKit.StartWithPeerAsync();
        // The content is pasted in as raw JSON, which is why the text rows carry their own quotes.
        p.Replies["game/get/prog/detail"] = "{\"code\":1,\"data\":{\"progDetailContent\":" + content + "}}";
        NetworkManager.uuid = "u-1";
        p.Kit.Host.Run(p.Stars.GetStarData);
        // Unusable content still counts as loaded, unlike a refused load, so later records are not
        // held back.
        Assert.True(p.Until(() => p.Stars.IsLoaded));

        p.Kit.Host.Run(() => p.Stars.CheckNewRecord(0, 0, 1, 2));
        Assert.True(p.Until(() => p.PeerForms(Save).Count == 1));
        Assert.Equal("""{"grade1":{"stage1":[0,2,0,0,0]}}""", p.PeerForms(Save)[0]["starData"]);
    }

    [Fact]
    public async Task Stars_recorded_for_a_demo_pupil_come_back_after_the_portal_restarts_on_the_same_database()
    {
        var folder = Directory.CreateTempSubdirectory("tarn-stars-");
        try
        {
            var configuration = new Microsoft.Extensions.Configuration.ConfigurationBuilder()
                .AddJsonFile(LocalPortalOptions.DefaultSettingsFile, optional: false).Build();
            var demo = LocalPortalOptions.FromConfiguration(configuration).Pupils.First(a => !a.Disabled);
            // Builds new options for each portal, with the same database file for both. Port 0
            // asks the system for a free port.
            LocalPortalOptions Options()
            {
                var o = LocalPortalOptions.FromConfiguration(configuration);
                o.DatabasePath = Path.Combine(folder.FullName, "portal.db");
                o.Port = 0;
                return o;
            }

            // The block disposes the first game and portal before the second portal opens the same
            // file.
            await using (var first = await PortalKit.StartAsync(Options()))
            {
                LogIn(first, demo);
                first.Kit.Host.Run(() => first.Stars.CheckNewRecord(0, 0, 0, 3));
                first.Kit.Host.Run(() => first.Stars.CheckNewRecord(0, 3, 4, 2));
                // Both uploads must have succeeded before the portal closes, or the second record
                // could be missing from the database.
                Assert.True(first.Until(() => first.Kit.LogSink.Count("[송신 성공]") == 2));
            }

            await using var second = await PortalKit.StartAsync(Options());
            // The new world starts from zero, so the grades read after the login can only come
            // from the database.
            Assert.Equal(0, second.Stars.StarDatas[0, 0, 0]);
            LogIn(second, demo);
            Assert.Equal(3, second.Stars.StarDatas[0, 0, 0]);
            Assert.Equal(2, second.Stars.StarDatas[0, 3, 4]);
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after they are closed,
            // which would make deleting the folder fail on Windows. The second kit is already
            // disposed here, as it belongs to the try block.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    private static void LogIn(PortalKit p, PortalSeedAccount account)
    {
        p.Type(account.LoginId, account.Password);
        p.PressLogin();
        Assert.True(p.Until(() => p.Stars.IsLoaded), "the stars did not load");
    }
}
