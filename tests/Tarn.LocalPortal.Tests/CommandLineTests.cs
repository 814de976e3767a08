/*
 * Runs the portal's command entry point inside the test process and checks its exit code and
 * messages. Output and errors go to string writers. The stop task is already complete, so a portal
 * that starts properly ends straight away with 0, while refused options or a port in use end with
 * 2.
 */
using System.Net;
using System.Net.Sockets;

namespace Tarn.LocalPortal.Tests;

public sealed class CommandLineTests
{
    private static async Task<(int Code, string Output, string Error)> RunAsync(Task stop, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // no settings file: the shipped one seeds accounts with full-strength hashes
        int code = await PortalCommand.RunAsync(args, output, error, stop, settingsFile: "no-such-settings.json");
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// In order: an unknown name, a known option without its value, a bare word, and a valid pair
    /// followed by a misspelled name, which shows that one good option does not excuse a bad one.
    /// </summary>
    [Theory]
    [InlineData("--urls", "http://127.0.0.1:9")]
    [InlineData("--Url")]
    [InlineData("serve")]
    [InlineData("--DatabasePath", ":memory:", "--Prot", "1")]
    public async Task An_unknown_or_incomplete_option_is_refused_with_the_usage_line(params string[] args)
    {
        var (code, _, error) = await RunAsync(Task.CompletedTask, args);
        Assert.Equal(2, code);
        Assert.Contains("Unknown option", error);
        Assert.Contains("usage: Tarn.LocalPortal", error);
        Assert.Contains("--Url VALUE", error);
    }

    [Fact]
    public async Task A_port_in_use_is_named_and_exits_2()
    {
        // Port 0 lets the system pick a free port. The listener holds it until the test ends, so
        // the portal's own bind must fail.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var (code, _, error) = await RunAsync(Task.CompletedTask, "--Url", $"http://127.0.0.1:{port}", "--DatabasePath", ":memory:");
        Assert.Equal(2, code);
        Assert.Contains($"port {port} is in use", error);
        // Lines of a .NET stack trace begin this way, so the failure must come as a message and
        // not as a dumped exception.
        Assert.DoesNotContain("   at ", error);
    }

    [Theory]
    [InlineData("http://0.0.0.0:0", true)]
    [InlineData("http://127.0.0.1:0", false)]
    public async Task A_bind_beyond_loopback_is_warned_about(string url, bool warned)
    {
        // Uses the joined --Url=value form, where the port test passes name and value as two
        // arguments.
        var (code, output, error) = await RunAsync(Task.CompletedTask, $"--Url={url}", "--DatabasePath", ":memory:");
        Assert.Equal(0, code);
        Assert.Contains("Tarn local portal:", output);
        Assert.Equal(warned, error.Contains("Warning: listening on 0.0.0.0", StringComparison.Ordinal));
    }
}
