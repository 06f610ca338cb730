namespace Engine.Testing;

/// <summary>
/// A chain of folders whose deepest path is longer than any path may be, as a foreign program can leave in a data
/// folder. Each level has a long name, so few levels reach past the limit (removing a folder is slow on some disks). It
/// is made and removed by renames of short paths only, so neither needs a path to its deepest folder.
/// </summary>
public static class DeepFolderTree
{
    /// <summary>The name of every folder of the chain below its top.</summary>
    public static readonly string LevelName = new('a', 200);

    /// <summary>Makes <paramref name="path"/> with <paramref name="depth"/> folders <see cref="LevelName"/> nested below it.</summary>
    public static void Make(string path, int depth)
    {
        var full = Path.GetFullPath(path);
        var scratch = full + ".nesting";
        var inner = Directory.CreateDirectory(scratch + "-0").FullName;
        for (int level = 1; level <= depth; level++)
        {
            var outer = Directory.CreateDirectory(scratch + "-" + level.ToString(System.Globalization.CultureInfo.InvariantCulture)).FullName;
            Directory.Move(inner, Path.Combine(outer, LevelName));
            inner = outer;
        }
        Directory.Move(inner, full);
    }

    /// <summary>Removes a chain made by <see cref="Make"/> (and the files its top folder holds), level by level.</summary>
    public static void Delete(string path)
    {
        var full = Path.GetFullPath(path);
        var lifted = full + ".lifted";
        while (Directory.Exists(full))
        {
            var next = Path.Combine(full, LevelName);
            if (!Directory.Exists(next))
            {
                Directory.Delete(full, recursive: true);
                return;
            }
            Directory.Move(next, lifted);
            Directory.Delete(full, recursive: true);
            Directory.Move(lifted, full);
        }
    }
}
