/*
 * Tests the three outcomes of PortalSetup.StartInBackground: an embedded portal that starts, an
 * outside origin that needs no portal, and an embedded one that cannot open its database.
 * PostedSteps collects what the setup posts for the main thread, so a test decides when the link
 * is made. The result is read from the static NetworkManager, which is reset before and after each
 * test.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Configuration;

namespace Tarn.App.Tests;

/// <summary>The portal started beside the window: a real local portal on loopback, linked to the game on the main thread only.</summary>
[Collection(GameStatics.Name)]
public sealed class PortalSetupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has a folder and
    /// database path of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tarn-portal-setup-").FullName;

    /// <summary>Stands in for the world's main-thread context: keeps what is posted until the test runs it.</summary>
    private sealed class PostedSteps : SynchronizationContext
    {
        /// <summary>
        /// A blocking collection, because the portal's worker adds steps while the test's thread
        /// waits for one with a time limit.
        /// </summary>
        public readonly BlockingCollection<(SendOrPostCallback Step, object? State)> Steps = new();
        public override void Post(SendOrPostCallback d, object? state) => Steps.Add((d, state));
    }

    public PortalSetupTests() => Tarn.NetworkManager.ResetForNewRun();

    /// <summary>
    /// The folder can go only once the portal has let go of its database, so each test disposes its
    /// setup before it returns.
    /// </summary>
    public void Dispose()
    {
        Tarn.NetworkManager.ResetForNewRun();
        Directory.Delete(_dir, recursive: true);
    }

    private IConfiguration Settings(string origin) => new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
    {
        ["Portal:Origin"] = origin,
        ["Portal:DatabasePath"] = Path.Combine(_dir, "portal.db"),
    }).Build();

    [Fact]
    public async Task TheEmbeddedPortalStartsOnAWorkerAndTheGameIsLinkedWhenTheMainThreadRunsThePostedStep()
    {
        var main = new PostedSteps();
        using (var setup = PortalSetup.StartInBackground(Settings("embedded"), main))
        {
            // a guard against a portal that never starts, not a measurement
            Assert.True(main.Steps.TryTake(out var linking, TimeSpan.FromSeconds(60)), "the portal never said it listens");
            // The step is posted but not yet run, so the game must still be unlinked although the
            // server is already there.
            Assert.Equal("", Tarn.NetworkManager.serverUrl);
            var server = setup.Server;
            Assert.NotNull(server);

            // Runs the step on the test's own thread, in the place of the main thread; only this
            // sets the server URL.
            linking.Step(linking.State);
            // Leaves scheme, host and port without a trailing slash, the form in which serverUrl
            // holds it.
            string origin = server.BaseAddress.GetLeftPart(UriPartial.Authority);
            Assert.Equal(origin, Tarn.NetworkManager.serverUrl);
            Assert.StartsWith("http://127.0.0.1:", origin);
            Assert.False(string.IsNullOrEmpty(Tarn.NetworkManager.Settings.GuestLoginId));

            // the linked address answers the game's login with the portal's guest account
            using var http = new HttpClient();
            var reply = await http.PostAsync(Tarn.NetworkManager.gameUrl + "game/login", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["gameNo"] = "16",
                ["loginId"] = Tarn.NetworkManager.Settings.GuestLoginId,
                ["loginPw"] = Tarn.NetworkManager.Settings.GuestLoginPw,
            }));
            Assert.True(reply.IsSuccessStatusCode, $"login answered {(int)reply.StatusCode}");
            Assert.Contains("\"code\"", await reply.Content.ReadAsStringAsync());
        }
        // TryTake removed the linking step, so an empty collection shows that neither the running
        // portal nor its disposal posted another.
        Assert.Empty(main.Steps);
        Assert.True(File.Exists(Path.Combine(_dir, "portal.db")));
    }

    [Fact]
    public void ARealOriginIsLinkedAtOnceAndNothingIsStarted()
    {
        var main = new PostedSteps();
        using var setup = PortalSetup.StartInBackground(Settings("https://portal.example"), main);
        // With an outside origin the link is made during the call itself: no server, no posted
        // step and no database file.
        Assert.Null(setup.Server);
        Assert.Equal("https://portal.example", Tarn.NetworkManager.serverUrl);
        Assert.Empty(main.Steps);
        Assert.False(File.Exists(Path.Combine(_dir, "portal.db")));
    }

    [Fact]
    public void APortalThatCannotStartLeavesTheGameUnlinkedAndDisposesCleanly()
    {
        var main = new PostedSteps();
        // a folder where the database file should be: SQLite cannot open it
        string blocked = Path.Combine(_dir, "blocked.db");
        Directory.CreateDirectory(blocked);
        var settings = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Portal:Origin"] = "embedded",
            ["Portal:DatabasePath"] = blocked,
        }).Build();
        var setup = PortalSetup.StartInBackground(settings, main);
        // Disposing must not throw after a failed start. The checks come after it, so they also
        // cover a step posted while the setup was closing.
        setup.Dispose();
        Assert.Null(setup.Server);
        Assert.Empty(main.Steps);
        Assert.Equal("", Tarn.NetworkManager.serverUrl);
    }
}
