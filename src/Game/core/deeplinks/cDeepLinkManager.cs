namespace Zorvane;

/// <summary>
/// Collects the short text tags that say where the game should go when it was opened from outside. A tag that
/// arrives at launch waits as the pending launch tag until the app flow takes it; a tag that arrives while the game
/// runs is announced at once through <see cref="OnDeepLinkReceived"/>. Tags are not interpreted here.
/// </summary>
public class cDeepLinkManager : Behaviour
{
    private const string SchemeSeparator = "://";

    /// <summary>A tag that arrived while the game runs; starts with an empty handler, so raising it needs no check.</summary>
    public static event Action<string> OnDeepLinkReceived = delegate { };

    /// <summary>The pending launch tag; the empty text when there is none.</summary>
    public string m_DeepLinkLaunchTag = string.Empty;

    protected override void Awake() => Main.DeepLinkManager = this;

    /// <summary>Asks Facebook's client library, once it has initialised, for the app link that launched the app.</summary>
    protected override void Start()
    {
        var facebook = Platform.Platform.Facebook;
        if (facebook is null) return;
        facebook.Init(() => facebook.GetAppLink(result => OnAppLinkResult(result.Url)));
    }

    /// <summary>At launch the tag becomes the pending one, replacing any earlier; otherwise it is announced at once.</summary>
    public void SetDeepLinkTag(string strTag, bool bOnLaunch)
    {
        if (bOnLaunch) m_DeepLinkLaunchTag = strTag;
        else OnDeepLinkReceived(strTag);
    }

    /// <summary>The pending launch tag; with <paramref name="bClearTag"/> it is empty afterwards.</summary>
    public string GetDeepLinkTag(bool bClearTag)
    {
        var tag = m_DeepLinkLaunchTag;
        if (bClearTag) m_DeepLinkLaunchTag = string.Empty;
        return tag;
    }

    public void ResetDeepLinkTag() => m_DeepLinkLaunchTag = string.Empty;

    /// <summary>
    /// The launch's app link as the social client reports it: without a URL nothing changes; otherwise the text after
    /// the last "://" (the whole URL when there is none) becomes the pending launch tag.
    /// </summary>
    public void OnAppLinkResult(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        m_DeepLinkLaunchTag = TagOfUrl(url);
    }

    /// <summary>The rest of the URL after the last "://"; a query, a fragment or a trailing "/" stays part of it.</summary>
    public static string TagOfUrl(string url)
    {
        int at = url.LastIndexOf(SchemeSeparator, StringComparison.Ordinal);
        return at < 0 ? url : url.Substring(at + SchemeSeparator.Length);
    }
}
