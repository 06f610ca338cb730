using Zorvane.Platform;

namespace Device.Java;

/// <summary>
/// The Java object that stands for a C# <see cref="JavaProxy"/>: an instance of its interface whose method calls
/// go, through the machine (journal, failure hooks, type checks), to the proxy by method name.
/// </summary>
public sealed class ProxyObject : FakeObject
{
    internal ProxyObject(FakeClass @interface, JavaProxy handler) : base(@interface, proxy: true) => Handler = handler;

    public JavaProxy Handler { get; }

    public override string ToString() => "$Proxy(" + FakeClass.Name + ")";
}
