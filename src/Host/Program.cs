using System.Globalization;
using Engine;
using Host;
using VelvetComet;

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

Log.AddSink(new OnceLogSink(Console.Error));
World world;
try
{
    world = new World(new WorldOptions { DataFolder = options.DataFolder, Seed = options.Seed });
}
catch (DataFolderInUseException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"--data: the folder {options.DataFolder} cannot be used: {e.Message}");
    return 2;
}
using var running = world;
Console.WriteLine($"Velvet Comet host: data {options.DataFolder}, seed {options.Seed}, runs {options.Runs}");
Zorvane.cLoadingScreen.Reported += line => Console.WriteLine($"[{Time.frameCount}] {line}");
var screenshotKeys = options.Screenshots is int screenshotFrame ? new ScreenshotKeys(world, screenshotFrame, Console.WriteLine) : null;
using var session = new GameSession(world, options.Seed, options.Online, screenshotKeys is null ? null : screenshotKeys.BeforeStep);
Console.WriteLine($"[{Time.frameCount}] app state {GameSession.Flow.m_State}");
var pictures = options.Pictures is null ? null : new PictureTaker(world, options.Pictures);
void Picture(string state)
{
    if (pictures?.Take(state) is string path) Console.WriteLine($"[{Time.frameCount}] picture {path}");
}
Picture(GameSession.Flow.m_State.ToString());
var player = new AutoPlayer(session, options.Runs, Console.WriteLine) { StateChanged = pictures is null ? null : Picture };
player.Play(options.Frames);
Picture(GameSession.Flow.m_State + "_end");
world.Quit();
Console.WriteLine($"stopped after {world.Time.frameCount} frames, {player.Results.Count} runs");
if (options.Hash) Console.WriteLine("end-state hash " + player.EndStateHash().ToString("x16", CultureInfo.InvariantCulture));
return 0;
