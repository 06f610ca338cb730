namespace Zorvane;

public class cUserNotificationManager : Behaviour
{
    protected override void Awake()
    {
        Main.UserNotificationManager = this;
    }
}
