namespace Zorvane;

public class cVideoAdsManager : Behaviour
{
    protected override void Awake()
    {
        Main.VideoAdsManager = this;
    }
}
