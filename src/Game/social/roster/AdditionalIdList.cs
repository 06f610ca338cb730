using System.Collections.ObjectModel;

namespace Zorvane.ZVSocial;

/// <summary>
/// The ids of a person's other accounts as one account lists them. It is a list like any other to whoever holds it,
/// but every change to it is told to the records holding the account, so that the look-ups of a roster holding one of
/// them follow the change.
/// </summary>
public sealed class AdditionalIdList : Collection<string>
{
    private readonly cSocialPlayerData m_Account;

    internal AdditionalIdList(cSocialPlayerData account) => m_Account = account;

    protected override void InsertItem(int index, string item)
    {
        base.InsertItem(index, item);
        m_Account.AdditionalIdsChanged();
    }

    protected override void SetItem(int index, string item)
    {
        base.SetItem(index, item);
        m_Account.AdditionalIdsChanged();
    }

    protected override void RemoveItem(int index)
    {
        base.RemoveItem(index);
        m_Account.AdditionalIdsChanged();
    }

    protected override void ClearItems()
    {
        base.ClearItems();
        m_Account.AdditionalIdsChanged();
    }
}
