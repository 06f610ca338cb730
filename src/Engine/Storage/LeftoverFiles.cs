namespace Engine;

/// <summary>
/// The start-up clean-up of the data folder: the temporary files that writes cut short by a crash or a kill left behind
/// are removed from the places the game writes its files, and only there: the data folder's own files and the cache
/// folder's tree. Any other folder in the data folder is not the game's, so it is never walked: a foreign tree may be
/// larger or deeper than a start should ever look through. Links are not followed.
/// </summary>
internal static class LeftoverFiles
{
    /// <summary>
    /// How deep the cache folder's tree is walked. The game keeps its cached files one folder down ("images"); the bound
    /// only keeps a tree that something else made there from holding up or stopping the start.
    /// </summary>
    private const int CacheDepth = 8;

    /// <summary>How many of the removed files the warning names.</summary>
    private const int Named = 10;

    /// <summary>
    /// Removes the temporary files of interrupted writes from <paramref name="dataFolder"/> and, when it lies inside it,
    /// from <paramref name="cacheFolder"/>; returns how many were removed. Only the one instance that holds the data folder
    /// may call this: another instance's write in progress would lose its file. A folder that cannot be looked through is
    /// logged and the start goes on.
    /// </summary>
    public static int Remove(string dataFolder, string cacheFolder)
    {
        var root = Path.GetFullPath(dataFolder);
        var cache = Path.GetFullPath(cacheFolder);
        var removed = new List<string>();
        RemoveIn(root, root, 0, removed);
        if (cache.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) RemoveIn(root, cache, CacheDepth, removed);
        // Left-over files mean an earlier run died in the middle of a write: worth a warning that says which.
        if (removed.Count > 0)
        {
            var names = string.Join(", ", removed.Take(Named));
            if (removed.Count > Named) names += FormattableString.Invariant($" and {removed.Count - Named} more");
            Log.Warning(FormattableString.Invariant($"Removed {removed.Count} temporary files of interrupted writes from {root}: {names}"));
        }
        return removed.Count;
    }

    private static void RemoveIn(string root, string folder, int depth, List<string> removed)
    {
        // The data folder may be reached through a link; a link at the cache folder's place leads out of the game's own.
        if (!Directory.Exists(folder) || (folder != root && new DirectoryInfo(folder).LinkTarget is not null)) return;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = depth > 0,
            MaxRecursionDepth = depth,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
            MatchType = MatchType.Simple,
        };
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, ".*" + AtomicFile.TemporarySuffix, options))
            {
                if (!AtomicFile.IsTemporaryName(Path.GetFileName(file))) continue;
                try
                {
                    File.Delete(file);
                    removed.Add(Path.GetRelativePath(root, file));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("Could not remove the temporary file " + file + " of an interrupted write: " + e.Message);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not look for temporary files of interrupted writes in " + folder + ": " + e.Message);
        }
    }
}
