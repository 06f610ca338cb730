namespace Zorvane.UI;

/// <summary>
/// Keeps the controls that answer the back key, in the order they registered, and each frame in which the back key
/// went down gives it to the most recently registered one that takes it. Controls enabled before the manager existed
/// register when it is created.
/// </summary>
public class cUIBackButtonManager : Behaviour
{
    /// <summary>The back key is the engine's Escape key.</summary>
    public const KeyCode BackKey = KeyCode.Escape;

    /// <summary>The registered controls, oldest first.</summary>
    public readonly List<IUIBackButtonListener> m_ButtonContainers = new(16);

    /// <summary>Raised after every back-key press, whether or not a control took it.</summary>
    public static event Action OnBackButtonPressed = delegate { };

    protected override void Awake()
    {
        Main.BackButtonManager = this;
        VelvetComet.cButton.RegisterWaitingButtons(this);
    }

    protected override void OnDestroy()
    {
        if (Main.BackButtonManager == this) Main.BackButtonManager = null;
    }

    public void RegisterBackButton(IUIBackButtonListener buttonContainer) => m_ButtonContainers.Add(buttonContainer);

    public void DeRegisterBackButton(IUIBackButtonListener buttonContainer) => m_ButtonContainers.Remove(buttonContainer);

    protected override void Update()
    {
        if (!Input.GetKeyDown(BackKey)) return;
        OfferBackKey();
    }

    /// <summary>Gives the back key to the newest control that takes it, then tells the listeners of the event.</summary>
    public void OfferBackKey()
    {
        var containers = m_ButtonContainers;
        for (int i = containers.Count - 1; i >= 0; i--)
        {
            if (i >= containers.Count) continue;
            var container = containers[i];
            if (container is null || container is EngineObject { IsDestroyed: true }) continue;
            if (container.BackButtonPressed()) break;
        }
        OnBackButtonPressed();
    }
}
