using System.Numerics;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The reward wheel: the inner wheel and the outer multiplier ring with their segment label template, the pointer,
/// the bonus-spin video button, the collect button and the leave button.
/// </summary>
public static class FreeGiftTemplate
{
    public static void Build(PageTemplate t)
    {
        t.Fill("Backdrop", Backdrop);
        t.Title(TermCatalogue.UI_FreeGiftScreen.FreeGift);
        var wheel = t.Image("Wheel", null, Centre, new Vector2(0f, 120f), new Vector2(820f, 820f), Panel);
        t.Image("OuterWheel", wheel.sceneObject, Centre, Vector2.Zero, new Vector2(820f, 820f), Neutral);
        t.Image("InnerWheel", wheel.sceneObject, Centre, Vector2.Zero, new Vector2(560f, 560f), Panel);
        t.Label("SegmentLabelTemplate", string.Empty, wheel.sceneObject, Centre, new Vector2(0f, 200f), new Vector2(200f, 70f)).sceneObject.SetActive(false);
        t.Image("Pointer", null, Centre, new Vector2(0f, 560f), new Vector2(80f, 100f), Accent);
        t.Label("RewardText", string.Empty, null, Centre, new Vector2(0f, -380f), new Vector2(900f, 100f), HeadingSize);
        t.Button("BonusSpinButton", cButton.eButton.FREE_GIFT_WHEEL_BONUS_SPIN, TermCatalogue.UI_General.Watch, null, Bottom, new Vector2(-250f, 420f), new Vector2(440f, 160f), Positive);
        t.Button("CollectButton", cButton.eButton.FREE_GIFT_WHEEL_COLLECT_REWARD, TermCatalogue.UI_General.Collect, null, Bottom, new Vector2(250f, 420f), new Vector2(440f, 160f), Accent);
        t.Button("LeaveButton", cButton.eButton.FREE_GIFT_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 240f), new Vector2(440f, 130f), backKey: true, negative: true);
    }
}
