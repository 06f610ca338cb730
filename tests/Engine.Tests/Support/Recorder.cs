namespace Engine.Tests.Support;

/// <summary>A component that writes each of its callbacks into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public bool ThrowInUpdate;

    private void Note(string what) => Journal.Add(name + "." + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update()
    {
        Note("Update");
        if (ThrowInUpdate) throw new InvalidOperationException("boom in " + name);
    }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

[ExecutionOrder(-10)]
internal sealed class EarlyRecorder : Recorder;

[ExecutionOrder(-10)]
internal abstract class OrderedRecorder : Recorder;

/// <summary>Carries no order of its own: it takes its base type's.</summary>
internal sealed class DerivedEarlyRecorder : OrderedRecorder;
