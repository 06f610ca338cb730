namespace Zorvane;

/// <summary>Decides when the notification permission may be asked for; lives on the notification manager's scene object.</summary>
public abstract class cLocalNotificationManagerRules : Behaviour
{
    public abstract void SetupRules();

    /// <summary>May the permission be asked for the first time now.</summary>
    public abstract bool PassRulesForFirstRequest();

    /// <summary>May it be asked again after a refusal.</summary>
    public abstract bool PassRulesForReRequest();
}
