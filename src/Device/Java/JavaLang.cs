using Zorvane.Platform;

namespace Device.Java;

/// <summary>The few classes of the Java runtime every machine has: Object, Class, ClassLoader, String, Runnable.</summary>
internal static class JavaLang
{
    public const string Class = "java.lang.Class";
    public const string ClassLoader = "java.lang.ClassLoader";
    public const string Runnable = "java.lang.Runnable";

    /// <summary>Registers them; answers "java.lang.Class".</summary>
    public static FakeClass Register(FakeJavaVM vm)
    {
        vm.Register(new FakeClass(JavaTypeRef.ObjectClass));
        vm.Register(new FakeClass(JavaTypeRef.StringClass, JavaTypeRef.ObjectClass, "java.lang.CharSequence"));
        vm.Register(FakeClass.Interface("java.lang.CharSequence"));
        vm.Register(FakeClass.Interface(Runnable).Method("run", "()V"));
        vm.Register(new FakeClass(ClassLoader)
            .Method<FakeObject>("loadClass", "(Ljava/lang/String;)Ljava/lang/Class;", (_, args) => vm.LoadClass(args[0].AsString() ?? throw NullName())));
        return vm.Register(new FakeClass(Class)
            .Method<FakeClass>("getName", "()Ljava/lang/String;", (self, _) => self.Name)
            .Static("forName", "(Ljava/lang/String;)Ljava/lang/Class;", args => vm.LoadClass(args[0].AsString() ?? throw NullName()))
            // The loader decides nothing here: every class of the machine is visible to every loader.
            .Static("forName", "(Ljava/lang/String;ZLjava/lang/ClassLoader;)Ljava/lang/Class;", args => vm.LoadClass(args[0].AsString() ?? throw NullName())));
    }

    private static JavaException NullName() => new("java.lang.NullPointerException", "class name is null");
}
