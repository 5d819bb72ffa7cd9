using Flipside.ServerBench;

// Rank and load benchmarks of the online services server; every loop is bounded, everything listens on 127.0.0.1.
//   dotnet run -c Release --project bench/Flipside.ServerBench -- ranks [--entries N]
//   dotnet run -c Release --project bench/Flipside.ServerBench -- server [--entries N] [--seconds S] [--clients C]
//   dotnet run -c Release --project bench/Flipside.ServerBench -- verify [--minutes M] [--rounds R] [--workers W] [--full]
var mode = args.FirstOrDefault() ?? "ranks";
var entries = Option(args, "--entries", 1_000_000);
switch (mode)
{
    case "ranks":
        RankBench.Run(entries);
        return 0;
    case "server":
        return await ServerBench.RunAsync(entries, Option(args, "--seconds", 10), Option(args, "--clients", 256));
    case "verify":
        return VerifyBench.Run(Option(args, "--minutes", 5), Option(args, "--rounds", 10), Option(args, "--workers", Flipside.Server.ServerSettings.DefaultRunVerifyWorkers), args.Contains("--full"));
    default:
        Console.Error.WriteLine($"Unknown mode {mode}: ranks, server or verify.");
        return 2;
}

static int Option(string[] args, string name, int fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : fallback;
}
