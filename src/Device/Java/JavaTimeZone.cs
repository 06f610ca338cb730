namespace Device.Java;

/// <summary>
/// A "java.util.TimeZone": the device's default zone is the zone of the clock the device runs on, read at each call
/// of "getDefault", so a zone the clock changes to is the default from then on. A test makes the query fail with
/// <see cref="FakeJavaVM.FailOn"/> on "getDefault" or "getID".
/// </summary>
public sealed class JavaTimeZone : FakeObject
{
    public const string ClassName = "java.util.TimeZone";

    private JavaTimeZone(FakeClass cls, string id) : base(cls) => ID = id;

    /// <summary>The zone's id, as Android names it (an id of the form region/city).</summary>
    public string ID { get; }

    internal static void Register(FakeJavaVM vm, TimeProvider clock)
    {
        var cls = new FakeClass(ClassName);
        vm.Register(cls
            .Static("getDefault", "()Ljava/util/TimeZone;", _ => new JavaTimeZone(cls, clock.LocalTimeZone.Id))
            .Method<JavaTimeZone>("getID", "()Ljava/lang/String;", static (zone, _) => zone.ID));
    }
}
