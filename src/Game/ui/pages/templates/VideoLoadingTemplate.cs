/*
 * Builds the page from a backdrop and two lines of text, keeping no reference to them.
 */
using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>The cover shown while a rewarded video loads.</summary>
public static class VideoLoadingTemplate
{
    public static void Build(PageTemplate t)
    {
        t.PageBackdrop(Backdrop);
        // Centred at 60 and 120 high, this spans 0 to 120, clear of the line below at -105 to -15.
        t.Label("LoadingText", TermCatalogue.UI_LoadingVideoScreen.LoadingVideo, null, Centre, new Vector2(0f, 60f), new Vector2(960f, 120f), HeadingSize);
        t.Label("PleaseWaitText", TermCatalogue.UI_LoadingVideoScreen.PleaseWait, null, Centre, new Vector2(0f, -60f), new Vector2(960f, 90f));
    }
}
