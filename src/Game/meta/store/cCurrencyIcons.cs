namespace Zorvane.Store;

/// <summary>The designer-set icons of one currency, in three sizes.</summary>
[Serializable]
public class cCurrencyIcons
{
    public string m_CurrencyName = string.Empty;
    public Texture2D? m_IconSmall;
    public Texture2D? m_IconMedium;
    public Texture2D? m_IconLarge;

    public string GetCurrencyName() => m_CurrencyName;
    public Texture2D? GetIconSmall() => m_IconSmall;
    public Texture2D? GetIconMedium() => m_IconMedium;
    public Texture2D? GetIconLarge() => m_IconLarge;

    /// <summary>The icon of that size; null for a size outside the enumeration.</summary>
    public Texture2D? GetCurrencyIcon(cZorStoreManager.eCurrencyIconSizes size) => size switch
    {
        cZorStoreManager.eCurrencyIconSizes.CURRENCY_ICON_SMALL => m_IconSmall,
        cZorStoreManager.eCurrencyIconSizes.CURRENCY_ICON_MEDIUM => m_IconMedium,
        cZorStoreManager.eCurrencyIconSizes.CURRENCY_ICON_LARGE => m_IconLarge,
        _ => null,
    };
}
