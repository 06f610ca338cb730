namespace Zorvane;

public class cInputManager : Behaviour
{
    protected override void Awake()
    {
        Main.InputManager = this;
    }
}
