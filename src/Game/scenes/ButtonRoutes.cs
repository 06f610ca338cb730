using Zorvane;
using Zorvane.ZVSocial;

namespace VelvetComet;

/// <summary>
/// The subsystems that answer the buttons' actions, each beside its pages; a button asks them in this order and the
/// first that knows its action carries it out. The main scene hands them to the buttons when it builds the UI.
/// </summary>
public static class ButtonRoutes
{
    public static readonly ButtonActionHandler[] Handlers =
    [
        FlowButtons.Answer,
        SettingsButtons.Answer,
        ResultsButtons.Answer,
        StoreButtons.Answer,
        FreeGiftButtons.Answer,
        AdvertButtons.Answer,
        StudioMessageButtons.Answer,
        RatingButtons.Answer,
        NotificationButtons.Answer,
        SocialButtons.Answer,
        AdvertsTestButtons.Answer,
        DebugButtons.Answer,
    ];
}
