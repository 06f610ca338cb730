namespace VelvetComet;

/// <summary>Switches its object off when it starts: a designer's working view that the game does not show.</summary>
public class cDeactivateOnLoad : Behaviour
{
    protected override void Start() => sceneObject.SetActive(false);
}
