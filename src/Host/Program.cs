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
List<ScenarioStep> script;
try
{
    script = options.Script is string file ? Scenario.Load(file) : Scenario.DefaultSession(options.Runs);
}
catch (ScenarioException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

Log.AddSink(new OnceLogSink(Console.Error));
#pragma warning disable RS0030 // the host is the phone: its clock is the machine's, in the chosen zone
TimeProvider clock = options.Region is string region ? new ZonedTimeProvider(TimeProvider.System, HostOptions.ZoneOf("--region", region)) : TimeProvider.System;
#pragma warning restore RS0030
var worldOptions = new WorldOptions { DataFolder = options.DataFolder, Seed = options.Seed, Clock = clock };
// A save pass an earlier build left unfinished lands only where each staged file is a whole save record.
// A data folder that cannot be listed still has its unfinished save pass found, by its commit record's name.
// A pass puts in place only the files the loading scene's save components write, and the preferences.
worldOptions = worldOptions with
{
    StagedFileCheck = Zorvane.SaveData.cSaveDataComponent.StagedFileCheck(worldOptions.Identifier),
    CommitRecords = [Zorvane.SaveData.cSaveDataManager.DefaultCommitRecord],
    SaveFiles = LoadingScene.SaveFiles,
};
World NewWorld() => new(worldOptions);
World world;
try
{
    world = NewWorld();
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
// The pictures' folder is made before the boot, so a name that cannot be one ends the host here and not mid-session.
if (options.Pictures is string picturesFolder)
{
    try
    {
        Directory.CreateDirectory(picturesFolder);
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"--pictures: the folder {picturesFolder} cannot be made: {e.Message}");
        world.Dispose();
        return 2;
    }
}
Console.WriteLine($"Velvet Comet host: data {options.DataFolder}, seed {options.Seed}, runs {options.Runs}");
Zorvane.cLoadingScreen.Reported += line => Console.WriteLine($"[{Time.frameCount}] {line}");
// One writer for the whole session encodes and writes the pictures while the frames go on.
var pictureWriter = options.Pictures is null ? null : new PictureWriter();
PictureTaker? pictures = null;
// The launches so far: each launch's pictures carry its number.
int launches = 0;
// A picture's line comes once it is on the disk or has failed, and says which; the newest is told at the next picture or
// at the launch's end, so the lines come in the same places whatever the writer's pace.
void Picture(string state)
{
    if (pictures is null) return;
    pictures.Take(state);
    pictures.Tell(1, Console.WriteLine);
}
Action<string>? stateChanged = options.Pictures is null ? null : Picture;
// Each launch's world is ended by the next launch or at the end.
var screenshotKeys = options.Screenshots is int screenshotFrame ? new ScreenshotKeys(world, screenshotFrame, Console.WriteLine) : null;
var runner = new ScenarioRunner(world, old =>
{
    // A launch's pictures are on disk (or told as not written) before its world goes.
    pictures?.Tell(0, Console.WriteLine);
    old.Dispose();
    GameScenes.ResetProcessState();
    return world = NewWorld();
}, options.Seed, options.Online, Console.WriteLine, screenshotKeys is null ? null : screenshotKeys.BeforeStep)
{
    StateChanged = stateChanged,
    Launched = launched =>
    {
        launches++;
        if (pictureWriter is not null) pictures = new PictureTaker(launched, options.Pictures!, pictureWriter, launches);
        Picture(GameSession.Flow.m_State.ToString());
    },
};
// A script's session ends once --runs runs are played; the default session plays that many runs itself.
string? failure = runner.Play(script, options.Frames, options.Script is not null && options.RunsGiven ? options.Runs : null);
Picture(GameSession.Flow.m_State + "_end");
pictures?.Tell(0, Console.WriteLine);
world.Quit();
pictureWriter?.Dispose();
Console.WriteLine($"stopped after {world.Time.frameCount} frames of the last launch, {runner.Results.Count + runner.Player.Results.Count} runs");
if (options.Hash) Console.WriteLine("end-state hash " + runner.EndStateHash().ToString("x16", CultureInfo.InvariantCulture));
runner.Dispose();
world.Dispose();
if (failure is null) return 0;
Console.Error.WriteLine(failure);
return 1;
