/*
 * Turns the command line into an exit code: Handle may answer at once, otherwise the game runs, a
 * bad input script giving 2 and another exception 1.
 */
using Tarn.App;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;

if (AppCommandLine.Handle(args, Console.Out, Console.Error, out var parsed) is { } answered) return answered;
var options = parsed!;

var settings = SettingsLoader.Load(options.SettingArgs);
var logging = AppLogging.Start(settings);
TutorialCheck.Settings = settings;
try
{
    return GameRunner.Run(options, settings);
}
catch (InputScriptException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}
catch (Exception ex)
{
    Log.Error($"The game stopped because of an error: {ex}");
    return 1;
}
finally
{
    // Last, so errors above still reach the log.
    logging.Dispose();
}
