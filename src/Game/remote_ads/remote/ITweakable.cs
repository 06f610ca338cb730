namespace Zorvane.RemoteData;

/// <summary>
/// An object that takes the remote tweakable values: it registers itself with the tweakables manager when it is created
/// (<see cref="cTweakablesManager.RegisterForTweakablesUpdate"/>), and the manager calls <see cref="UpdateTweakables"/>
/// at once and after every later reading of the values.
/// </summary>
public interface ITweakable
{
    void RegisterForTweakablesUpdate();

    void UpdateTweakables();
}
