using Zorvane.UI;

namespace VelvetComet;

/// <summary>
/// A button of a page: it carries one action of <see cref="eButton"/>, which the dispatcher performs when the UI button
/// on the same object is clicked, or when the back key reaches a button flagged to answer it. While its object is
/// active a flagged button is registered with the back-key manager, so the newest page's back button answers first.
/// </summary>
public class cButton : Behaviour, IUIBackButtonListener
{
    /// <summary>Setting of the game: the studio's privacy-policy page.</summary>
    public const string PRIVACY_POLICY_URL = "https://www.zorvane.example/privacy-policy/";

    /// <summary>The subsystems that answer the actions, asked in turn; the main scene names them when it builds the UI.</summary>
    private static ButtonActionHandler[] s_Handlers = [];

    /// <summary>Designer-set: the action.</summary>
    public eButton m_Button;

    /// <summary>Designer-set: the button answers the back key.</summary>
    public bool m_RespondToBackButton;

    /// <summary>Designer-set: the press sound is the negative one.</summary>
    public bool m_bIsNegative;

    /// <summary>Designer-set: the page lists the button under its action.</summary>
    public bool m_bAccessButtonGlobally;

    /// <summary>Designer-set; nothing acts on it.</summary>
    public bool m_bSelectedOnScreenEnter;

    /// <summary>Designer-set; nothing acts on it.</summary>
    public bool m_EnableAutomaticNavigation;

    /// <summary>The UI button on the same object, taken when the component is created.</summary>
    public Engine.UI.Button? m_ButtonComponent;

    /// <summary>Whether this button is in the back-key manager's list now.</summary>
    private bool m_bRegisteredForBackKey;

    /// <summary>Flagged buttons that became active while no back-key manager existed; they register when one is created.</summary>
    private static readonly List<cButton> s_WaitingForBackKeyManager = new(8);

    protected override void Awake()
    {
        m_ButtonComponent = GetComponent<Engine.UI.Button>();
        m_ButtonComponent?.onClick.AddListener(ButtonPressed);
    }

    protected override void OnEnable() => RegisterBackButton();

    protected override void OnDisable() => DeregisterBackButton();

    /// <summary>Registers a flagged button with the back-key manager; without a manager it waits for one.</summary>
    public void RegisterBackButton()
    {
        if (!m_RespondToBackButton || m_bRegisteredForBackKey) return;
        var manager = Main.BackButtonManager;
        if (manager is null || manager.IsDestroyed)
        {
            if (!s_WaitingForBackKeyManager.Contains(this)) s_WaitingForBackKeyManager.Add(this);
            return;
        }
        manager.RegisterBackButton(this);
        m_bRegisteredForBackKey = true;
    }

    public void DeregisterBackButton()
    {
        s_WaitingForBackKeyManager.Remove(this);
        if (!m_bRegisteredForBackKey) return;
        m_bRegisteredForBackKey = false;
        var manager = Main.BackButtonManager;
        if (manager is not null && !manager.IsDestroyed) manager.DeRegisterBackButton(this);
    }

    /// <summary>A back-key manager was created: the buttons that became active before it register now, in their order.</summary>
    internal static void RegisterWaitingButtons(cUIBackButtonManager manager)
    {
        var waiting = s_WaitingForBackKeyManager;
        for (int i = 0; i < waiting.Count; i++)
        {
            var button = waiting[i];
            if (button.IsDestroyed || !button.isActiveAndEnabled || button.m_bRegisteredForBackKey) continue;
            manager.RegisterBackButton(button);
            button.m_bRegisteredForBackKey = true;
        }
        waiting.Clear();
    }

    /// <summary>
    /// Takes the back key when the button answers it, its object is active, its UI button takes input and no page
    /// transitions; true only when the press was then carried out.
    /// </summary>
    public bool BackButtonPressed()
    {
        if (!m_RespondToBackButton || !sceneObject.activeInHierarchy) return false;
        if (m_ButtonComponent is null || m_ButtonComponent.IsDestroyed || !m_ButtonComponent.IsInteractable()) return false;
        if (Main.UIManager?.IsTransitioning() ?? false) return false;
        return Press();
    }

    /// <summary>The dispatcher of a click.</summary>
    public void ButtonPressed() => Press();

    /// <summary>
    /// The dispatcher: dropped while the app flow transitions; otherwise the press sound (unless the action switches
    /// the sounds itself), the touch router forgets the touch that hit the button, the action runs, and the selection
    /// pulse is felt. True when the press was carried out.
    /// </summary>
    private bool Press()
    {
        if (Main.GameManager?.IsTransitioning() ?? false) return false;
        if (m_Button != eButton.TOGGLE_SFX)
            Main.AudioManager?.TryPlaySound(m_bIsNegative ? cAudioManager.eSound.BUTTON_PRESS_NEGATIVE : cAudioManager.eSound.BUTTON_PRESS);
        Main.InputManager?.ResetInput();
        RunAction(m_Button);
        Haptics.Play(HapticType.SelectionChange);
        return true;
    }

    /// <summary>Sets the subsystems that answer the actions, in the order they are asked.</summary>
    public static void RouteActionsTo(ButtonActionHandler[] handlers) => s_Handlers = handlers;

    /// <summary>
    /// Runs one action: a button without one logs an error; otherwise the first subsystem that knows the action
    /// carries it out. An action no subsystem knows (one the design gives no behaviour, one whose buttons act by
    /// listeners of their own, a reserved value) does nothing beyond the feedback.
    /// </summary>
    private void RunAction(eButton action)
    {
        if (action == eButton.NOT_SET)
        {
            Log.Error("Button not set! " + sceneObject.name);
            return;
        }
        foreach (var handler in s_Handlers)
            if (handler(this, action)) return;
    }

    /// <summary>The button actions; 67 and 73 are reserved. COUNT stands for no action.</summary>
    public enum eButton
    {
        NOT_SET = 0,
        GAME_RESULT_SHARE = 1,
        SHARE_CHARACTER_SHARE = 2,
        FB_INVITE = 3,
        ZV_MESSAGE_SHOW = 4,
        ZV_MESSAGE_OK = 5,
        ZV_MESSAGE_CLOSE = 6,
        RATE_ME_SCREEN_OK = 7,
        RATE_ME_SCREEN_LATER = 8,
        ALLOW_NOTIFICATIONS_OK = 9,
        ALLOW_NOTIFICATIONS_LATER = 10,
        TOGGLE_REPLAY_KIT = 11,
        TOGGLE_MUSIC = 12,
        TOGGLE_SFX = 13,
        SETTINGS_SCREEN_ENTER = 14,
        SETTINGS_SCREEN_LEAVE = 15,
        CREDITS_SCREEN_ENTER = 16,
        CREDITS_SCREEN_LEAVE = 17,
        NATIVE_SERVICE_LOGIN = 18,
        SHOW_LEADERBOARDS = 19,
        SHARE_CHARACTER_LEAVE = 20,
        VIEW_ACHIEVEMENTS = 21,
        QUALITY_SETTINGS_ENTER = 22,
        QUALITY_SETTINGS_LEAVE = 23,
        ADS_NO_THANKS = 24,
        ADS_WATCH_AD = 25,
        ADS_REMOVE = 26,
        REMOVE_ADS_BACK = 27,
        NO_ADS_OK = 28,
        NO_ADS_SKIP = 29,
        TITLE_SCREEN_PLAY = 30,
        FREE_GIFT_ENTER = 31,
        FREE_GIFT_LEAVE = 32,
        CHARACTER_SELECT_ENTER = 33,
        CHARACTER_SELECT_LEAVE = 34,
        GAMEPLAY_PAUSE = 35,
        LANGUAGE_SELECT_ENTER = 36,
        LANGUAGE_SELECT_LEAVE = 37,
        TEST_ADS_SCREEN_ENTER = 38,
        TEST_ADS_SCREEN_LEAVE = 39,
        TEST_ADS_SHOW_INTERSTITIAL = 40,
        TEST_ADS_SHOW_VIDEO_UNAVAILABLE = 41,
        TEST_ADS_SHOW_VIDEO_UNAVAILABLE_FALLBACK = 42,
        TEST_ADS_RESET_INTERSTITIAL = 43,
        TEST_ADS_SHOW_VIDEO = 44,
        TEST_ADS_TOGGLE_BANNER_TOP = 45,
        TEST_ADS_TOGGLE_BANNER_BOTTOM = 46,
        TEST_ADS_SHOW_ZVMESSAGE = 47,
        TEST_ADS_SHOW_OFFERWALL = 48,
        TEST_ADS_RESET_BANNERS = 49,
        TEST_ADS_TOGGLE_PAYMENT = 50,
        TEST_ADS_RESET_ZVMESSAGE = 51,
        SHOW_DEBUG_INFO = 52,
        SHOW_DEBUG_MENU = 53,
        SHOW_DEBUG_VISUALISERS = 54,
        SHOW_DEBUG_CONSOLE = 55,
        SHOW_DEBUG_HISTORY = 56,
        TEST_ADS_SHOW_NETWORKS = 57,
        RESTART = 58,
        FREE_GIFT_WHEEL_BONUS_SPIN = 59,
        FREE_GIFT_WHEEL_COLLECT_REWARD = 60,
        SETTINGS_HAPTICS_TOGGLE = 61,
        STORE_ENTER = 62,
        STORE_LEAVE = 63,
        PAUSE_CONTINUE = 64,
        PAUSE_QUIT = 65,
        RATE_ME_SCREEN_DENIED = 66,
        TITLE_SCREEN_ENTER = 68,
        CONTINUE_WATCH_AD = 69,
        CONTINUE_EXIT = 70,
        RESULTS_RETRY = 71,
        RESULTS_CONTINUE = 72,
        RESULTS_DOUBLE_CURRENCY = 74,
        FREE_CURRENCY_VIDEO_AD = 75,
        STORE_SHIPS = 76,
        STORE_TRAILS = 77,
        CHALLENGE_COMPLETE_CONTINUE = 78,
        TITLE_QUIT_APP = 79,
        QUIT_APP_CONFIRM = 80,
        QUIT_APP_CANCEL = 81,
        SETTINGS_TOGGLE_BATTERY_SAVER = 82,
        ACCEPT_PRIVACY = 83,
        SHOW_PRIVACY_POLICY = 84,
        CONTINUE_PAY_CURRENCY = 85,
        RATE_ME_PROMPT_ACCEPT = 86,
        RATE_ME_PROMPT_DENY = 87,
        CROSS_PROMO_VIDEO_TAPPED = 88,
        COUNT = 89,
    }
}

/// <summary>A subsystem's answer to the actions of its pages' buttons: carries out an action it knows and says so; false for any other.</summary>
public delegate bool ButtonActionHandler(cButton button, cButton.eButton action);
