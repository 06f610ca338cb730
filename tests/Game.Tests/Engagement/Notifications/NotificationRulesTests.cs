/*
 * Checks when collected free gifts make a permission request due, and how the player's answer is
 * stored. Manager builds one object holding both the rules and the notification manager; tests
 * then report gifts through SetFreeGiftGiven and read the due flag, the two rule questions and the
 * stored preferences. Progress and answers live in Prefs, so a test that needs an earlier state
 * writes it before building the object.
 */
using Zorvane;
using ePermissionStatus = Zorvane.cUserNotificationManager.ePermissionStatus;

namespace Game.Tests.Engagement.Notifications;

[Collection(EngineCollection.Name)]
public sealed class NotificationRulesTests : WorldTest
{

    /// <summary>The notification manager's object with the game's rules on it.</summary>
    private static (cUserNotificationManager, cLocalNotificationRules) Manager(params int[] giftsBetweenRequests)
    {
        // Kept inactive while it is built, so the table is set and both components are present
        // before activation.
        var obj = new SceneObject("Notifications");
        obj.SetActive(false);
        var rules = obj.AddComponent<cLocalNotificationRules>();
        rules.m_GiftsBetweenRequests = giftsBetweenRequests;
        var manager = obj.AddComponent<cUserNotificationManager>();
        obj.SetActive(true);
        return (manager, rules);
    }

    /// <summary>
    /// With [1, 3] the first gift makes a request due and moves the index to 1; three more do so at
    /// the fourth and move it to 2. The index stops at the table's length and the last entry
    /// repeats, so the seventh gift is due as well. The counter returns to 0 at each due gift.
    /// </summary>
    public static TheoryData<int[], int, bool[], int, int> Gifts => new()
    {
        // table, stored index before, due after each collected gift, stored index and counter at the end
        { [1, 3], 0, [true, false, false, true, false, false, true], 2, 0 },
        { [1, 3], 0, [true, false], 1, 1 },
        { [2], 0, [false, true, false, true], 1, 0 },
        // An index past the end (or damaged below 0) uses the nearest entry.
        { [1, 3], 9, [false, false, true], 2, 0 },
        { [2, 1], -4, [false, true, true], 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Gifts))]
    public void Collected_gifts_make_a_request_due_after_each_table_entry(int[] table, int storedIndex, bool[] due, int index, int counter)
    {
        Prefs.SetInt("pref_notif_Index", storedIndex);
        var (manager, _) = Manager(table);
        var rules = (cLocalNotificationRules)manager.GetLocalNotificationRules()!;
        var seen = new bool[due.Length];
        for (int i = 0; i < due.Length; i++)
        {
            rules.SetFreeGiftGiven();
            // Read without consuming it: a false after a true shows that the next gift overwrites
            // an unused request.
            seen[i] = rules.m_QueuePopup;
        }

        Assert.Equal(due, seen);
        Assert.Equal((index, counter), (Prefs.GetInt("pref_notif_Index"), Prefs.GetInt("pref_free_gift_counter")));
        // Both values must be flushed, not merely set, to outlast the process.
        Assert.True(m_World.World.Prefs.IsFlushed("pref_notif_Index") && m_World.World.Prefs.IsFlushed("pref_free_gift_counter"));
    }

    [Fact]
    public void A_due_request_is_consumed_by_the_first_question_whichever_it_is()
    {
        var (_, rules) = Manager(1);
        rules.SetFreeGiftGiven();
        // Asking clears the flag, so the other question then gets false.
        Assert.True(rules.PassRulesForReRequest());
        Assert.False(rules.PassRulesForFirstRequest());
    }

    [Fact]
    public void An_empty_table_is_reported_and_counts_nothing()
    {
        var (_, rules) = Manager();
        rules.SetFreeGiftGiven();
        Assert.True(m_World.Log.Contains(LogType.Error, "No gifts between requests"));
        // GetInt can't tell a missing key from a stored 0, hence HasKey.
        Assert.False(Prefs.HasKey("pref_free_gift_counter"));
    }

    [Fact]
    public void The_permission_answers_are_stored_and_overwrite_each_other()
    {
        var (manager, _) = Manager(1);
        m_World.Step();
        // -1 stands for no answer yet, apart from 0 for denied and 1 for granted.
        Assert.Equal(-1, Prefs.GetInt("LocalNotificationPermissions"));

        manager.PlayerResponse_AllowNotifications();
        Assert.Equal((ePermissionStatus.GRANTED, 1), (manager.m_PermissionsGranted, Prefs.GetInt("LocalNotificationPermissions")));
        manager.PlayerResponse_DenyNotifications();
        Assert.Equal((ePermissionStatus.DENIED, 0), (manager.m_PermissionsGranted, Prefs.GetInt("LocalNotificationPermissions")));

        // Saved before the restart so that the new manager can load the answer in its first step.
        Prefs.Save();
        m_World.Restart();
        var (next, _) = Manager(1);
        m_World.Step();
        Assert.Equal(ePermissionStatus.DENIED, next.m_PermissionsGranted);
    }

    [Fact]
    public void Without_a_rules_component_or_a_registered_manager_there_are_no_rules()
    {
        var bare = new SceneObject("Bare").AddComponent<cUserNotificationManager>();
        Assert.Null(bare.GetLocalNotificationRules());

        var (manager, rules) = Manager(1);
        Assert.Same(rules, manager.GetLocalNotificationRules());
        // The rules component is still on the object, but the lookup also needs the manager
        // registered in Main.
        Main.Reset();
        Assert.Null(manager.GetLocalNotificationRules());
    }
}
