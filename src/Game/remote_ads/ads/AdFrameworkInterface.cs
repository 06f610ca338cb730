namespace Zorvane;

public class AdFrameworkInterface : Behaviour
{
    protected override void Awake()
    {
        Main.AdFrameworkInterface = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Main.AdFrameworkInterface, this)) Main.AdFrameworkInterface = null;
    }
}
