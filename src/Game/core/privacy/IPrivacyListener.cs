namespace Zorvane;

/// <summary>A service that may only start once the player's consent answer is known; told on the main thread.</summary>
public interface IPrivacyListener
{
    /// <summary>The player's stored or new choice.</summary>
    void OnConsentGiven(bool bConsented);

    /// <summary>No question is needed on this device.</summary>
    void OnConsentBypassed();
}
