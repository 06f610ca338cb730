namespace Zorvane;

/// <summary>An editor display marker for fields whose enumeration is a set of flags; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagAttribute : Attribute
{
    public int columnCount;

    public EnumFlagAttribute(int rowCount) => columnCount = rowCount;
}
