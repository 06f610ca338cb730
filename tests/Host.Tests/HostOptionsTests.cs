/*
 * Tests the host's command line at two levels. HostOptionsTests calls HostOptions.Parse within the
 * test process and looks at the exception or the parsed values. HostProcessTests starts the built
 * host through RunHost and judges it by its exit code, its two output streams and what it leaves
 * on disk: 0 is a session that ended well, 2 a bad option or script, 3 a data folder held by
 * another instance. Each process test works in its own temporary folder and deletes it in a
 * finally block, so a failed assertion leaves no folder behind.
 */
using System.Diagnostics;

namespace Host.Tests;

public sealed class HostOptionsTests
{
    /// <summary>
    /// Pairs an argument list with the option its message must name. The cases cover a missing
    /// value, another option standing where a value belongs, text that is no whole number, numbers
    /// out of range, and paths that cannot serve as folders. Zero is refused for --frames, while
    /// the test of valid options accepts it for --runs. The seed 99999999999 is above 2147483647,
    /// the largest 32-bit integer.
    /// </summary>
    public static TheoryData<string[], string> Invalid()
    {
        // An existing regular file, used where the options expect a folder.
        var file = Path.GetTempFileName();
        return new()
        {
            { ["--data", file], "--data" },
            { ["--data", "/dev/null"], "--data" },
            { ["--data", Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "deeper")], "--data" },
            { ["--data", "--hash"], "--data" },
            { ["--data"], "--data" },
            { ["--seed", "abc"], "--seed" },
            { ["--seed", "99999999999"], "--seed" },
            { ["--runs", "-1"], "--runs" },
            { ["--frames", "1.5"], "--frames" },
            { ["--frames", "0"], "--frames" },
            { ["--runs", "1000000"], "--runs" },
            { ["--frames"], "--frames" },
            { ["--colour"], "--colour" },
            { ["--screenshots", "0"], "--screenshots" },
            { ["--region", "Nowhere/Zone"], "--region" },
            { ["--region"], "--region" },
            { ["--pictures", file], "--pictures" },
            { ["--pictures", "/dev/null"], "--pictures" },
        };
    }

    [Theory]
    [MemberData(nameof(Invalid))]
    public void An_invalid_option_fails_with_a_message_naming_it(string[] args, string option)
    {
        var failure = Assert.Throws<ArgumentException>(() => HostOptions.Parse(args));
        // Messages come in two shapes: most start with the option itself, while an unknown one
        // reads "Unknown option --colour". Removing that prefix lets one assertion serve both.
        Assert.StartsWith(option, failure.Message.Replace("Unknown option ", "", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void Valid_options_are_taken_and_a_new_data_folder_may_be_named_in_an_existing_one()
    {
        // Only the last part of this path is missing; its parent, the temporary folder, exists.
        // The invalid case ending in "deeper" lacks the parent too, and that is what sets them
        // apart.
        var folder = Path.Combine(Path.GetTempPath(), "velvetcomet-new-" + Guid.NewGuid().ToString("N"));
        var options = HostOptions.Parse(["--data", folder, "--seed", "-4", "--runs", "0", "--frames", "10", "--hash", "--region", "UTC"]);
        Assert.Equal((folder, -4, 0, 10, true, "UTC"), (options.DataFolder, options.Seed, options.Runs, options.Frames, options.Hash, options.Region));
        // Parsing only checks the path; it must not create the folder.
        Assert.False(Directory.Exists(folder));
    }
}

/// <summary>
/// The host as a separate process: the exit codes of bad options and of a second instance on a folder another holds, a
/// foreign folder tree in its data folder, and the pictures it writes.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HostProcessTests
{
    /// <summary>
    /// Runs the host from the test's own output directory and returns once it has exited. Arguments
    /// go through ArgumentList, so paths with spaces need no quoting.
    /// </summary>
    private static (int Code, string Error, string Output) RunHost(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "VelvetComet.Host.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // Both streams are read while the host runs. If the test waited first, a host that filled
        // one pipe's buffer would block on writing and never exit.
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        // The wait is for the host's end; its cap only ends a test whose host hangs.
        if (!process.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the host did not end");
        }
        // The exit code can be read only after the process has ended; Result then waits until each
        // stream has been read to its end.
        return (process.ExitCode, error.Result, output.Result);
    }

    /// <summary>
    /// A script that is not a text file of a script's size: a named pipe (which no one writes), the endless device
    /// /dev/zero, a folder, a file of comment lines just over a megabyte. Each ends the host at once, before any launch,
    /// with exit code 2 and a message naming the file and saying what stands there.
    /// </summary>
    [Theory]
    [InlineData("a named pipe", "is not a regular file (a named pipe, device or socket)")]
    [InlineData("/dev/zero", "is not a regular file (a named pipe, device or socket)")]
    [InlineData("a folder", "is a folder, not a regular file")]
    [InlineData("a file over a megabyte", "holds more than the 1048576 bytes a script may hold")]
    public void A_script_that_is_no_regular_file_or_is_larger_than_a_script_ends_the_host_at_once_with_exit_code_2_naming_it(string kind, string said)
    {
        // Named pipes and /dev/zero need a Unix system, so elsewhere the test returns without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var folder = Directory.CreateTempSubdirectory("velvetcomet-script-").FullName;
        try
        {
            string script = kind switch
            {
                "/dev/zero" => "/dev/zero",
                "a named pipe" => Path.Combine(folder, "session.fifo"),
                _ => Path.Combine(folder, "session.txt"),
            };
            if (kind == "a named pipe") MalformedFile.MakeNamedPipe(script);
            if (kind == "a folder") Directory.CreateDirectory(script);
            // The comment line is 26 bytes with its line break. 1048576 / 26 gives 40329 in whole
            // numbers, and one more line makes 40330 * 26 = 1048580 bytes, just 4 over the limit.
            if (kind == "a file over a megabyte") File.WriteAllText(script, string.Concat(Enumerable.Repeat("# a comment of a scenario\n", 1024 * 1024 / 26 + 1)));

            var (code, error, output) = RunHost("--data", Path.Combine(folder, "data"), "--script", script);

            Assert.Equal(2, code);
            Assert.StartsWith("--script: " + script + " " + said, error, StringComparison.Ordinal);
            // Empty output and a data folder that was never made show that the host stopped before
            // it launched the game.
            Assert.Equal(string.Empty, output);
            Assert.False(Directory.Exists(Path.Combine(folder, "data")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_instance_on_a_held_data_folder_is_refused_with_a_message_and_an_exit_code()
    {
        var folder = Directory.CreateTempSubdirectory("velvetcomet-held-").FullName;
        try
        {
            // The test process itself plays the first instance by holding the lock while the host
            // starts.
            using (DataFolderLock.Acquire(folder))
            {
                var (code, error, _) = RunHost("--data", folder, "--runs", "0");
                Assert.Equal(3, code);
                Assert.Contains("in use by another instance", error, StringComparison.Ordinal);
                // The refused host must not have written preferences into a folder it does not
                // hold.
                Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName)));
            }
            // The lock has been released by now, so exit code 2 here comes from the option or the
            // script and not from the held folder.
            var (bad, message, _) = RunHost("--data", folder, "--seed", "x");
            Assert.Equal((2, true), (bad, message.StartsWith("--seed", StringComparison.Ordinal)));
            var script = Path.Combine(folder, "session.txt");
            File.WriteAllLines(script, ["play 1 run", "jump"]);
            var (badScript, scriptMessage, _) = RunHost("--data", folder, "--script", script);
            Assert.Equal(2, badScript);
            Assert.Contains("session.txt line 2: unknown step \"jump\"", scriptMessage, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_instance_is_refused_after_the_first_one_s_lock_file_is_deleted()
    {
        var folder = Directory.CreateTempSubdirectory("velvetcomet-held-").FullName;
        try
        {
            using (DataFolderLock.Acquire(folder))
            {
                // On Unix an open file can be deleted by name while its holder keeps it open. A
                // newcomer could then create and lock a fresh file of the same name, so the
                // refusal must not rest on that file alone.
                File.Delete(Path.Combine(folder, DataFolderLock.FileName));
                var (code, error, _) = RunHost("--data", folder, "--runs", "0");
                Assert.Equal(3, code);
                Assert.Contains("in use by another instance", error, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("a file")]
    [InlineData("a folder inside a file")]
    public void A_pictures_folder_that_cannot_be_one_ends_the_host_with_a_message_naming_the_option_and_exit_code_2(string pictures)
    {
        var folder = Directory.CreateTempSubdirectory("velvetcomet-pictures-").FullName;
        try
        {
            // Three bytes suffice to show later that the host left the file as it was. The second
            // case names a path below this file, where no folder can be created.
            var file = Path.Combine(folder, "picture.png");
            File.WriteAllBytes(file, [1, 2, 3]);
            var (code, error, _) = RunHost("--data", Path.Combine(folder, "data"), "--runs", "0", "--pictures", pictures == "a file" ? file : Path.Combine(file, "pictures"));
            Assert.Equal(2, code);
            Assert.StartsWith("--pictures", error, StringComparison.Ordinal);
            Assert.Equal([1, 2, 3], File.ReadAllBytes(file));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A pictures folder where no file can be made: the kernel's process folder, which refuses every new file to every
    /// user, root included. The transcript lists no picture as taken; each line says its file was not written.
    /// </summary>
    [Fact]
    public void Pictures_that_cannot_be_written_are_told_as_not_written_each_line_naming_its_file()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = Directory.CreateTempSubdirectory("velvetcomet-unwritable-pictures-").FullName;
        try
        {
            var (code, error, output) = RunHost("--data", folder, "--runs", "0", "--pictures", "/proc");
            // Pictures that fail to be written do not fail the session: the exit code stays 0.
            Assert.True(code == 0, error);

            var told = output.Split('\n').Where(l => l.Contains("] picture ", StringComparison.Ordinal)).ToList();
            // Without this check, an empty list would let the loop below pass with nothing tested.
            Assert.Contains(told, l => l.Contains("_end.png", StringComparison.Ordinal));
            foreach (var line in told)
            {
                // Matches a line such as "[12] picture /proc/000012_end.png not written: "
                // followed by a reason. Group 1 is the path, which the error stream must name too.
                var match = System.Text.RegularExpressions.Regex.Match(line, @"^\[\d+\] picture (/proc/\d{6}_\w+\.png) not written: \S");
                Assert.True(match.Success, line);
                Assert.Contains("Picture " + match.Groups[1].Value + " could not be written", error, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_foreign_folder_tree_too_deep_for_any_path_in_the_data_folder_does_not_stop_the_host()
    {
        var folder = Directory.CreateTempSubdirectory("velvetcomet-deep-").FullName;
        var deep = Path.Combine(folder, "foreign");
        try
        {
            DeepFolderTree.Make(deep, 30);
            var (code, error, output) = RunHost("--data", folder, "--runs", "0");
            Assert.True(code == 0, error);
            Assert.Contains("stopped after", output, StringComparison.Ordinal);
            // The host must also leave the foreign tree in place, checked here on its first two
            // levels.
            Assert.True(Directory.Exists(Path.Combine(deep, DeepFolderTree.LevelName, DeepFolderTree.LevelName)));
        }
        finally
        {
            // The helper has to go first: the tree is too deep for ordinary paths, which the
            // recursive delete of the whole folder works with.
            DeepFolderTree.Delete(deep);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void When_the_host_returns_every_picture_it_named_is_in_its_folder_whole_across_a_relaunch()
    {
        var folder = Directory.CreateTempSubdirectory("velvetcomet-host-pictures-").FullName;
        try
        {
            var script = Path.Combine(folder, "session.txt");
            // Relaunching first gives pictures from two launches in one folder, where repeated
            // frame numbers could make names clash.
            File.WriteAllLines(script, ["relaunch", "open store", "back"]);
            var pictures = Path.Combine(folder, "pictures");
            var (code, error, output) = RunHost("--data", Path.Combine(folder, "data"), "--script", script, "--pictures", pictures);
            Assert.True(code == 0, error);

            // Keeps what follows the marker up to the end of the line. A line saying "not written"
            // would keep that text as well and so match no file in the folder below.
            var named = output.Split('\n').Where(l => l.Contains("] picture ", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf("] picture ", StringComparison.Ordinal) + "] picture ".Length)..]).ToList();
            Assert.Contains(named, p => p.EndsWith("_STORE_SCREEN.png", StringComparison.Ordinal));
            Assert.Contains(named, p => p.EndsWith("_end.png", StringComparison.Ordinal));
            // Every picture is kept: a relaunch counts frames from 0 again, but no picture of one launch takes the name
            // of another's. The folder holds exactly the files named, and no temporary file left by a write cut short.
            Assert.Equal(named.Distinct(), named);
            Assert.Equal(named.Order(), Directory.GetFiles(pictures).Order());
            Assert.All(named, PictureTakerTests.AssertScreenPicture);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
