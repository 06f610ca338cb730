namespace VelvetComet;

/// <summary>
/// A time value that runs on game time and wraps at its maximum, written each frame into one renderer's property
/// block, so the renderer keeps sharing its material. The gameplay camera starts and stops the skybox's.
/// </summary>
public class cMaterialTimeProperty : Behaviour
{
    /// <summary>Not read.</summary>
    public Engine.UI.Image? m_Image;
    /// <summary>Without one the time runs but nothing is written.</summary>
    public Renderer? m_Renderer;
    public MaterialPropertyBlock? m_MaterialPropertyBlock;
    public string m_PropertyName = "_MaterialTime";
    public float m_TimeMax = 1f;
    public float m_CurrentTime;
    /// <summary>Speed in time units per second; 0 holds the value.</summary>
    public float m_TimeMultiplier = 1f;
    public int m_MaterialPropertyNameID;

    protected override void Start()
    {
        m_MaterialPropertyNameID = Shader.PropertyToID(m_PropertyName);
        m_MaterialPropertyBlock = new MaterialPropertyBlock();
    }

    protected override void Update()
    {
        m_CurrentTime = cSharedMaterialTimeProperty.Advance(m_CurrentTime, Time.deltaTime * m_TimeMultiplier, m_TimeMax);
        if (m_Renderer is null) return;
        var block = m_MaterialPropertyBlock!;
        m_Renderer.GetPropertyBlock(block);
        block.SetFloat(m_MaterialPropertyNameID, m_CurrentTime);
        m_Renderer.SetPropertyBlock(block);
    }
}
