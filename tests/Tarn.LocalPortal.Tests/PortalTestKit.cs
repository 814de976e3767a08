/*
 * Gives the other tests their common ground: a running portal with known accounts, a temporary
 * folder, and short readers for reply fields. Portal.StartAsync starts the server first and then
 * points an HttpClient at its address. Calls build on each other from PostRawAsync, through
 * PostAsync, which insists on HTTP 200 and JSON, up to LoginAsync, UserInfoAsync and SessionAsync.
 * Disposing the Portal ends both client and server.
 */
using System.Net;
using System.Text.Json;

namespace Tarn.LocalPortal.Tests;

/// <summary>Starts a real portal on loopback and posts real forms to it.</summary>
internal sealed class Portal : IAsyncDisposable
{
    /// <summary>
    /// The account values are constants so that they can be used in InlineData attributes; Options
    /// seeds the same values.
    /// </summary>
    public const string PupilId = "pupil1";
    public const string PupilPw = "pw-pupil-1";
    public const string OtherId = "pupil2";
    public const string OtherPw = "pw-pupil-2";
    public const string GuestId = "guest";
    public const string GuestPw = "pw-guest";
    public const string DisabledId = "gone";
    public const string DisabledPw = "pw-gone";

    private Portal(LocalPortalServer server, HttpClient http)
    {
        Server = server;
        Http = http;
    }

    public LocalPortalServer Server { get; }

    public HttpClient Http { get; }

    /// <summary>
    /// Builds a new object on each call, so a test may change its options without affecting
    /// another. Without a path the database lives in memory and leaves no file behind.
    /// </summary>
    public static LocalPortalOptions Options(string databasePath = LocalPortalOptions.InMemoryDatabase) => new()
    {
        DatabasePath = databasePath,
        // cheap hashes keep the many short-lived servers fast; one test checks the default
        PasswordIterations = 1_000,
        Guest = new PortalSeedAccount { LoginId = GuestId, Password = GuestPw, Name = "손님" },
        Pupils =
        {
            new PortalSeedAccount { LoginId = PupilId, Password = PupilPw, Name = "김하늘", SchoolGrade = 2 },
            new PortalSeedAccount { LoginId = OtherId, Password = OtherPw, Name = "이바다", SchoolGrade = 4 },
            new PortalSeedAccount { LoginId = DisabledId, Password = DisabledPw, Name = "최별", Disabled = true },
        },
    };

    public static async Task<Portal> StartAsync(LocalPortalOptions? options = null, TimeSpan? clientTimeout = null)
    {
        var server = await LocalPortalServer.StartAsync(options ?? Options());
        var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = clientTimeout ?? TimeSpan.FromSeconds(10) };
        return new Portal(server, http);
    }

    public async Task<(HttpStatusCode Status, string Body)> PostRawAsync(string path, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        using var response = await Http.PostAsync(path, content);
        // The body is read before the response is disposed at the end of the method.
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public async Task<JsonElement> PostAsync(string path, params (string Name, string Value)[] fields)
    {
        var (status, body) = await PostRawAsync(path, fields);
        // The portal reports refusals as a code inside a 200 reply, so another status fails the
        // test here. Tests that expect one use Http directly.
        Assert.Equal(HttpStatusCode.OK, status);
        using var document = JsonDocument.Parse(body);
        // The document is disposed on return and its elements become unusable with it; the clone
        // stays valid.
        return document.RootElement.Clone();
    }

    public Task<JsonElement> LoginAsync(string loginId, string password) =>
        PostAsync("game/login", ("gameNo", "16"), ("loginId", loginId), ("loginPw", password));

    /// <summary>Logs in and starts the session; returns the uuid and the user number as text.</summary>
    public async Task<(string Uuid, string UserNo)> SessionAsync(string loginId, string password)
    {
        var login = await LoginAsync(loginId, password);
        // A refused login stops the test here, so callers can rely on the returned session being
        // live.
        Assert.Equal(1, login.GetProperty("code").GetInt32());
        var info = await UserInfoAsync(login.GetProperty("data").GetProperty("uuid").GetString()!);
        Assert.Equal(1, info.GetProperty("code").GetInt32());
        var data = info.GetProperty("data");
        // Trimming the quotes from the raw text gives the same result for a number and a string: 7
        // and "7" both become 7, ready to be sent as a form field.
        return (data.GetProperty("uuid").GetString()!, data.GetProperty("userNo").GetRawText().Trim('"'));
    }

    public Task<JsonElement> UserInfoAsync(string uuid) => PostAsync("game/userInfo", ("gameNo", "16"), ("uuid", uuid));

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so its idle connections are closed before the server is stopped.
        Http.Dispose();
        await Server.DisposeAsync();
    }
}

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("tarn-portal-").FullName;

    /// <summary>
    /// Inside this class File and Path mean its own members, which is why the system Path is
    /// written with its full name.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // A folder that cannot be deleted must not fail a test or hide its real error, so
            // IOException is swallowed; other exceptions still surface.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class Json
{
    /// <summary>
    /// Throws when the reply has no numeric "code", which fails the calling test.
    /// </summary>
    public static int Code(this JsonElement reply) => reply.GetProperty("code").GetInt32();

    /// <summary>
    /// Gives null when "error" is missing or is not a string, so a null result means no message was
    /// sent.
    /// </summary>
    public static string? Error(this JsonElement reply) =>
        reply.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.String ? error.GetString() : null;
}
