/*
 * Mirrors the store's unlock state onto roster entries and translates between item ids and roster
 * positions. Awake builds the lookup tables and names the category's starting item; Start then
 * subscribes, and the store's events keep the unlocked flags and their count in step. A free gift
 * changes neither directly: it notes the character, asks the store, and leaves the selection to
 * the unlock event. The pickers and name lookups work on roster indices, with -1 meaning no match.
 */
using Zorvane;
using Zorvane.Store;

namespace VelvetComet;

/// <summary>
/// A roster of characters keyed by inventory item id over the inventory's character category: it follows which are
/// unlocked, selects a character when the unlock it asked for arrives, and offers random picks and names.
/// </summary>
public class cCharacterManager : Behaviour, IRequiresCollaborators
{
    // Collaborators, all reached through the service locator. Required: the store, which gives the characters and
    // names them.
    /// <summary>Gives and names the characters.</summary>
    private static cZorStoreManager? ZorStoreManager => Main.ZorStoreManager;
    /// <summary>The store's character category: the selection this roster follows.</summary>
    private static cSingleSelectionCategory? Characters => Main.Characters;

    /// <summary>Characters are given and named through the store.</summary>
    public void CollectMissingCollaborators(List<string> missing) => CollaboratorCheck.Require(missing, ZorStoreManager, nameof(ZorStoreManager));

    /// <summary>One character of the roster.</summary>
    [Serializable]
    public class cCharacterItem
    {
        public string m_StoreItemId = string.Empty;
        public SceneObject? m_CharacterTemplate;
        public bool m_Unlocked;
        public SceneObject? m_LockerIconTemplate;
    }

    /// <summary>Designer-set: the index of the starting character.</summary>
    public int m_StarterCharacterIndex;

    /// <summary>Designer-set: the roster.</summary>
    public cCharacterItem[] m_Characters = [];

    public cShuffleBag<int> m_RandomLockerCharacter = new();
    public cCharacterItem? m_LastAwardedCharacter;
    /// <summary>
    /// Holds one pending wish: a second gift before the first one's unlock event replaces it, so
    /// only the later character is selected.
    /// </summary>
    public cCharacterItem? m_CharacterToSelectOnUnlock;
    /// <summary>
    /// A running count moved by the store events rather than recounted, so code that changes
    /// m_Unlocked must change this too.
    /// </summary>
    public int m_NumUnlockedCharacters;
    public Dictionary<string, int> m_StoreItemIdToIndex = new(StringComparer.Ordinal);
    public Dictionary<int, string> m_IndexToStoreItemId = new();

    /// <summary>
    /// Kept in a field so that OnDestroy unsubscribes the same delegate that Start subscribed; it
    /// stays null if Start never ran.
    /// </summary>
    private cSingleSelectionCategory.Observer? m_OnCharacterStoreEvent;

    protected override void Awake()
    {
        SceneManager.KeepAlive(sceneObject);
        Main.CharacterManager = this;
        SetupCharacters();
    }

    /// <summary>
    /// Subscribes only after Awake has filled the id table, because an event whose id is not in the
    /// table is dropped.
    /// </summary>
    protected override void Start()
    {
        m_OnCharacterStoreEvent = OnCharacterStoreEvent;
        Characters?.Subscribe(m_OnCharacterStoreEvent);
    }

    protected override void OnDestroy()
    {
        if (m_OnCharacterStoreEvent is not null) Characters?.Unsubscribe(m_OnCharacterStoreEvent);
    }

    private void SetupCharacters()
    {
        for (int k = 0; k < m_Characters.Length; k++)
        {
            // Assigning through the indexer lets a repeated id pass without an exception, and the
            // later entry wins: the same id at 2 and 5 is found as 5.
            m_StoreItemIdToIndex[m_Characters[k].m_StoreItemId] = k;
            m_IndexToStoreItemId[k] = m_Characters[k].m_StoreItemId;
            // Every entry starts locked whatever the roster data says; the store's events then
            // raise the flags.
            m_Characters[k].m_Unlocked = false;
        }
        // An index outside the roster, or an empty roster, leaves the category's starting item as
        // it was.
        if (Characters is { } category && m_StarterCharacterIndex >= 0 && m_StarterCharacterIndex < m_Characters.Length)
            category.StartingItem = m_Characters[m_StarterCharacterIndex].m_StoreItemId;
    }

    public void OnCharacterStoreEvent(cSingleSelectionCategory.EventType eventType, string itemId)
    {
        var character = GetCharacterWithStoreItemId(itemId);
        if (character is null) return;
        switch (eventType)
        {
            case cSingleSelectionCategory.EventType.ALREADY_UNLOCKED:
            case cSingleSelectionCategory.EventType.NEWLY_UNLOCKED:
                character.m_Unlocked = true;
                m_NumUnlockedCharacters++;
                // Both unlock events count, but only a new unlock of the very entry that was noted
                // selects it; clearing the note afterwards keeps a later unlock from selecting it
                // again.
                if (eventType == cSingleSelectionCategory.EventType.NEWLY_UNLOCKED && ReferenceEquals(character, m_CharacterToSelectOnUnlock))
                {
                    Characters?.Select(character.m_StoreItemId);
                    m_CharacterToSelectOnUnlock = null;
                }
                break;
            case cSingleSelectionCategory.EventType.NEWLY_LOCKED:
                character.m_Unlocked = false;
                m_NumUnlockedCharacters--;
                break;
        }
    }

    public cCharacterItem? GetCharacterWithStoreItemId(string itemId)
    {
        int index = GetCharacterIndexWithStoreItemId(itemId);
        return index < 0 ? null : m_Characters[index];
    }

    /// <summary>
    /// Gives -1 for an unknown id; the null test comes first because a dictionary lookup throws on
    /// a null key.
    /// </summary>
    public int GetCharacterIndexWithStoreItemId(string itemId) =>
        itemId is not null && m_StoreItemIdToIndex.TryGetValue(itemId, out int index) ? index : -1;

    /// <summary>Gives a locked character for free; the category's unlock event then selects it.</summary>
    public void GiveCharacterForFree(string itemId, string why)
    {
        var character = GetCharacterWithStoreItemId(itemId);
        if (character is null || character.m_Unlocked) return;
        // Noted before the store is asked, so an unlock event raised during that call already
        // finds it.
        m_CharacterToSelectOnUnlock = character;
        ZorStoreManager?.GiveItemForFree(itemId, 1, why, false);
    }

    public int GetNumUnlockedCharacters(bool includeRookie) => includeRookie ? m_NumUnlockedCharacters : m_NumUnlockedCharacters - 1;

    public int GetNumOfCharacters() => m_Characters.Length;

    /// <summary>Any character but the first, unless the roster holds only one.</summary>
    public cCharacterItem GetRandomCharacter() =>
        m_Characters.Length == 1 ? m_Characters[0] : m_Characters[EngineRandom.Range(1, m_Characters.Length)];

    public cCharacterItem GetRandomLockersCharacter(cCharacterItem? excludeItem)
    {
        Log.Error("[cCharacterManager] Could not find a random character that is not a premium and not the starter!");
        return m_Characters[0];
    }

    /// <summary>
    /// Refills the bag from the current flags at each call: with five characters and 0 and 3
    /// unlocked, it draws from 1, 2 and 4. Gives -1 when none is locked.
    /// </summary>
    public int GetRandomLockedCharacterIndex()
    {
        m_RandomLockerCharacter.Clear();
        for (int i = 0; i < m_Characters.Length; i++)
        {
            if (!m_Characters[i].m_Unlocked) m_RandomLockerCharacter.Add(i);
        }
        return m_RandomLockerCharacter.GetNumberOfElements() == 0 ? -1 : m_RandomLockerCharacter.GetNext();
    }

    public cCharacterItem? GetRandomLockedCharacter()
    {
        int index = GetRandomLockedCharacterIndex();
        return index < 0 ? null : m_Characters[index];
    }

    /// <summary>
    /// Picks among entries whose id differs from the current team's, locked or not; a null team
    /// excludes nobody, and a roster holding only that team gives null.
    /// </summary>
    public cCharacterItem? GetSecondTeamForLocker(cCharacterItem? currentTeam)
    {
        var bag = new cShuffleBag<int>();
        for (int i = 0; i < m_Characters.Length; i++)
        {
            if (!string.Equals(m_Characters[i].m_StoreItemId, currentTeam?.m_StoreItemId, StringComparison.Ordinal)) bag.Add(i);
        }
        return bag.GetNumberOfElements() == 0 ? null : m_Characters[bag.GetNext()];
    }

    public cCharacterItem? GetLastAwardedCharacter() => null;

    public void ProcessCharacterUnlockAchievements() { }

    public string GetCharacterName(int characterID) =>
        characterID >= 0 && characterID < m_Characters.Length ? ZorStoreManager?.GetItemName(m_Characters[characterID].m_StoreItemId, false) ?? string.Empty : string.Empty;

    /// <summary>
    /// An unknown id gives the visible placeholder, while a known id without a store gives an empty
    /// name.
    /// </summary>
    public string GetCharacterName(string itemId)
    {
        int index = GetCharacterIndexWithStoreItemId(itemId);
        return index < 0 ? "<NAME_NOT_FOUND>" : GetCharacterName(index);
    }
}
