namespace Zorvane.SaveData;

public class cSaveDataManager : Behaviour
{
    protected override void Awake()
    {
        Main.SaveDataManager = this;
    }
}
