namespace Device.Java;

/// <summary>
/// A window that another part of the phone draws over the app's activity, such as the ad library's full-screen advert.
/// Android gives keys to the window on top, so such a window sees the back key before the activity does.
/// </summary>
public interface IOverlayWindow
{
    /// <summary>The back key went down: true when the window is on screen and took the key; what it does with it is its own.</summary>
    bool TakeBackKey();
}
