using Krellbrook.Bench;

// Each benchmark prints one line per figure. Pass names to run a subset: dotnet run -c Release --project bench/Krellbrook.Bench -- engine
var benches = new Dictionary<string, Action>(StringComparer.OrdinalIgnoreCase)
{
    ["engine"] = EngineBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["level"] = LevelBench.Run,
    ["content"] = ContentBench.Run,
    ["bundles"] = BundleBench.Run,
    ["wheel"] = WheelBench.Run,
    ["menu"] = MenuBench.Run,
    ["clock"] = ClockBench.Run,
    ["switch"] = SwitchBench.Run,
};

var chosen = args.Length == 0 ? benches.Keys.ToArray() : args;
foreach (var name in chosen)
{
    if (!benches.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benches.Keys)}");
        return 2;
    }
    Console.WriteLine($"== {name}");
    run();
}
return 0;
