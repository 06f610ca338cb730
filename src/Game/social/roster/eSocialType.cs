namespace Zorvane.ZVSocial;

public enum eSocialType
{
    SOCIAL_INVALID = 0,
    /// <summary>The local player's own account; only the local player holds one.</summary>
    SOCIAL_SELF = 1,
    SOCIAL_FACEBOOK = 2,
    /// <summary>The platform game service of the registered agent.</summary>
    SOCIAL_NATIVE = 3,
}
