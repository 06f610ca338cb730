namespace VelvetComet;

/// <summary>
/// Time values written each frame into shared material assets (so every user of a material changes with it) and,
/// optionally, into one global shader value. An entry either wraps at its maximum or, with an interval, ramps from 0
/// to its maximum, holds there for the interval and starts again from 0.
/// </summary>
public class cSharedMaterialTimeProperty : Behaviour
{
    /// <summary>One driven material (designer-set).</summary>
    [Serializable]
    public class cMaterialSetup
    {
        public string m_Name = "Material name";
        public string m_PropertyName = "_MaterialTime";
        public float m_TimeMax = 1f;
        public float m_CurrentTime;
        public float m_TimeMultiplier = 1f;
        /// <summary>Above 0: seconds to hold at the maximum before starting again.</summary>
        public float m_TimeInterval;
        public int m_PropertyNameID;
        public Material? m_SharedMaterial;
        public bool m_bUsingInterval;
        /// <summary>The hold countdown.</summary>
        public float m_fCurrentInterval;
    }

    public bool m_UseGlobalValue;
    public string m_GlobalPropertyName = "_MaterialTime";
    public float m_GlobalTimeMultiplier = 1f;
    public float m_GlobalMaxTime = 1f;
    public int m_nGlobalMaterialTimeID;
    public float m_fGlobalCurrentTime;
    public List<cMaterialSetup> m_SharedMaterials = [];
    /// <summary>Entries driven, counted when it starts; entries added later are ignored.</summary>
    public int m_nMaterialsCount;
    /// <summary>The entry being processed.</summary>
    public cMaterialSetup? m_SetupReference;

    protected override void Start()
    {
        m_nGlobalMaterialTimeID = Shader.PropertyToID(m_GlobalPropertyName);
        m_nMaterialsCount = m_SharedMaterials.Count;
        for (int i = 0; i < m_nMaterialsCount; i++)
        {
            var setup = m_SharedMaterials[i];
            setup.m_PropertyNameID = Shader.PropertyToID(setup.m_PropertyName);
            setup.m_bUsingInterval = setup.m_TimeInterval > 0f;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < m_nMaterialsCount; i++)
        {
            var setup = m_SetupReference = m_SharedMaterials[i];
            if (setup.m_bUsingInterval) Hold(setup, dt);
            else setup.m_CurrentTime = Advance(setup.m_CurrentTime, dt * setup.m_TimeMultiplier, setup.m_TimeMax);
            setup.m_SharedMaterial?.SetFloat(setup.m_PropertyNameID, setup.m_CurrentTime);
        }
        if (!m_UseGlobalValue) return;
        m_fGlobalCurrentTime = Advance(m_fGlobalCurrentTime, dt * m_GlobalTimeMultiplier, m_GlobalMaxTime);
        Shader.SetGlobalFloat(m_nGlobalMaterialTimeID, m_fGlobalCurrentTime);
    }

    /// <summary>A time moved on by <paramref name="step"/> that, once past <paramref name="max"/>, loses one maximum (once only).</summary>
    public static float Advance(float time, float step, float max)
    {
        time += step;
        return time > max ? time - max : time;
    }

    /// <summary>The ramp-and-hold form: the countdown runs out before the ramp starts again from 0.</summary>
    private static void Hold(cMaterialSetup setup, float dt)
    {
        if (setup.m_fCurrentInterval > 0f)
        {
            setup.m_fCurrentInterval -= dt;
            if (setup.m_fCurrentInterval > 0f) return;
            setup.m_CurrentTime = 0f;
            setup.m_fCurrentInterval = 0f;
            return;
        }
        if (setup.m_CurrentTime >= setup.m_TimeMax) return;
        setup.m_CurrentTime += dt * setup.m_TimeMultiplier;
        if (setup.m_CurrentTime < setup.m_TimeMax) return;
        setup.m_CurrentTime = setup.m_TimeMax;
        setup.m_fCurrentInterval = setup.m_TimeInterval;
    }
}
