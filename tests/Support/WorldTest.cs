namespace Engine.Testing;

/// <summary>A test class with one fresh engine world per test.</summary>
public abstract class WorldTest : IDisposable
{
    protected readonly TestWorld m_World = new();

    public void Dispose()
    {
        m_World.Dispose();
        GC.SuppressFinalize(this);
    }
}
