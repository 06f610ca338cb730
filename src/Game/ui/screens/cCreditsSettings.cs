namespace VelvetComet;

/// <summary>
/// The credits: the roles in display order, each with its people and works. Names and role titles are term keys, so
/// both translate. Staff not yet placed wait in a role of their own, which the page does not show.
/// </summary>
[Serializable]
public sealed class cCreditsSettings
{
    /// <summary>The designer asset's name in the resources.</summary>
    public const string AssetName = "ui/CreditsSettings.json";

    public List<cRole> m_Categories = new();
    public cRole m_UnassignedCategory = new();

    /// <summary>The credits asset, or an empty one (logged) when it is missing or damaged.</summary>
    public static cCreditsSettings Load()
    {
        var text = Resources.LoadText(AssetName);
        var settings = new cCreditsSettings();
        if (text is null) Log.Error("[cCreditsSettings] No credits asset named '" + AssetName + "'.");
        else Zorvane.DataAssetJson.Overwrite(settings, text, null, AssetName);
        return settings;
    }

    [Serializable]
    public sealed class cRole
    {
        /// <summary>Term key of the role title.</summary>
        public string m_Name = string.Empty;
        /// <summary>A short label for the designer; not shown.</summary>
        public string m_ShortName = string.Empty;
        public List<cStaff> m_StaffList = new();

        public int GetActiveStaffCount()
        {
            int count = 0;
            foreach (var staff in m_StaffList)
                if (staff.m_bActive) count++;
            return count;
        }

        /// <summary>Whether a member, active or not, has exactly this term key.</summary>
        public bool ContainsName(string name)
        {
            foreach (var staff in m_StaffList)
                if (staff.m_Name == name) return true;
            return false;
        }
    }

    [Serializable]
    public sealed class cStaff
    {
        public bool m_bActive = true;
        /// <summary>Term key of the person or work.</summary>
        public string m_Name = string.Empty;
        public string m_ShortName = string.Empty;
    }
}
