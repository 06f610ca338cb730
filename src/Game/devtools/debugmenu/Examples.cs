namespace Examples;

// Example components of the debug menu's vocabulary: lists a designer edits in the inspector. Nothing uses them.

/// <summary>One entry per test value: the list is trimmed or padded to <see cref="eTestEnum.COUNT"/> entries.</summary>
public class cEnumObjectList : Behaviour
{
    public enum eTestEnum
    {
        FIRST_TEST = 0,
        SECOND_TEST = 1,
        THIRD_TEST = 2,
        COUNT = 3,
    }

    public List<cEnumObject> m_EnumObjectList = new();

    protected override void Awake() => ResizeList();

    /// <summary>Drops entries past the last test value and appends default ones up to it.</summary>
    public void ResizeList()
    {
        const int count = (int)eTestEnum.COUNT;
        while (m_EnumObjectList.Count > count) m_EnumObjectList.RemoveAt(m_EnumObjectList.Count - 1);
        while (m_EnumObjectList.Count < count) m_EnumObjectList.Add(new cEnumObject());
    }
}

[Serializable]
public class cEnumObject
{
    public int m_Integer;
    public float m_FloatintPoint;
    public SceneObject? m_SceneObject;
}

[Serializable]
public class cSerializedObject
{
    public int m_Integer;
    public float m_FloatintPoint;
    public SceneObject? m_SceneObject;
}

/// <summary>A list of scene objects.</summary>
public class SceneObjectList : Behaviour
{
    public List<SceneObject> m_SceneObjectList = new();
}

public class cSerializedObjectList : Behaviour
{
    public List<cSerializedObject> m_SerializedObjectList = new();
}
