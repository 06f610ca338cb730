using System.Globalization;

namespace Host;

/// <summary>Command-line options of the host.</summary>
public sealed record HostOptions
{
    public string DataFolder { get; init; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "VelvetComet");
    public int Seed { get; init; } = 1;
    public int Runs { get; init; } = 3;
    /// <summary>The most frames the whole session may take at 60 frames per second.</summary>
    public int Frames { get; init; } = 60 * 60 * 10;
    public bool Hash { get; init; }
    /// <summary>The device reports a network connection; without it the device is offline.</summary>
    public bool Online { get; init; }
    /// <summary>A folder for a PNG of the screen at every app-state change and at the end; none when null.</summary>
    public string? Pictures { get; init; }
    public bool Help { get; init; }

    public const string Usage = """
        Usage: dotnet run --project src/Host -- [options]
          --runs N       runs the automatic player plays (default 3)
          --seed N       seed of the engine's random generator and the obstacle bag (default 1)
          --data DIR     folder for saves and preferences (default: the user's local application-data folder)
          --frames N     the most frames to run at 60 frames per second (default 36000)
          --hash         print a hash of every run's end state
          --online       the device reports a network connection (default: offline)
          --pictures DIR write a PNG of the screen at every app-state change and at the end into DIR
          --help         this text
        """;

    public static HostOptions Parse(string[] args)
    {
        var options = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            int Count() => int.Parse(Value(), CultureInfo.InvariantCulture) is var n and >= 0 ? n : throw new ArgumentException($"{args[i - 1]} must not be negative.");
            options = args[i] switch
            {
                "--data" => options with { DataFolder = Path.GetFullPath(Value()) },
                "--seed" => options with { Seed = int.Parse(Value(), CultureInfo.InvariantCulture) },
                "--runs" => options with { Runs = Count() },
                "--frames" => options with { Frames = Count() },
                "--hash" => options with { Hash = true },
                "--online" => options with { Online = true },
                "--pictures" => options with { Pictures = Path.GetFullPath(Value()) },
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"Unknown option {args[i]}."),
            };
        }
        return options;
    }
}
