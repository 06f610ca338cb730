/*
 * Polls once per frame instead of reacting to events. Awake records the rectangle's starting size
 * and position and turns them into two half-extents per axis; LateUpdate compares the current
 * insets, size and position with the values last handled and stops when nothing differs. A refit
 * has two steps in a fixed order: the size step recomputes the inset-reduced borders, and the
 * position step derives its shift from those borders. Sizes are rebuilt from the starting extents,
 * so repeated refits do not shrink the rectangle further.
 */
using Engine.UI;
using Zorvane;

namespace VelvetComet;

/// <summary>
/// Keeps its rectangle clear of the page manager's UI borders (the safe-area insets and an open banner): it shrinks
/// and/or shifts the rectangle by the borders of the edges it respects, and refits after every frame in which the
/// borders or the rectangle changed. A rectangle moved from elsewhere keeps its new position as the base on that axis.
/// </summary>
public class cSafeRegionHelper : Behaviour
{
    /// <summary>
    /// The first three values resize the rectangle and shift it on the axes they cover; the
    /// single-edge values keep the size and only slide it away from that edge.
    /// </summary>
    public enum eHelperType
    {
        ALL = 0,
        TOP_AND_BOTTOM = 1,
        LEFT_AND_RIGHT = 2,
        TOP = 3,
        BOTTOM = 4,
        LEFT = 5,
        RIGHT = 6,
    }

    [Flags]
    public enum eHelperRespectType
    {
        TOP = 1,
        BOTTOM = 2,
        LEFT = 4,
        RIGHT = 8,
    }

    /// <summary>Designer-set: how the rectangle is fitted.</summary>
    public eHelperType m_HelperType = eHelperType.ALL;

    /// <summary>Designer-set: which UI borders count.</summary>
    [EnumFlag(4)]
    public eHelperRespectType m_RespectEdges = eHelperRespectType.TOP | eHelperRespectType.BOTTOM | eHelperRespectType.LEFT | eHelperRespectType.RIGHT;

    /// <summary>
    /// Set only in Awake. Each opposite pair sums to the starting size: height 200 at y 10 gives
    /// top 90 and bottom 110.
    /// </summary>
    public float m_fOrigTopBorder, m_fOrigBottomBorder, m_fOrigLeftBorder, m_fOrigRightBorder;
    public float m_fTopBorder, m_fBottomBorder, m_fLeftBorder, m_fRightBorder;
    /// <summary>
    /// Insets last handled. They start at 0, so the first non-zero inset triggers a fit.
    /// </summary>
    public float m_fCurrSafeTop, m_fCurrSafeBottom, m_fCurrSafeLeft, m_fCurrSafeRight;
    /// <summary>
    /// Size and position as last read or written here; a mismatch in LateUpdate means something
    /// else changed the rectangle.
    /// </summary>
    public float m_fSizeDeltaX, m_fAnchorPosX, m_fSizeDeltaY, m_fAnchorPosY;
    /// <summary>
    /// Shift already subtracted from the position, kept so the next refit can undo it first.
    /// </summary>
    public float m_fAppliedPosDeltaX, m_fAppliedPosDeltaY;
    public RectTransform? m_FrameRect;
    public cUIManager? m_UIManager;

    protected override void Awake()
    {
        m_FrameRect = GetComponent<RectTransform>();
        if (m_FrameRect is null) return;
        m_UIManager = Main.UIManager;
        var size = m_FrameRect.sizeDelta;
        var position = m_FrameRect.anchoredPosition;
        m_fSizeDeltaX = size.X;
        m_fSizeDeltaY = size.Y;
        m_fAnchorPosX = position.X;
        m_fAnchorPosY = position.Y;
        m_fOrigTopBorder = size.Y / 2f - position.Y;
        m_fOrigBottomBorder = size.Y / 2f + position.Y;
        m_fOrigLeftBorder = size.X / 2f - position.X;
        m_fOrigRightBorder = size.X / 2f + position.X;
        m_fTopBorder = m_fOrigTopBorder - Inset(eHelperRespectType.TOP);
        m_fBottomBorder = m_fOrigBottomBorder - Inset(eHelperRespectType.BOTTOM);
        m_fLeftBorder = m_fOrigLeftBorder - Inset(eHelperRespectType.LEFT);
        m_fRightBorder = m_fOrigRightBorder - Inset(eHelperRespectType.RIGHT);
    }

    /// <summary>An edge's UI border when the edge is respected, else 0.</summary>
    private float Inset(eHelperRespectType edge)
    {
        var pages = m_UIManager;
        if (pages is null || (m_RespectEdges & edge) == 0) return 0f;
        // Expects a single edge: any combination would fall to the right border.
        return edge switch
        {
            eHelperRespectType.TOP => pages.m_UIBorderTop,
            eHelperRespectType.BOTTOM => pages.m_UIBorderBottom,
            eHelperRespectType.LEFT => pages.m_UIBorderLeft,
            _ => pages.m_UIBorderRight,
        };
    }

    protected override void LateUpdate()
    {
        var rect = m_FrameRect;
        if (rect is null) return;
        float top = Inset(eHelperRespectType.TOP), bottom = Inset(eHelperRespectType.BOTTOM);
        float left = Inset(eHelperRespectType.LEFT), right = Inset(eHelperRespectType.RIGHT);
        // Computed before the size step overwrites the stored insets, because the position step
        // below still needs the answer.
        bool changed = top != m_fCurrSafeTop || bottom != m_fCurrSafeBottom || left != m_fCurrSafeLeft || right != m_fCurrSafeRight;
        var position = rect.anchoredPosition;
        var size = rect.sizeDelta;

        if ((m_HelperType is eHelperType.ALL or eHelperType.TOP_AND_BOTTOM or eHelperType.LEFT_AND_RIGHT)
            && (changed || size.X != m_fSizeDeltaX || size.Y != m_fSizeDeltaY))
        {
            if (m_HelperType != eHelperType.LEFT_AND_RIGHT)
            {
                m_fCurrSafeTop = top;
                m_fCurrSafeBottom = bottom;
                m_fTopBorder = m_fOrigTopBorder - top;
                m_fBottomBorder = m_fOrigBottomBorder - bottom;
            }
            float width = size.X;
            if (m_HelperType != eHelperType.TOP_AND_BOTTOM)
            {
                m_fCurrSafeLeft = left;
                m_fCurrSafeRight = right;
                m_fLeftBorder = m_fOrigLeftBorder - left;
                m_fRightBorder = m_fOrigRightBorder - right;
                width = m_fLeftBorder + m_fRightBorder;
            }
            // An axis the type does not cover keeps its current size. With starting height 0 and
            // insets of 80 and 20, the borders are -80 and -20 and the height becomes -100.
            float height = m_HelperType == eHelperType.LEFT_AND_RIGHT ? size.Y : m_fTopBorder + m_fBottomBorder;
            rect.sizeDelta = new System.Numerics.Vector2(width, height);
            m_fSizeDeltaX = width;
            m_fSizeDeltaY = height;
        }

        if (!changed && position.X == m_fAnchorPosX && position.Y == m_fAnchorPosY) return;
        // All four are stored whatever the type, otherwise an inset the type ignores would count
        // as changed every frame.
        m_fCurrSafeTop = top;
        m_fCurrSafeBottom = bottom;
        m_fCurrSafeLeft = left;
        m_fCurrSafeRight = right;
        if (position.X != m_fAnchorPosX) m_fAppliedPosDeltaX = 0f;
        if (position.Y != m_fAnchorPosY) m_fAppliedPosDeltaY = 0f;
        float dx = 0f, dy = 0f;
        switch (m_HelperType)
        {
            case eHelperType.ALL:
                dx = (m_fRightBorder - m_fLeftBorder) * 0.5f;
                dy = (m_fBottomBorder - m_fTopBorder) * 0.5f;
                break;
            case eHelperType.TOP_AND_BOTTOM: dy = (m_fBottomBorder - m_fTopBorder) * 0.5f; break;
            case eHelperType.LEFT_AND_RIGHT: dx = (m_fRightBorder - m_fLeftBorder) * 0.5f; break;
            case eHelperType.TOP: dy = top; break;
            case eHelperType.BOTTOM: dy = -bottom; break;
            case eHelperType.LEFT: dx = left; break;
            case eHelperType.RIGHT: dx = -right; break;
        }
        // Adds the old shift back before subtracting the new one. For TOP at y 0, an inset of 80
        // gives -80; when it grows to 100, -80 + 80 - 100 gives -100.
        var placed = new System.Numerics.Vector2(position.X + m_fAppliedPosDeltaX - dx, position.Y + m_fAppliedPosDeltaY - dy);
        rect.anchoredPosition = placed;
        m_fAnchorPosX = placed.X;
        m_fAnchorPosY = placed.Y;
        m_fAppliedPosDeltaX = dx;
        m_fAppliedPosDeltaY = dy;
    }
}
