using System.Globalization;
using System.Numerics;

namespace Zorvane;

/// <summary>
/// The developers' bar across the top of the screen, drawn with the immediate-mode GUI: a toolbar with one button per
/// mode, which shows the debug window registered for that mode; "Hide" hides the bar. It starts hidden and opens
/// through <see cref="OpenMenuBar"/>, which a scene control calls. Its windows are components on its object or below it.
/// </summary>
public class cIMGUIBar : Behaviour
{
    /// <summary>The name of the scene object that carries the bar in a development build.</summary>
    public const string ObjectName = "DebugBar";

    public enum eModes
    {
        Hide = 0,
        FPS_Graph = 1,
    }

    /// <summary>The mode names, in order: the toolbar's captions.</summary>
    private static readonly string[] s_ModeNames = Enum.GetNames<eModes>();

    /// <summary>The material the windows draw their lines with.</summary>
    public Material? m_DefaultMaterial;
    public eModes m_eCurrentMode;
    /// <summary>The look of the bar and its windows; the engine's default skin when not set.</summary>
    public GUISkin? m_Skin;
    /// <summary>The bar's size, worked out in every GUI pass.</summary>
    public Vector2 vSize;
    /// <summary>The window of each mode; the slot of <see cref="eModes.Hide"/> stays empty.</summary>
    public cWindowBase?[]? m_Windows;
    public bool m_bHideBar;

    protected override void Awake()
    {
        m_Windows = new cWindowBase?[s_ModeNames.Length];
        foreach (var window in GetComponentsInChildren<cWindowBase>())
        {
            window.SetParent(this);
            var type = window.m_eWindowType;
            if (type == eModes.Hide)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Debug window with, Type = {0}", type));
            }
            else if (m_Windows[(int)type] is null)
            {
                m_Windows[(int)type] = window;
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Duplicate objects with same menu type detected, Type = {0}", type));
            }
        }
        ChangeWindow(-1, (int)m_eCurrentMode);
    }

    protected override void OnEnable()
    {
        m_eCurrentMode = eModes.Hide;
        ChangeWindow(-1, (int)eModes.Hide);
    }

    protected override void OnGUI()
    {
        if (m_Skin is not null) GUI.skin = m_Skin;
        vSize = new Vector2(Screen.width, Screen.height * 0.06f);
        if (m_bHideBar) return;

        int before = (int)m_eCurrentMode;
        GUI.BeginGroup(new Rect(0f, 0f, vSize.X, vSize.Y));
        GUI.Box(new Rect(0f, 0f, Screen.width, Screen.height), "");
        m_eCurrentMode = (eModes)GUI.Toolbar(new Rect(0f, 0f, Screen.width, vSize.Y), (int)m_eCurrentMode, s_ModeNames);
        GUI.EndGroup();
        ChangeWindow(before, (int)m_eCurrentMode);

        if (m_Windows![(int)m_eCurrentMode] is { } window) window.DrawBase();
    }

    /// <summary>Hides the window of <paramref name="iOriginal"/> (-1: none), shows that of <paramref name="iSelected"/>, and hides the bar when the mode is Hide.</summary>
    public void ChangeWindow(int iOriginal, int iSelected)
    {
        if (iOriginal == iSelected || m_Windows is null) return;
        if (iOriginal != -1 && m_Windows[iOriginal] is { } original) original.HideWindow();
        if (m_Windows[iSelected] is { } selected) selected.ShowWindow();
        if (m_eCurrentMode == eModes.Hide) m_bHideBar = true;
    }

    /// <summary>Shows the bar on the frame-rate graph; nothing while it is shown.</summary>
    public void OpenMenuBar()
    {
        if (!m_bHideBar) return;
        m_bHideBar = false;
        m_eCurrentMode = eModes.FPS_Graph;
        ChangeWindow(-1, (int)eModes.FPS_Graph);
    }

    /// <summary>Hides the bar; its windows keep their states.</summary>
    public void HideMenuBar() => m_bHideBar = true;
}
