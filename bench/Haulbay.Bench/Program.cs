using Haulbay.Bench;

// Benchmarks are found by reflection, so each lives in its own file and adding one touches nothing else.
var benches = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "--list" or "--help" or "-h")
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/Haulbay.Bench -- NAME [options]");
    foreach (var b in benches)
        Console.WriteLine($"  {b.Name,-10} {b.Description}");
    return args.Length == 0 ? 1 : 0;
}

var bench = benches.FirstOrDefault(b => b.Name == args[0]);
if (bench is null)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'; --list shows them");
    return 2;
}
return bench.Run(args[1..]);
