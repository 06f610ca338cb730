using System.Globalization;

namespace Host;

/// <summary>Command-line options of the host.</summary>
public sealed record HostOptions
{
    /// <summary>The folder of saves and preferences; the user's local application-data folder unless one is given.</summary>
    public string DataFolder
    {
        // The user's folder is looked up (and made) only when no folder was given: the look-up is a good part of a
        // start-up's option reading.
        get => m_DataFolder ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "VelvetComet");
        init => m_DataFolder = value;
    }
    private string? m_DataFolder;
    public int Seed { get; init; } = 1;
    public int Runs { get; init; } = 3;
    /// <summary>The most frames the session's steps may take in all at 60 frames per second, each launch's boot not counted; at least 1.</summary>
    public int Frames { get; init; } = 60 * 60 * 10;
    public bool Hash { get; init; }
    /// <summary>The device reports a network connection; without it the device is offline.</summary>
    public bool Online { get; init; }
    /// <summary>A folder for a PNG of the screen at every app-state change and at the end; none when null.</summary>
    public string? Pictures { get; init; }
    /// <summary>A development build whose screenshot keys are held on this frame; none when null.</summary>
    public int? Screenshots { get; init; }
    public bool Help { get; init; }
    /// <summary>The device's time-zone id (for example "Europe/Paris"); the machine's own zone when null.</summary>
    public string? Region { get; init; }
    /// <summary>A session scenario file to play instead of the unscripted session; none when null.</summary>
    public string? Script { get; init; }
    /// <summary>Whether --runs was given: with a script, the runs it bounds the session to.</summary>
    public bool RunsGiven { get; init; }

    public const string Usage = """
        Usage: dotnet run --project src/Host -- [options]
          --runs N       runs the automatic player plays (default 3, at most 999999)
          --seed N       seed of the engine's random generator and the obstacle bag (default 1)
          --data DIR     folder for saves and preferences (default: the user's local application-data folder)
          --frames N     the most frames the session's steps take in all at 60 frames per second, each launch's
                         boot not counted (at least 1, default 36000)
          --hash         print a hash of every run's end state
          --online       the device reports a network connection (default: offline)
          --pictures DIR write a PNG of the screen at every app-state change and at the end into DIR
          --screenshots FRAME  run a development build and hold its screenshot keys on frame FRAME (captures go
                         into Screenshots/ in the data folder)
          --region ZONE  the device's time zone, an id such as Europe/Paris (default: the machine's own zone); in
                         the zones that require it the first launch asks for privacy consent
          --script FILE  play the session scenario in FILE (steps such as "play 3 runs", "buy theme Trail_Flame", "relaunch")
          --help         this text
        """;

    /// <summary>
    /// Reads the options; an unknown option, a missing value (the next word being another option counts as missing), a
    /// number that does not parse or is out of range, a data or pictures folder that cannot be one, or a time zone the
    /// machine does not know fails with an <see cref="ArgumentException"/> whose message names the option.
    /// </summary>
    public static HostOptions Parse(string[] args)
    {
        var options = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            var option = args[i];
            string Value() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? args[++i]
                : throw new ArgumentException($"{option} needs a value.");
            int Number(int least, int most = int.MaxValue) => int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
                ? n < least ? throw new ArgumentException($"{option} must be at least {least}, not {args[i]}.")
                    : n > most ? throw new ArgumentException($"{option} must be at most {most}, not {args[i]}.") : n
                : throw new ArgumentException($"{option} needs a whole number, not \"{args[i]}\".");
            options = option switch
            {
                "--data" => options with { DataFolder = DataFolderOf(option, Value()) },
                "--seed" => options with { Seed = Number(int.MinValue) },
                // The runs of a session are one scenario step, which counts at most Scenario.MaxRuns.
                "--runs" => options with { Runs = Number(0, Scenario.MaxRuns), RunsGiven = true },
                // A session of no frames could play none of its steps: 0 is no cap a session can keep to.
                "--frames" => options with { Frames = Number(1) },
                "--hash" => options with { Hash = true },
                "--online" => options with { Online = true },
                "--pictures" => options with { Pictures = FolderPathOf(option, Value()) },
                "--screenshots" => options with { Screenshots = Number(1) },
                "--help" or "-h" => options with { Help = true },
                "--script" => options with { Script = Path.GetFullPath(Value()) },
                "--region" => options with { Region = ZoneOf(option, Value()).Id },
                _ => throw new ArgumentException($"Unknown option {option}."),
            };
        }
        return options;
    }

    /// <summary>The time zone of an id the machine knows.</summary>
    public static TimeZoneInfo ZoneOf(string option, string id)
    {
        try
        {
            return TimeZoneInfo.FindSystemTimeZoneById(id);
        }
        catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
        {
            throw new ArgumentException($"{option}: \"{id}\" is not a time zone of this machine.");
        }
    }

    /// <summary>The full path of a data folder: an existing folder, or a new one whose parent is an existing folder.</summary>
    private static string DataFolderOf(string option, string value)
    {
        var full = FolderPathOf(option, value);
        if (Directory.Exists(full)) return full;
        var parent = Path.GetDirectoryName(full);
        if (parent is null || !Directory.Exists(parent)) throw new ArgumentException($"{option}: the folder {parent ?? full} that would hold {full} does not exist.");
        return full;
    }

    /// <summary>The full path of a folder that is there or may be made: nothing but a folder stands at its name.</summary>
    private static string FolderPathOf(string option, string value)
    {
        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"{option}: \"{value}\" is not a folder path ({e.Message}).");
        }
        if (!Directory.Exists(full) && Path.Exists(full)) throw new ArgumentException($"{option}: {full} is not a folder.");
        return full;
    }
}
