using System.Globalization;

namespace Host;

/// <summary>Command-line options of the host.</summary>
internal sealed record HostOptions
{
    public string DataFolder { get; init; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "VelvetComet");
    public int Seed { get; init; } = Environment.TickCount;
    public int Frames { get; init; } = 600;
    public bool Help { get; init; }

    public const string Usage = """
        Usage: dotnet run --project src/Host -- [options]
          --data DIR     folder for saves and preferences (default: the user's local application-data folder)
          --seed N       seed of the engine's random generator
          --frames N     frames to run at 60 frames per second (default 600)
          --help         this text
        """;

    public static HostOptions Parse(string[] args)
    {
        var options = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            options = args[i] switch
            {
                "--data" => options with { DataFolder = Path.GetFullPath(Value()) },
                "--seed" => options with { Seed = int.Parse(Value(), CultureInfo.InvariantCulture) },
                "--frames" => options with { Frames = int.Parse(Value(), CultureInfo.InvariantCulture) },
                "--help" or "-h" => options with { Help = true },
                _ => throw new ArgumentException($"Unknown option {args[i]}."),
            };
        }
        return options;
    }
}
