namespace Zorvane;

public class cQualityManager : Behaviour
{
    protected override void Awake()
    {
        Main.QualityManager = this;
    }
}
