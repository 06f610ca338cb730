namespace Zorvane;

public class cPrivacyScreen : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.PrivacyScreen = this;
    }
}
