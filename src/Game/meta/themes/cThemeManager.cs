namespace VelvetComet;

public class cThemeManager : Behaviour
{
    protected override void Awake()
    {
        Main.ThemeManager = this;
    }
}
