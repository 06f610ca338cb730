namespace VelvetComet;

/// <summary>Lets a component below a page register itself at the moment the page manager creates the page.</summary>
public interface IPageInit
{
    void OnPageInit();
}
