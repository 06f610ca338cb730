namespace VelvetComet;

/// <summary>The tutorial overlay: two prompts the scene can bind to controls or animations.</summary>
public class cFTUEScreen : Behaviour
{
    public SceneObject? m_TapToStart;
    public SceneObject? m_TapToRetry;

    protected override void Awake() => Main.FTUEScreen = this;

    public void SetTapToStartActive(bool active) => m_TapToStart?.SetActive(active);

    public void SetTapToRetryActive(bool active) => m_TapToRetry?.SetActive(active);
}
