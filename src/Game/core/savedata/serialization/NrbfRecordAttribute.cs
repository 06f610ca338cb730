namespace Zorvane.SaveData;

/// <summary>
/// Marks a save record class (or an enumeration used by one) with the type name and library under which it is stored
/// in a binary object graph. <see cref="NrbfRecordMap.Add(Type)"/> reads it; the attributed types used by the fields of
/// a record are registered along with it.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Enum, Inherited = false)]
public sealed class NrbfRecordAttribute(string typeName) : Attribute
{
    /// <summary>The stored type name; nested types are joined with '+', as in "cSaveDataComponent_Player+cThemeSaveData".</summary>
    public string TypeName { get; } = typeName;

    /// <summary>The stored library (assembly) name.</summary>
    public string Library { get; init; } = NrbfRecordMap.GameLibrary;
}
