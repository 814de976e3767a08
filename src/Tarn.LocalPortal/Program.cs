using System.Runtime.InteropServices;
using Tarn.LocalPortal;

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
