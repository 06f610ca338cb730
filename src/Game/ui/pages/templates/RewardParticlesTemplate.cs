using System.Numerics;
using Engine.UI;

namespace VelvetComet;

/// <summary>
/// The gem reward particles of a page: a pool under the holder given to <see cref="Build"/> of small gem pictures that
/// burst out from the start point, gather at the wait point and fly to the end point.
/// </summary>
public static class RewardParticlesTemplate
{
    private static readonly Vector2 GemSize = new(60f, 60f);

    public static cFreeGiftRewardAnimation Build(SceneObject holder, Transform start, Transform wait, Transform end)
    {
        var gem = SceneObject.CreateTemplate("RewardGem");
        var image = gem.AddComponent<Image>();
        PageTemplate.Place(image.rectTransform, PageTemplate.Centre, Vector2.Zero, GemSize);
        image.color = PageTemplate.Accent;
        image.raycastTarget = false;

        var particles = holder.AddComponent<cFreeGiftRewardAnimation>();
        particles.m_RewardTemplate = gem;
        particles.m_StartTransform = start;
        particles.m_WaitTransform = wait;
        particles.m_EndTransform = end;
        particles.m_UnpackPositionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        particles.m_HomingPositionCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        particles.m_UnpackScaleCurve = AnimationCurve.Linear(0f, 0.2f, 1f, 1f);
        particles.m_HomingScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
        particles.m_WaitHeightOffsetCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 0f);
        // The particles' offsets are in canvas units here: a wait row up to 300 units either side.
        particles.m_fMaxWidth = 300f;
        return particles;
    }
}
