namespace VelvetComet;

public class cTopBarScreen : Behaviour, IPageInit
{
    /// <summary>The flags of the last set-up.</summary>
    public eTopBarFlags m_Flags;

    public void OnPageInit()
    {
        Main.TopBar = this;
    }

    /// <summary>Sets the top bar up again for the given widgets.</summary>
    public void Setup(eTopBarFlags flags)
    {
        m_Flags = flags;
    }
}
