namespace Zorvane.Platform;

/// <summary>The sign-in providers of the social-profile package that the game uses.</summary>
public enum SocialProfileProvider
{
    Facebook = 0,
}

/// <summary>
/// The social-profile package: an outside package that keeps the player's sign-ins to social providers. Started, it
/// initialises its providers (for Facebook, Facebook's client library); it logs a provider in and out on request. The
/// package is started only when its event object (a scene object named <see cref="EventObjectName"/>) is in the scene.
/// </summary>
public interface ISocialProfilePackage
{
    const string EventObjectName = "SocialProfileEvents";

    /// <summary>True once <see cref="Initialise"/> has run.</summary>
    bool IsInitialised { get; }

    /// <summary>Starts the package and initialises its providers.</summary>
    void Initialise();

    /// <summary>Asks the provider to log the player in; <paramref name="done"/> hears whether a user is logged in after.</summary>
    void LogIn(SocialProfileProvider provider, Action<bool>? done = null);

    /// <summary>Asks the provider to log the player out.</summary>
    void LogOut(SocialProfileProvider provider);

    bool IsLoggedIn(SocialProfileProvider provider);
}

public static partial class Platform
{
    /// <summary>The installed social-profile package; none when the app carries no such package.</summary>
    public static ISocialProfilePackage? SocialProfile { get; set; }
}
