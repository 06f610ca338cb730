using Zorvane;

namespace Game.Tests.Core;

public sealed class CodeWarmupTests
{
    private abstract class Base
    {
        public static int Calls;
        public void Inherited() => Calls++;
        public abstract void Declared();
    }

    private sealed class Derived : Base
    {
        public override void Declared() => Calls++;
        public static void Shared() => Calls++;
        public T Generic<T>(T value) { Calls++; return value; }
    }

    [Fact]
    public void Compiles_the_concrete_methods_of_a_type_and_its_bases_without_calling_them()
    {
        Base.Calls = 0;
        // Derived: Declared, Shared and its constructor; Base: Inherited and its constructor. The generic method
        // has no one code to compile, the abstract one no body.
        Assert.Equal(5, CodeWarmup.Compile([typeof(Derived), typeof(Derived)]));
        Assert.Equal(0, Base.Calls);
    }
}
