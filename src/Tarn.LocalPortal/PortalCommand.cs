/*
 * Runs the portal as a console program, from raw arguments to an exit code. RunAsync answers
 * --help, rejects unknown arguments, merges the settings sources, builds the options, starts the
 * server and keeps it up until the stop task ends. The result is 0 after help or a normal stop,
 * and BadUsage for a wrong argument, a bad setting or a port in use; other start failures reach
 * the caller as exceptions.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Tarn.LocalPortal;

/// <summary>The stand-alone portal's command line: settings file, TARN_PORTAL_* variables, then options.</summary>
public static class PortalCommand
{
    public const int BadUsage = 2;

    /// <summary>
    /// Built from LocalPortalOptions.Keys, which IsKnown also reads, so a new key shows up in the
    /// help and is accepted together.
    /// </summary>
    public static string Usage =>
        "usage: Tarn.LocalPortal [" + string.Join(" ", LocalPortalOptions.Keys.Select(k => $"--{k} VALUE")) + "] [--help]";

    /// <summary>Runs the portal until <paramref name="stop"/> ends; the exit code.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, Task stop, string? settingsFile = null)
    {
        // Help wins wherever it stands, even beside an unknown option.
        if (args.Any(a => a is "--help" or "-h"))
        {
            output.WriteLine(Usage);
            return 0;
        }
        // Has to be checked by hand: the configuration builder takes any key, so a mistyped option
        // would otherwise be ignored silently.
        if (FindUnknown(args) is { } unknown)
        {
            error.WriteLine($"Unknown option '{unknown}'.");
            error.WriteLine(Usage);
            return BadUsage;
        }

        // Later sources override earlier ones: Url in the settings file gives way to
        // TARN_PORTAL_Url, and that to --Url. The prefix is stripped from variable names, and a
        // missing settings file is no error.
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(settingsFile ?? LocalPortalOptions.DefaultSettingsFile, optional: true)
            .AddEnvironmentVariables("TARN_PORTAL_")
            .AddCommandLine(args)
            .Build();

        LocalPortalOptions options;
        try
        {
            options = LocalPortalOptions.FromConfiguration(configuration);
        }
        catch (FormatException ex)
        {
            error.WriteLine($"Bad portal setting: {ex.Message}");
            return BadUsage;
        }
        options.ConfigureLogging = logging => logging
            .AddConfiguration(configuration.GetSection("Logging"))
            // a failed start comes back as an exception and is told in one line below
            .AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None)
            .AddSimpleConsole(console => console.SingleLine = true);

        // Only a warning; the start goes on. It goes to the error writer, so normal output stays
        // clear of it.
        if (!IPAddress.IsLoopback(options.ListenAddress))
            error.WriteLine($"Warning: listening on {options.ListenAddress}, beyond this machine, over plain HTTP: logins and session ids cross the network unencrypted. Put an HTTPS proxy in front or bind 127.0.0.1.");

        LocalPortalServer server;
        try
        {
            server = await LocalPortalServer.StartAsync(options).ConfigureAwait(false);
        }
        catch (IOException ex) when (IsAddressInUse(ex))
        {
            error.WriteLine($"port {options.Port} is in use: another program listens there. Choose another with --Url http://127.0.0.1:PORT.");
            return BadUsage;
        }
        // Disposes the server once stop ends, before 0 is returned. If stop fails or is cancelled,
        // the server is still disposed and the exception goes on to the caller.
        await using (server.ConfigureAwait(false))
        {
            output.WriteLine($"Tarn local portal: {server.BaseAddress} (database {options.DatabasePath})");
            await stop.ConfigureAwait(false);
        }
        return 0;
    }

    /// <summary>The first argument that is not a known "--Key value" or "--Key=value" pair, or null.</summary>
    private static string? FindUnknown(string[] args)
    {
        // For "--Url x --Nope=1", index 0 is a known key without "=", so i skips its value x;
        // index 2 gives the key Nope, and "--Nope=1" is returned. A value is not inspected, but a
        // key at the very end without one is reported.
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) return arg;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            var key = eq >= 0 ? arg[2..eq] : arg[2..];
            if (!IsKnown(key)) return arg;
            if (eq < 0)
            {
                if (i + 1 >= args.Length) return arg;
                i++;
            }
        }
        return null;
    }

    private static bool IsKnown(string key)
    {
        if (LocalPortalOptions.Keys.Contains(key, StringComparer.OrdinalIgnoreCase)) return true;
        // account sections: Guest:LoginId, Pupils:0:Password, Teachers:0:PasswordHash ...
        return key.StartsWith("Guest:", StringComparison.OrdinalIgnoreCase) || key.StartsWith("Pupils:", StringComparison.OrdinalIgnoreCase)
            || key.StartsWith("Teachers:", StringComparison.OrdinalIgnoreCase);
    }

    private static bool IsAddressInUse(Exception ex)
    {
        // Walks the whole chain, as the socket error may be wrapped in an IOException.
        // AddressInUseException is matched by its type name alone.
        for (var e = (Exception?)ex; e is not null; e = e.InnerException)
            if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } || e.GetType().Name == "AddressInUseException")
                return true;
        return false;
    }
}
