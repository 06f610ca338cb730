using Zorvane.Platform;

namespace Device.SocialProfile;

/// <summary>
/// The social-profile package on this machine: its Facebook provider drives the installed Facebook client (starting
/// the package initialises that client; log-in opens its log-in dialog; log-out ends its session). Every request is
/// recorded in <see cref="Calls"/>; <see cref="RefuseLogOut"/> makes the package ignore log-out requests, as a package
/// busy with another request does.
/// </summary>
public sealed class SocialProfilePackage : ISocialProfilePackage
{
    private static readonly string[] s_ReadPermissions = ["public_profile", "user_friends"];
    private readonly Func<IFacebookClient?> m_Facebook;
    private readonly List<string> m_Calls = new();

    /// <param name="facebook">The Facebook client the provider drives, read at each request (the installed one by default).</param>
    public SocialProfilePackage(Func<IFacebookClient?>? facebook = null) => m_Facebook = facebook ?? (() => Platform.Facebook);

    public bool IsInitialised { get; private set; }

    /// <summary>When set, log-out requests are recorded and ignored.</summary>
    public bool RefuseLogOut { get; set; }

    /// <summary>Every request in order: "Initialise", "LogIn Facebook", "LogOut Facebook".</summary>
    public IReadOnlyList<string> Calls => m_Calls;

    public void Initialise()
    {
        m_Calls.Add("Initialise");
        IsInitialised = true;
        m_Facebook()?.Init(static () => { });
    }

    public void LogIn(SocialProfileProvider provider, Action<bool>? done = null)
    {
        m_Calls.Add("LogIn " + provider);
        if (!IsInitialised || m_Facebook() is not { } facebook)
        {
            done?.Invoke(false);
            return;
        }
        facebook.LogInWithReadPermissions(s_ReadPermissions, _ => done?.Invoke(facebook.IsLoggedIn));
    }

    public void LogOut(SocialProfileProvider provider)
    {
        m_Calls.Add("LogOut " + provider);
        if (RefuseLogOut || !IsInitialised) return;
        m_Facebook()?.LogOut();
    }

    public bool IsLoggedIn(SocialProfileProvider provider) => IsInitialised && (m_Facebook()?.IsLoggedIn ?? false);
}
