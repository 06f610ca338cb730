namespace Zorvane;

/// <summary>Frame-rate display slot of the service locator; nothing sets or reads it.</summary>
public class cHUDFPS : Behaviour
{
}
