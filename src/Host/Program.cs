using Engine;
using Host;

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(HostOptions.Usage);
    return 0;
}

Log.AddSink(new ConsoleLogSink(Console.Error, LogType.Warning));
using var world = new World(new WorldOptions { DataFolder = options.DataFolder, Seed = options.Seed });
Console.WriteLine($"Velvet Comet host: data {options.DataFolder}, seed {options.Seed}");
BootSequence.Reported += Console.WriteLine;
BootScenes.Register(world.Scenes);
world.Scenes.Load(BootScenes.Loading);
for (int frame = 0; frame < options.Frames && !world.Application.IsQuitting; frame++) world.Step(1f / 60f);
world.Quit();
Console.WriteLine($"stopped after {world.Time.frameCount} frames; scenes: {string.Join(", ", world.Scenes.LoadedScenes.Select(s => s.name))}");
return 0;
