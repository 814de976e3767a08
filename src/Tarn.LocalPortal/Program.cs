using System.Runtime.InteropServices;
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
    Console.WriteLine(PortalTeacherAccount.HashPassword(password, LocalPortalOptions.DefaultPasswordIterations));
    return 0;
}

// Stand-alone portal: settings from portal/appsettings.json, then TARN_PORTAL_* variables, then the command line.
var stop = new TaskCompletionSource();
void OnSignal(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}
using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
return await PortalCommand.RunAsync(args, Console.Out, Console.Error, stop.Task);
