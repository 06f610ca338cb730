using Zorvane.Platform;

namespace Zorvane.ZVSocial;

/// <summary>
/// Designer-written story posts through Facebook's feed-share dialog: a story picked by its id, its placeholder words
/// replaced, a picture from the story-image folder on the studio's content server, and a link to the game's page in
/// Facebook's app centre (carrying the sharing user's id) or to a designer-set address.
/// </summary>
public class cFBSharing : Behaviour
{
    public enum eLinkType
    {
        FB_APPCENTER_LINK = 0,
        FB_CUSTOM_LINK = 1,
    }

    /// <summary>Facebook's app centre, where a story's default link points.</summary>
    public const string AppCentreHost = "apps.facebook.example";

    [Serializable]
    public class cFBImages
    {
        public string m_Key = string.Empty;
        public string m_ImageFileName = string.Empty;
    }

    [Serializable]
    public class cFBStory
    {
        public string m_ID = string.Empty;
        public eLinkType m_LinkType = eLinkType.FB_APPCENTER_LINK;
        public string m_CustomLink = string.Empty;
        public string m_LinkName = "Velvet Comet";
        public string m_LinkCaption = string.Empty;
        public string m_LinkDescription = string.Empty;

        /// <summary>Builds the post and opens the feed-share dialog; its answer goes to the Facebook manager.</summary>
        public void ShareStory(ref Dictionary<string, string> replaceDict, string imageURL, string toPlayerID)
        {
            var client = Platform.Platform.Facebook;
            if (client is null) return;
            string link = m_LinkType != eLinkType.FB_APPCENTER_LINK
                ? m_CustomLink
                : "https://" + AppCentreHost + "/" + client.AppId + "/?share_story=" + (client.IsLoggedIn ? client.CurrentAccessToken?.UserId ?? "guest" : "guest");
            string name = m_LinkName, caption = m_LinkCaption, description = m_LinkDescription;
            foreach (var (placeholder, replacement) in replaceDict)
            {
                if (placeholder.Length == 0) continue;
                name = name.Replace(placeholder, replacement, StringComparison.Ordinal);
                description = description.Replace(placeholder, replacement, StringComparison.Ordinal);
                caption = caption.Replace(placeholder, replacement, StringComparison.Ordinal);
            }
            var share = new FacebookFeedShare(toPlayerID ?? string.Empty, link, name, caption, description, imageURL.Length == 0 ? null : imageURL, string.Empty);
            Action<FacebookResult> answer = Main.FacebookManager is { } manager ? manager.ShareStoryCallback : static _ => { };
            client.FeedShare(share, answer);
        }
    }

    public bool m_UseRemoteDataDownloadURL = true;
    public string m_ImageURL = "https://www.zorvane.example/QD/VelvetComet3/external/fbstories/img/";
    public cFBStory[] m_Stories = [];
    public string m_DefaultImage = string.Empty;
    public cFBImages[] m_Images = [];

    /// <summary>Shares a story with one replacement, made only when both texts are given.</summary>
    public void ShareStory(string ID, string replaceSource, string replaceWith, string imageKey, string toPlayerID)
    {
        var replacements = new Dictionary<string, string>();
        if (!string.IsNullOrEmpty(replaceSource) && !string.IsNullOrEmpty(replaceWith)) replacements.Add(replaceSource, replaceWith);
        ShareStory(ID, ref replacements, imageKey, toPlayerID);
    }

    /// <summary>Shares the first story whose id equals <paramref name="ID"/> ignoring case; an unknown id does nothing.</summary>
    public void ShareStory(string ID, ref Dictionary<string, string> replaceDict, string imageKey, string toPlayerID)
    {
        cFBStory? story = null;
        foreach (var candidate in m_Stories)
        {
            if (string.Equals(candidate.m_ID, ID, StringComparison.OrdinalIgnoreCase))
            {
                story = candidate;
                break;
            }
        }
        if (story is null) return;
        string picture = string.IsNullOrEmpty(imageKey) || GetImagePath().Length == 0 || m_DefaultImage.Length == 0 ? string.Empty : GetImageURL(imageKey);
        story.ShareStory(ref replaceDict, picture, toPlayerID);
    }

    public string GetImagePath() =>
        m_UseRemoteDataDownloadURL ? Main.RemoteDataManager?.GetComponentPathFBStories() ?? string.Empty : m_ImageURL;

    /// <summary>The image folder and the file of the first image with that key (case-sensitive), or the default image.</summary>
    public string GetImageURL(string imageKey)
    {
        foreach (var image in m_Images)
        {
            if (image.m_Key == imageKey) return GetImagePath() + image.m_ImageFileName;
        }
        return GetImagePath() + m_DefaultImage;
    }
}
