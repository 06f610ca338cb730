namespace Zorvane;

/// <summary>Shared constants and formatting of the framework.</summary>
public static class cGlobalData
{
    /// <summary>Preference entry: runs played this session. The app flow sets it to 0 at every start.</summary>
    public const string PREFS_KEY_RUNS_PER_SESSION = "prefs_key_runs_per_session";
}
