namespace Zorvane.UI;

/// <summary>A control that may answer the device's back key.</summary>
public interface IUIBackButtonListener
{
    void RegisterBackButton();
    void DeregisterBackButton();

    /// <summary>Offers the back key; true when the control took it and acted on it.</summary>
    bool BackButtonPressed();
}
