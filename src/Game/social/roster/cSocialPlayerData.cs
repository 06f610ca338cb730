namespace Zorvane.ZVSocial;

/// <summary>One account of a person on one social service.</summary>
public class cSocialPlayerData
{
    private readonly string m_ID;
    /// <summary>Made when first asked for or given an id: most accounts never list another id.</summary>
    private AdditionalIdList? m_AdditionalIDs;

    /// <summary>The record holding this account (none before a record takes it), and the others while a merge shares it.</summary>
    private Holders m_Holders;
    private readonly string m_FirstName;
    private readonly string m_LastName;
    private string m_ProfileUID = string.Empty;
    private Texture2D? m_Avatar;
    private bool m_Underage;

    public cSocialPlayerData(string id, string firstname, string lastname, Texture2D? avatar, bool underage)
    {
        m_ID = id;
        m_FirstName = firstname;
        m_LastName = lastname;
        m_Avatar = avatar;
        m_Underage = underage;
    }

    internal void HeldBy(cSocialPlayer record) => m_Holders.Add(record);

    internal void ReleasedBy(cSocialPlayer record) => m_Holders.Remove(record);

    /// <summary>An other id was listed (+1) or dropped (-1): each record holding the account tells its roster's look-ups.</summary>
    internal void OtherIdChanged(string id, int sign)
    {
        for (int i = 0; i < m_Holders.Count; i++) m_Holders[i].OtherIdChanged(this, id, sign);
    }

    public string ID => m_ID;
    public string FirstName => m_FirstName;
    public string LastName => m_LastName;

    /// <summary>The first and last names with one blank between; the first name alone when the two are the same.</summary>
    public string FullName => m_FirstName == m_LastName ? m_FirstName : m_FirstName + " " + m_LastName;

    /// <summary>The social-profile package's user id; empty until one is stored.</summary>
    public string ProfileUID => m_ProfileUID;

    public void AddProfileUID(string uid) => m_ProfileUID = uid;

    /// <summary>The ids of the same person's other accounts (the list itself); never this account's own id, no duplicates.</summary>
    public AdditionalIdList AdditionalIDs => m_AdditionalIDs ??= new AdditionalIdList(this);

    /// <summary>The other ids for reading; none until the list is first asked for or given an id.</summary>
    internal AdditionalIdList? AdditionalIDsIfAny => m_AdditionalIDs;

    public bool Underage { get => m_Underage; set => m_Underage = value; }

    /// <summary>The account's picture, shared with whoever else shows it; may be absent.</summary>
    public Texture2D? Avatar { get => m_Avatar; set => m_Avatar = value; }

    public void AddAdditionalId(string id)
    {
        if (id != m_ID && !ContainsAdditionalId(id)) AdditionalIDs.Add(id);
    }

    /// <summary>The other id at the index; empty text outside the list.</summary>
    public string GetAdditionalId(int index) => m_AdditionalIDs is { } ids && index >= 0 && index < ids.Count ? ids[index] : string.Empty;

    public int GetNumberOfAdditioalIds() => m_AdditionalIDs?.Count ?? 0;

    public bool ContainsAdditionalId(string id) => m_AdditionalIDs?.Contains(id) ?? false;
}
