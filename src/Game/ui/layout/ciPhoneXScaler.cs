using System.Numerics;

namespace VelvetComet;

/// <summary>Scales its object down, each time it is enabled, on screens taller than 16:9 or with a top UI border.</summary>
public class ciPhoneXScaler : Behaviour
{
    private const float TallScreenRatio = 1.7777778f;
    private const float DefaultScale = 0.83f;

    /// <summary>Designer-set scale; (0, 0) stands for the built-in 0.83.</summary>
    public Vector2 m_iPhoneScale;

    protected override void OnEnable()
    {
        bool tall = (float)Screen.height / Screen.width / TallScreenRatio > 1f;
        bool notched = Main.UIManager is { } pages && pages.m_UIBorderTop != 0f;
        if (!tall && !notched) return;
        var scale = m_iPhoneScale == Vector2.Zero ? new Vector2(DefaultScale) : m_iPhoneScale;
        transform.localScale = new Vector3(scale.X, scale.Y, 1f);
    }
}
