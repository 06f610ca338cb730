using System.Globalization;
using Engine.UI;
using Zorvane.ZVSocial;

namespace Game.Tests.Support;

internal static class SocialFixture
{
    /// <summary>A roster created with the boards "Main" (one slot) and "Weekly" (a weekly board of three slots).</summary>
    public static cSocialPlayerManager MakeRoster(bool active = true)
    {
        var obj = new SceneObject("Social");
        obj.SetActive(false);
        var roster = obj.AddComponent<cSocialPlayerManager>();
        roster.m_LeaderboardModes.Add(new cLeaderboardModes { m_LeaderboardName = "Main" });
        roster.m_LeaderboardModes.Add(new cLeaderboardModes { m_LeaderboardName = "Weekly", m_IsWeeklyTournament = true, m_HistoryLength = 3 });
        if (active) obj.SetActive(true);
        return roster;
    }

    /// <summary>
    /// A leaderboard list as seen top to bottom: "rank name score" for a row (the name from the alternate-font text when
    /// the row has one), the object's name for anything else shown among the rows (a log-in prompt). Only what is drawn
    /// counts: a row scrolled out of the list's viewport, or outside the screen, is not shown.
    /// </summary>
    /// <summary>Runs a platform agent's own reset, which nothing in the game calls.</summary>
    public static void ResetAgent(cNativeSocialManager agent) =>
        agent.GetType().GetMethod("ResetToDefault", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(agent, null);

    public static string[] Shown(cLeaderboardDisplay list) => Entries(list, seenOnly: true);

    /// <summary>
    /// Every entry the list holds, top to bottom, whether or not it is scrolled into view: for tests of what the list
    /// holds and in which order. What a person sees is <see cref="Shown"/>.
    /// </summary>
    public static string[] Held(cLeaderboardDisplay list) => Entries(list, seenOnly: false);

    private static string[] Entries(cLeaderboardDisplay list, bool seenOnly)
    {
        var items = new List<(float Y, string Text)>();
        foreach (var child in list.GetItemParent().children)
        {
            if (seenOnly ? OnScreen.Seen(child) : child.activeSelf) items.Add((child.transform.localPosition.Y, Describe(child)));
        }
        return [.. items.OrderByDescending(i => i.Y).Select(i => i.Text)];
    }

    /// <summary>
    /// What of the list a person sees cut: each shown row or prompt (named as <see cref="Shown"/> names it) that does
    /// not lie whole inside the scroll view's viewport on screen.
    /// </summary>
    public static string[] CutByView(cLeaderboardDisplay list)
    {
        var scroll = list.m_ScrollRect!;
        var view = RectTransformUtility.ScreenRect(scroll.viewport ?? scroll.rectTransform, null);
        var cut = new List<string>();
        foreach (var child in list.GetItemParent().children)
        {
            if (!child.activeSelf) continue;
            var item = RectTransformUtility.ScreenRect(child.GetComponent<RectTransform>()!, null);
            const float slack = 0.5f;
            if (item.xMin < view.xMin - slack || item.xMax > view.xMax + slack || item.yMin < view.yMin - slack || item.yMax > view.yMax + slack)
                cut.Add($"{Describe(child)} at {item.yMin}..{item.yMax} in {view.yMin}..{view.yMax}");
        }
        return [.. cut];
    }

    /// <summary>"rank name score" for a row (the name from the alternate-font text when it has one), the object's name otherwise.</summary>
    private static string Describe(SceneObject child)
    {
        var row = child.GetComponent<cAvatarDisplay>();
        var name = row?.m_AlternateFontText ?? row?.m_PlayerName;
        return row is null ? child.name : row.m_Rank!.text + " " + name!.text + " " + row.m_Score!.text;
    }

    /// <summary>A slot as "score data rank".</summary>
    public static string Show(cSocialPlayerScores slot) => slot.Score + " " + slot.AdditionalData + " " + slot.NativeRank;

    /// <summary>Writes "score data rank" into a slot.</summary>
    public static void Fill(cSocialPlayerScores slot, string values)
    {
        var v = values.Split(' ');
        slot.Score = int.Parse(v[0], CultureInfo.InvariantCulture);
        slot.AdditionalData = int.Parse(v[1], CultureInfo.InvariantCulture);
        slot.NativeRank = int.Parse(v[2], CultureInfo.InvariantCulture);
    }
}

/// <summary>A platform agent that records what it is asked to do.</summary>
public class RecordingAgent : cNativeSocialManager, NativeSocialAgent
{
    public readonly List<string> Calls = new();
    public readonly List<(Dictionary<string, double> Progress, bool ShowNotification)> Batches = new();

    public string SocialName => "Recording";
    public bool IsLoggedIn() => true;
    public bool IsBusy() => false;
    public void DoLogInButtonAction() => Calls.Add("LogIn");
    public void DoLogOutButtonAction() => Calls.Add("LogOut");
    public void ShowGame() => Calls.Add("ShowGame");
    public void ShowLeaderboard(string? leaderboard) => Calls.Add("ShowLeaderboard " + leaderboard);
    public void ShowAchievements() => Calls.Add("ShowAchievements");
    public void ClearAllLoadedLeaderboards() => Calls.Add("ClearAll");
    public void ClearGlobalLoadedLeaderboards() => Calls.Add("ClearGlobal");
    public void ClearLoadedLeaderboard(string name, bool reload) => Calls.Add("Clear " + name);
    public cNativeSocialLeaderboard? GetLeaderboardWithName(string name, bool useScopeFilter, eLeaderboardPlayerScope scopeFilter) => null;
    public void GetLeaderboardScores(cNativeSocialLeaderboard leaderboard) => Calls.Add("GetScores");
    public void SubmitScore(string name, int score, int additionalData) => Calls.Add("SubmitScore " + name + " " + score + " " + additionalData);
    public void SubmitAchievement(string achievementId, double percentageComplete, bool showNotification) => Calls.Add("SubmitAchievement " + achievementId);
    public void SubmitAchievements(Dictionary<string, double> achievementProgress, bool showNotification)
    {
        Batches.Add((new(achievementProgress), showNotification));
        Sent?.Invoke();
    }

    /// <summary>Raised after each batch of achievements arrives.</summary>
    public event Action? Sent;
    public void ResetAchievements() => Calls.Add("ResetAchievements");

    public static RecordingAgent Register()
    {
        var agent = new SceneObject("Agent").AddComponent<RecordingAgent>();
        cNativeSocial.setAgent(agent);
        return agent;
    }
}
