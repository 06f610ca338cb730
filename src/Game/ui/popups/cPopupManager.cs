/*
 * Publishes itself through Main.PopupManager as soon as it awakes.
 */
namespace VelvetComet;

public class cPopupManager : Behaviour
{
    protected override void Awake()
    {
        Main.PopupManager = this;
    }
}
