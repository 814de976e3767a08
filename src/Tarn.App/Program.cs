using Tarn.App;
using Tarn.Engine.Hosting;
using Tarn.Engine.Logging;

AppOptions options;
try { options = AppOptions.Parse(args); }
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    Console.Error.WriteLine("Usage: Tarn.App [--headless] [--frames N] [--level S-L] [--screenshot FILE] [--showcase] [--no-splash] [--script FILE] [--check messagebox] [--Section:Key=value ...]");
    return 2;
}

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
    logging.Dispose();
}
