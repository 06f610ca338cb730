namespace Zorvane.RemoteData;

public class cRemoteDataManager : Behaviour
{
    /// <summary>Preference entry: the state of the studio's stored message (0 none, 1 new, 2 shown).</summary>
    public const string ZV_MESSAGE_STATE_KEY = "crc_zv_message_state_key";

    protected override void Awake()
    {
        Main.RemoteDataManager = this;
    }

    /// <summary>True when the stored message's state exists and is new.</summary>
    public bool HasGotNewZVMessage() => Prefs.HasKey(ZV_MESSAGE_STATE_KEY) && Prefs.GetInt(ZV_MESSAGE_STATE_KEY) == 1;
}
