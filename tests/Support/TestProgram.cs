namespace Game.Tests.Support;

/// <summary>
/// The test assembly's own entry point, in place of the empty one the test platform would generate: the test host
/// never calls it; a child process of the kill rig starts the assembly through it to run a named flow
/// (<see cref="KillRig.RunChild"/>).
/// </summary>
internal static class TestProgram
{
    public static int Main(string[] args) => KillRig.RunChild(args);
}
