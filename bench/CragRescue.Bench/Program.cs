/*
 * Runs the benchmarks named on the command line, in name order. The two special first words return
 * before any lookup, and "all" leaves out benchmarks that need a window.
 */
using CragRescue.Bench;

if (args.Length > 0 && args[0] == StartupBenchmark.BareWord) return StartupBenchmark.BareWindow(args);
if (args.Length > 1 && args[0] == LevelsBenchmark.ColdWord) return LevelsBenchmark.ColdChild(args[1]);

// Reflection finds the benchmarks, so a new one needs no registration, only a public parameterless
// constructor.
var all = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();

if (args.Length == 0 || args.Contains("--help"))
{
    Console.WriteLine("usage: dotnet run -c Release --project bench/CragRescue.Bench -- NAME... | all");
    foreach (var b in all) Console.WriteLine($"  {b.Name}{(b.NeedsWindow ? " (needs a display)" : "")}");
    return 0;
}

var chosen = args.Contains("all") ? all.Where(b => !b.NeedsWindow).ToList() : all.Where(b => args.Contains(b.Name)).ToList();
if (chosen.Count == 0) { Console.Error.WriteLine("no such benchmark"); return 2; }
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.Name}");
    b.Run();
}
return 0;
