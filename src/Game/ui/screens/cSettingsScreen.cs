namespace VelvetComet;

public class cSettingsScreen : Behaviour, IPageInit
{
    public void OnPageInit()
    {
        Main.SettingsScreen = this;
    }
}
