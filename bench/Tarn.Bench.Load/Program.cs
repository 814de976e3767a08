using Tarn.Bench.Load;

// dotnet run -c Release --project bench/Tarn.Bench.Load -- portal [--seconds 5] [--clients 1,10,50]
// dotnet run -c Release --project bench/Tarn.Bench.Load -- soak [--frames 1000000] [--seed 1]
var mode = args.Length > 0 ? args[0] : "";
string Option(string name, string fallback)
{
    int i = Array.IndexOf(args, "--" + name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

switch (mode)
{
    case "portal":
        var clients = Option("clients", "1,10,50").Split(',').Select(int.Parse).ToArray();
        await PortalLoad.RunAsync(clients, double.Parse(Option("seconds", "5"), System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    case "soak":
        return Soak.Run(long.Parse(Option("frames", "1000000")), int.Parse(Option("seed", "1")));
    default:
        Console.Error.WriteLine("usage: Tarn.Bench.Load portal [--seconds S] [--clients 1,10,50] | soak [--frames N] [--seed N]");
        return 2;
}
