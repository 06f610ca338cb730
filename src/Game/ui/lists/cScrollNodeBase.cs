using System.Globalization;

namespace Zorvane.UI;

/// <summary>A node of a level map, carried by a holder of its kind; it starts locked.</summary>
public class cScrollNodeBase : Behaviour
{
    public enum eType
    {
        LEVEL = 0,
        GATE = 1,
        UNLOCKABLE = 2,
    }

    public enum eState
    {
        LOCKED = 0,
        UNLOCKING = 1,
        UNLOCKED = 2,
    }

    public eType m_Type { get; set; }
    public eState m_State { get; set; }

    /// <summary>Changes the state; the current one is refused with a warning, values outside the three are logged and stored.</summary>
    public virtual void SetState(eState newState)
    {
        if (newState == m_State)
        {
            Log.Warning("[cScrollNodeBase] SetState: Trying to set a state which is already active. ()");
            return;
        }
        if (!Enum.IsDefined(m_State))
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[cScrollNodeBase] SetState: Unhandled previous state: {0}!", m_State));
        m_State = newState;
        if (!Enum.IsDefined(newState))
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[cScrollNodeBase] SetState: Unhandled new state: {0}!", newState));
    }

    /// <summary>Fills the node for the holder at <paramref name="generalIndex"/> among all holders and <paramref name="typeIndex"/> among those of its kind.</summary>
    public virtual void Setup(int generalIndex, int typeIndex) { }
}
