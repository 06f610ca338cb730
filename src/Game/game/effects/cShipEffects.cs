using System.Numerics;

namespace VelvetComet;

/// <summary>On every ship model: mounts the equipped trail at each attach point and can wipe the trails.</summary>
public class cShipEffects : Behaviour
{
    /// <summary>Where trails are mounted on the model.</summary>
    public List<SceneObject> m_TrailAttachPoints = [];

    /// <summary>Replaces the trail at every attach point with a copy of the equipped trail theme's template.</summary>
    public void Setup()
    {
        var template = Main.ThemeManager!.GetCurrentTrailTheme().m_Template!;
        for (int i = 0; i < m_TrailAttachPoints.Count; i++)
        {
            var point = m_TrailAttachPoints[i];
            for (int child = point.childCount - 1; child >= 0; child--) Destroy(point.GetChild(child));
            var trail = SceneObject.Instantiate(template, point).transform;
            trail.SetPositionAndRotation(point.transform.position, Quaternion.Identity);
            trail.localEulerAngles = new Vector3(-90f, 0f, 0f);
        }
    }

    /// <summary>Switching every attach point off and on again wipes its trails.</summary>
    public void ClearTrails()
    {
        for (int i = 0; i < m_TrailAttachPoints.Count; i++)
        {
            m_TrailAttachPoints[i].SetActive(false);
            m_TrailAttachPoints[i].SetActive(true);
        }
    }
}
