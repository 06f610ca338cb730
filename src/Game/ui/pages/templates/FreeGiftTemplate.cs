using System.Numerics;
using Engine.UI;
using Zorvane;
using Zorvane.Store;
using static VelvetComet.PageTemplate;

namespace VelvetComet;

/// <summary>
/// The reward wheel: the outer multiplier ring and the inner gem wheel, each turning with its segment labels, with
/// their dark overlays and gold highlights; the pointer at the top; the prize text, the swipe tip and hand, the
/// gems-awarded burst; the bonus-spin video button, the collect button and the leave button; and the gift box, switched off. The rings' segments come
/// from the designer files "wheel/InnerWheel" and "wheel/OuterWheel".
/// </summary>
public static class FreeGiftTemplate
{
    public const string InnerWheelAsset = "wheel/InnerWheel";
    public const string OuterWheelAsset = "wheel/OuterWheel";

    private static readonly Color Gold = new(1f, 0.84f, 0.2f, 0.8f);

    private const float OuterSize = 600f;
    private const float InnerSize = 410f;
    private const float WheelY = 150f;

    public static void Build(PageTemplate t, cFreeGiftWheelScreen screen)
    {
        t.PageBackdrop(Backdrop);
        t.Title(TermCatalogue.UI_FreeGiftScreen.FreeGift);
        // The rings turn as squares: turned half a right angle, the outer one reaches half its diagonal from the middle,
        // which keeps clear of the title above and of the texts below.
        var wheel = t.Holder("Wheel", null, Centre, new Vector2(0f, WheelY), new Vector2(OuterSize, OuterSize));

        screen.m_OuterWheel = Ring(t, wheel, "OuterWheel", OuterSize, 250f, Neutral, OuterWheelAsset, bonus: true);
        screen.m_OuterRingDarkOverlayImage = Overlay(t, wheel, "OuterRingDarkOverlay", OuterSize);
        screen.m_OuterRingGoldHighlightImage = Highlight(t, wheel, "OuterRingGoldHighlight", OuterSize);
        screen.m_InnerWheel = Ring(t, wheel, "InnerWheel", InnerSize, 140f, Panel, InnerWheelAsset, bonus: false);
        screen.m_InnerRingDarkOverlayImage = Overlay(t, wheel, "InnerRingDarkOverlay", InnerSize);
        screen.m_InnerRingDarkOverlayImage.type = ImageType.Filled;
        screen.m_InnerRingGoldHighlightImage = Highlight(t, wheel, "InnerRingGoldHighlight", InnerSize);
        t.Image("Pointer", null, Centre, new Vector2(0f, WheelY + OuterSize / 2f + 40f), new Vector2(80f, 100f), Accent);

        screen.m_RewardAmountText = t.Label("RewardText", string.Empty, null, Centre, new Vector2(0f, -330f), new Vector2(900f, 100f), HeadingSize);
        screen.m_BottomTipText = t.Label("SwipeTip", TermCatalogue.UI_FreeGiftScreen.SwipeToSpin, null, Bottom, new Vector2(0f, 540f), new Vector2(900f, 90f));
        screen.m_SwipeHand = t.Image("SwipeHand", null, Centre, new Vector2(220f, -200f), new Vector2(120f, 160f), Color.white).sceneObject;
        screen.m_GemsAwardedObject = t.Image("GemsAwarded", null, Centre, new Vector2(0f, WheelY), new Vector2(OuterSize + 40f, OuterSize + 40f), Gold.WithAlpha(0.35f)).sceneObject;
        // Sparkles over the won gems, on real time, so they keep their pace whatever the game's time runs at.
        var sparkles = new SceneObject("Sparkles", screen.m_GemsAwardedObject).AddComponent<ParticleSystem>();
        sparkles.loop = true;
        sparkles.playOnAwake = true;
        sparkles.duration = 1.5f;
        sparkles.startLifetime = 1f;
        sparkles.burstCount = 24;
        screen.m_GemsAwardedObject.AddComponent<cUnscaledTimeParticleSystem>();
        screen.m_GemsAwardedObject.SetActive(false);

        screen.m_BonusSpinButton = t.Button("BonusSpinButton", cButton.eButton.FREE_GIFT_WHEEL_BONUS_SPIN, TermCatalogue.UI_General.Watch, null, Bottom, new Vector2(-250f, 400f), new Vector2(440f, 160f), Positive).sceneObject;
        screen.m_CollectButton = t.Button("CollectButton", cButton.eButton.FREE_GIFT_WHEEL_COLLECT_REWARD, TermCatalogue.UI_General.Collect, null, Bottom, new Vector2(250f, 400f), new Vector2(440f, 160f), Accent).sceneObject;
        // Offered until the first swipe; from then on the page is left by collect.
        screen.m_LeaveButton = t.Button("LeaveButton", cButton.eButton.FREE_GIFT_LEAVE, TermCatalogue.UI_General.OKButton, null, Bottom, new Vector2(0f, 240f), new Vector2(440f, 130f), backKey: true, negative: true).sceneObject;
        GiftBox(t);
    }

    /// <summary>Seconds the gift box takes to open.</summary>
    private const float BoxOpeningTime = 0.6f;

    /// <summary>
    /// The gift box, over the wheel and switched off: no state of the app flow shows it, so it is never opened in play.
    /// A tap opens the box; its opening ends in the prize text; its coin counter and the row of locker keys show the
    /// balances the prize goes to.
    /// </summary>
    private static void GiftBox(PageTemplate t)
    {
        var panel = t.FullScreen("GiftBox");
        t.Fill("GiftBoxBackdrop", Backdrop, panel).raycastTarget = true;
        var box = t.Script<cFreeGiftScreen>(panel);
        var lid = t.Image("Box", panel, Centre, new Vector2(0f, 100f), new Vector2(420f, 420f), Accent);
        box.m_Animator = lid.sceneObject.AddComponent<Animator>();
        box.m_Animator.runtimeAnimatorController = BoxOpening;
        box.m_TapToOpen = t.Label("TapToOpen", TermCatalogue.UI_FreeGiftScreen.Tap_To_Open, panel, Centre, new Vector2(0f, -220f), new Vector2(900f, 100f), HeadingSize).sceneObject;
        box.m_RewardText = t.Label("RewardText", string.Empty, panel, Centre, new Vector2(0f, -360f), new Vector2(900f, 100f), HeadingSize);

        var coins = t.Label("CoinsText", string.Empty, panel, TopLeft, new Vector2(220f, -300f), new Vector2(300f, 90f), HeadingSize);
        box.m_CoinDisplay = t.Script<cCoinsDisplay>(coins.sceneObject);
        box.m_CoinDisplay.m_Text = coins;
        // The counter swells at once on a change and settles back over its pulse.
        box.m_CoinDisplay.m_ScaleCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));

        var keys = t.Holder("LockerKeys", panel, TopRight, new Vector2(-220f, -300f), new Vector2(330f, 100f));
        var display = t.Script<cLockerKeysDisplay>(keys);
        int limit = cZorStoreManager.LOCKER_KEYS_LIMIT;
        display.m_Icons = new SceneObject[limit];
        display.m_Effects = new ParticleSystem[limit];
        for (int i = 0; i < limit; i++)
        {
            var slot = new Vector2((i - (limit - 1) / 2f) * 110f, 0f);
            display.m_Icons[i] = t.Image("Key" + i, keys, Centre, slot, new Vector2(90f, 90f), Gold).sceneObject;
            var effect = t.Holder("KeyEffect" + i, keys, Centre, slot, new Vector2(90f, 90f)).AddComponent<ParticleSystem>();
            effect.burstCount = 12;
            effect.duration = 0.5f;
            effect.startLifetime = 0.5f;
            display.m_Effects[i] = effect;
        }
        panel.SetActive(false);
    }

    private static AnimatorController? s_BoxOpening;

    /// <summary>The box's animation: closed until "OpenBox", then opening, then opened, which tells the box.</summary>
    private static AnimatorController BoxOpening => s_BoxOpening ??= CreateBoxOpening();

    private static AnimatorController CreateBoxOpening()
    {
        var controller = new AnimatorController("GiftBox").AddParameter("OpenBox", AnimatorControllerParameterType.Trigger);
        var closed = controller.AddState("Closed");
        var opening = controller.AddState("Opening", BoxOpeningTime);
        var opened = controller.AddState("Opened").AddStateMachineBehaviour<GiftBoxOpened>();
        controller.defaultState = closed;
        closed.AddTransition(opening).When("OpenBox");
        opening.AddTransition(opened).AtEnd();
        return controller;
    }

    /// <summary>A turning ring with its wheel component, its data and the template of its segment labels.</summary>
    private static cFreeGiftWheel Ring(PageTemplate t, SceneObject parent, string name, float size, float labelRadius, Color color, string asset, bool bonus)
    {
        var disc = t.Image(name, parent, Centre, Vector2.Zero, new Vector2(size, size), color);
        var label = t.Label("SegmentLabelTemplate", string.Empty, disc.sceneObject, Centre, new Vector2(0f, labelRadius), new Vector2(180f, 70f));
        var ring = disc.sceneObject.AddComponent<cFreeGiftWheel>();
        ring.m_WheelRectTransform = disc.rectTransform;
        ring.m_TemplateTextLabel = label;
        ring.m_bIsBonusWheel = bonus;
        ring.m_GiftsData = LoadData(asset);
        return ring;
    }

    private static Image Overlay(PageTemplate t, SceneObject parent, string name, float size)
    {
        var image = t.Image(name, parent, Centre, Vector2.Zero, new Vector2(size, size), Color.black.WithAlpha(0f));
        image.sceneObject.SetActive(false);
        return image;
    }

    private static Image Highlight(PageTemplate t, SceneObject parent, string name, float size)
    {
        var image = t.Image(name, parent, Centre, Vector2.Zero, new Vector2(size, size), Gold.WithAlpha(0.25f));
        image.sceneObject.SetActive(false);
        return image;
    }

    /// <summary>A ring's designer data; an empty ring (logged) when its file is missing or damaged.</summary>
    private static cFreeGiftData LoadData(string asset)
    {
        var data = new cFreeGiftData();
        var text = Resources.LoadText(asset);
        if (text is null) Log.Error("[FreeGiftTemplate] No wheel data named '" + asset + "'.");
        else DataAssetJson.Overwrite(data, text, null, asset);
        return data;
    }
}
