namespace Zorvane.RemoteData;

/// <summary>A component that takes values from the remote tweakables, now and after every later reading.</summary>
public interface ITweakable
{
    /// <summary>Registers with the tweakables manager, which at once pushes the current values.</summary>
    void RegisterForTweakablesUpdate();

    /// <summary>Copies the tweakables this component uses.</summary>
    void UpdateTweakables();
}
