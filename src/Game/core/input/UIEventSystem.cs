using System.Numerics;

namespace Zorvane;

/// <summary>
/// The UI event system as the touch router sees it, on the router's own object: switched on and off with the
/// router's blockers, and asked whether a press lands on a UI button. Buttons take part by registering the screen
/// rectangle they cover; a registered button counts while its object is active. Panels, images and texts are not
/// registered, so they never stop a press.
/// </summary>
public sealed class UIEventSystem : Behaviour
{
    private readonly List<(SceneObject Button, Rect Rect)> m_Buttons = new();

    /// <summary>Registers <paramref name="button"/> over <paramref name="screenRect"/> (pixels from the lower left), or moves it there.</summary>
    public void RegisterButton(SceneObject button, Rect screenRect)
    {
        UnregisterButton(button);
        m_Buttons.Add((button, screenRect));
    }

    public void UnregisterButton(SceneObject button)
    {
        for (int i = m_Buttons.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(m_Buttons[i].Button, button)) m_Buttons.RemoveAt(i);
        }
    }

    /// <summary>Whether a press at <paramref name="screenPosition"/> would reach a button: one whose object is active covers it.</summary>
    public bool IsPointerOverButton(Vector2 screenPosition)
    {
        for (int i = 0; i < m_Buttons.Count; i++)
        {
            var (button, rect) = m_Buttons[i];
            if (button.activeInHierarchy && rect.Contains(screenPosition)) return true;
        }
        return false;
    }
}

/// <summary>The UI's input module beside the event system; by default it forces itself active, which the router stops.</summary>
public sealed class UIInputModule : Behaviour
{
    public bool forceModuleActive = true;
}
