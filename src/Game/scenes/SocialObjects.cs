using Zorvane.ZVSocial;
using static VelvetComet.GameScenes;

namespace VelvetComet;

/// <summary>
/// The main scene's social objects: the roster with the game's one board "Main" and the default picture of people
/// without one, then the Facebook session with its log-in rewards and story posts on the same object.
/// </summary>
internal static class SocialObjects
{
    private const string DefaultAvatarAsset = "social/DefaultAvatar.png";

    /// <summary>Coins given once per install to a player who plays logged in to Facebook.</summary>
    private const int LoginRewardCoins = 100;

    public static void Build()
    {
        Designed<cSocialPlayerManager>("SocialPlayerManager", roster =>
        {
            roster.m_LeaderboardModes.Add(new cLeaderboardModes { m_LeaderboardName = "Main" });
            roster.m_DefaultPlayerTexture = DefaultAvatar();
        });
        var facebook = new SceneObject("FacebookManager");
        facebook.SetActive(false);
        facebook.AddComponent<cFacebookManager>();
        facebook.AddComponent<cFBLoginRewards>().m_LoginRewards =
        [
            new cFBLoginRewards.cFBLoginReward { m_StoreItemId = Zorvane.Store.ZorStore.COINS_CURRENCY_ITEM_ID, m_Amount = LoginRewardCoins },
        ];
        facebook.AddComponent<cFBSharing>();
        facebook.SetActive(true);
    }

    private static Texture2D? DefaultAvatar()
    {
        var picture = new Texture2D(1, 1, "DefaultAvatar");
        return Resources.LoadBytes(DefaultAvatarAsset) is { } bytes && picture.LoadImage(bytes) ? picture : null;
    }
}
