using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Tarn.LocalPortal;

// "hash-password": reads a password from standard input and prints its stored form for Teachers:N:PasswordHash
if (args is ["hash-password"])
{
    var password = Console.In.ReadLine();
    if (string.IsNullOrEmpty(password))
    {
        Console.Error.WriteLine("Type the password on standard input.");
        return 2;
    }
    Console.WriteLine(PortalTeacherAccount.HashPassword(password, 100_000));
    return 0;
}

// Stand-alone portal: settings from portal/appsettings.json, then TARN_PORTAL_* variables, then the command line.
var configuration = new ConfigurationBuilder()
    .AddJsonFile(LocalPortalOptions.DefaultSettingsFile, optional: true)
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
    Console.Error.WriteLine($"Bad portal setting: {ex.Message}");
    return 2;
}
options.ConfigureLogging = logging => logging
    .AddConfiguration(configuration.GetSection("Logging"))
    .AddSimpleConsole(console => console.SingleLine = true);

var stop = new TaskCompletionSource();
void OnSignal(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);

await using var server = await LocalPortalServer.StartAsync(options);
Console.WriteLine($"Tarn local portal: {server.BaseAddress} (database {options.DatabasePath})");
await stop.Task;
return 0;
