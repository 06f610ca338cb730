namespace Zorvane.RemoteData;

public class cCrossPromoVideoPlayer : Behaviour
{
    protected override void Awake()
    {
        Main.CrossPromoVideoPlayer = this;
    }
}
