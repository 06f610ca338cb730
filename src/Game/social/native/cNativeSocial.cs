namespace Zorvane.ZVSocial;

/// <summary>
/// Holds the current platform game-service agent. Until a platform agent registers, the null agent answers, so
/// callers never test for a missing agent. At most one platform agent registers per app run; there is no
/// unregistration.
/// </summary>
public static class cNativeSocial
{
    private static NativeSocialAgent g_Agent = null!;

    /// <summary>Actions waiting for the first registration; dropped once an agent has registered.</summary>
    private static List<Action>? g_WaitingList;

    static cNativeSocial() => Reset();

    /// <summary>The registered agent, or the null agent; never missing.</summary>
    public static NativeSocialAgent Agent => g_Agent;

    /// <summary>True once a platform agent has registered.</summary>
    public static bool AgentSet => g_Agent is not NoNativeSocialAgent;

    /// <summary>
    /// Registers a platform agent. The same agent again is ignored; a different one after a platform agent has
    /// registered fails and leaves the first in place. The waiting actions run in queue order once the agent is stored; one that fails
    /// is logged and dropped and the rest still run.
    /// </summary>
    /// <exception cref="InvalidCastException">The manager does not implement <see cref="NativeSocialAgent"/>.</exception>
    /// <exception cref="InvalidOperationException">Another platform agent is registered already.</exception>
    public static void setAgent(cNativeSocialManager manager)
    {
        var agent = (NativeSocialAgent)manager;
        if (ReferenceEquals(agent, g_Agent)) return;
        if (AgentSet) throw new InvalidOperationException("More than 1 attempt to register an agent for native social network operations");
        g_Agent = agent;
        var waiting = g_WaitingList;
        g_WaitingList = null;
        if (waiting is null) return;
        // A failing action is logged and dropped; the ones queued after it still run.
        for (int i = 0; i < waiting.Count; i++)
        {
            try
            {
                waiting[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Runs the action once an agent has registered: at registration while none has, at once afterwards.</summary>
    public static void DoAfterAgentIsSet(Action action)
    {
        if (g_WaitingList is not null) g_WaitingList.Add(action);
        else action();
    }

    /// <summary>The state of a fresh app run: an empty waiting list, then a fresh null agent, and no one signed in.</summary>
    internal static void Reset()
    {
        g_WaitingList = new List<Action>();
        g_Agent = new NoNativeSocialAgent();
        cGoogleServicesManager.ResetRunState();
    }
}
