using System.Collections.ObjectModel;

namespace Zorvane.ZVSocial;

/// <summary>
/// The ids of a person's other accounts as one account lists them. It is a list like any other to whoever holds it,
/// but every id it takes in or lets go is told to the records holding the account, so that the look-ups of a roster
/// holding one of them follow the change.
/// </summary>
public sealed class AdditionalIdList : Collection<string>
{
    private readonly cSocialPlayerData m_Account;

    internal AdditionalIdList(cSocialPlayerData account) => m_Account = account;

    protected override void InsertItem(int index, string item)
    {
        base.InsertItem(index, item);
        m_Account.OtherIdChanged(item, +1);
    }

    protected override void SetItem(int index, string item)
    {
        string old = this[index];
        base.SetItem(index, item);
        m_Account.OtherIdChanged(old, -1);
        m_Account.OtherIdChanged(item, +1);
    }

    protected override void RemoveItem(int index)
    {
        string old = this[index];
        base.RemoveItem(index);
        m_Account.OtherIdChanged(old, -1);
    }

    protected override void ClearItems()
    {
        // Each id is let go before the list empties; nothing reads the list while it is told.
        for (int i = 0; i < Count; i++) m_Account.OtherIdChanged(this[i], -1);
        base.ClearItems();
    }
}
