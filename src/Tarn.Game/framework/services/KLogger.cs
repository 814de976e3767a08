/*
 * Formats a message with the invariant culture and passes it to the engine log as info, warning or
 * error. Overloads with a leading bool forward to the plain ones only when it is true, and
 * ColorWrite wraps the text in a colour tag before formatting.
 */
using Tarn.Engine.Logging;

namespace Tarn;

/// <summary>Formatted lines to the engine log at three levels; holds no state of its own.</summary>
public static class KLogger
{
    public static void Write(string log, params object?[] args) => Log.Info(Format(log, args));

    public static void WriteWarning(string log, params object?[] args) => Log.Warning(Format(log, args));

    public static void WriteFormat(string log, params object?[] args) => Log.Info(Format(log, args));

    public static void WriteError(string log, params object?[] args) => Log.Error(Format(log, args));

    /// <summary>
    /// The tags hold no braces, so joining them before formatting leaves placeholders such as {0}
    /// in the text working.
    /// </summary>
    public static void ColorWrite(eLogColor col, string log, params object?[] args) =>
        Log.Info(Format(OpeningTag(col) + log + "</color>", args));

    /// <summary>
    /// The flag skips only formatting and output; the caller has already evaluated the arguments.
    /// </summary>
    public static void Write(bool flag, string log, params object?[] args)
    {
        if (flag) Write(log, args);
    }

    public static void WriteWarning(bool flag, string log, params object?[] args)
    {
        if (flag) WriteWarning(log, args);
    }

    public static void WriteError(bool flag, string log, params object?[] args)
    {
        if (flag) WriteError(log, args);
    }

    /// <summary>
    /// WHITE-like fallback: a colour without its own case gets the white tag.
    /// </summary>
    private static string OpeningTag(eLogColor col) => col switch
    {
        eLogColor.BLACK => "<color=black>",
        eLogColor.RED => "<color=red>",
        eLogColor.YELLOW => "<color=yellow>",
        eLogColor.BLUE => "<color=blue>",
        eLogColor.GRAY => "<color=gray>",
        eLogColor.GREEN => "<color=green>",
        eLogColor.CYAN => "<color=cyan>",
        eLogColor.CLEAR => "<color=clear>",
        _ => "<color=white>",
    };

    // with no arguments the text is written as it is, so braces in it need no escaping
    private static string Format(string log, object?[] args) =>
        args is null || args.Length == 0 ? log : string.Format(System.Globalization.CultureInfo.InvariantCulture, log, args);
}
