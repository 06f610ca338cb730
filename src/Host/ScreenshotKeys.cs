using System.Globalization;
using Engine;
using Zorvane.Screenshots;

namespace Host;

/// <summary>
/// Makes the world a development build and holds the screenshot tool's capture keys through one frame: pressed before
/// that frame, released before the next, as a developer's quick press would.
/// </summary>
public sealed class ScreenshotKeys
{
    private readonly World m_World;
    private readonly int m_Frame;
    private readonly Action<string> m_Report;
    private IReadOnlyList<KeyCode>? m_Held;

    public ScreenshotKeys(World world, int frame, Action<string> report)
    {
        m_World = world;
        m_Frame = frame;
        m_Report = report;
        world.Application.isDebugBuild = true;
    }

    /// <summary>Called before every frame.</summary>
    public void BeforeStep()
    {
        int next = m_World.Time.frameCount + 1;
        if (next == m_Frame)
        {
            if (ScreenshotsTool.instance is not { } tool)
            {
                m_Report(string.Create(CultureInfo.InvariantCulture, $"[{next}] no screenshot tool to capture with"));
                return;
            }
            m_Held = tool.CaptureKeys;
            for (int i = 0; i < m_Held.Count; i++) m_World.Input.PressKey(m_Held[i]);
            m_Report(string.Create(CultureInfo.InvariantCulture, $"[{next}] screenshot keys {string.Join('+', m_Held)} held"));
        }
        else if (next == m_Frame + 1 && m_Held is { } keys)
        {
            for (int i = 0; i < keys.Count; i++) m_World.Input.ReleaseKey(keys[i]);
            m_Held = null;
        }
    }
}
