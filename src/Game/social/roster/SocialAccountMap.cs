namespace Zorvane.ZVSocial;

/// <summary>A person's accounts by service: every account that comes or goes is told to the record holding the map.</summary>
public sealed class SocialAccountMap : ObservedMap<eSocialType, cSocialPlayerData>
{
    private readonly cSocialPlayer m_Owner;

    internal SocialAccountMap(cSocialPlayer owner)
        : base(EnumKeys<eSocialType>.Comparer) => m_Owner = owner;

    protected override void Added(eSocialType key, cSocialPlayerData value) => m_Owner.AccountAdded(key, value);

    protected override void Removed(eSocialType key, cSocialPlayerData value) => m_Owner.AccountRemoved(key, value);

    /// <summary>Under how many services the map holds this account object.</summary>
    internal int Holding(cSocialPlayerData account)
    {
        int times = 0;
        foreach (var (_, held) in this)
        {
            if (ReferenceEquals(held, account)) times++;
        }
        return times;
    }
}
