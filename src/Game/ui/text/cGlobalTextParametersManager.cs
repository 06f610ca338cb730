using System.Globalization;
using Zorvane.Platform;

namespace VelvetComet;

/// <summary>
/// The game's provider of translation parameters: "HIGHSCORE" is the better of the current run's score and the saved
/// high score, in plain digits. It registers with the localisation package when it is created and serves for the rest
/// of the app's run; the service locator holds the first one created for as long as that one lives.
/// </summary>
public class cGlobalTextParametersManager : Behaviour, ILocalisationParameterProvider
{
    // Collaborators, all reached through the service locator and all optional.
    /// <summary>The run's score.</summary>
    private static cPrototypeGameManager? PrototypeGameManager => Main.PrototypeGameManager;
    /// <summary>The player record's best score (fetched at each use: loading replaces it).</summary>
    private static Zorvane.SaveData.cSaveDataComponent_Player? SaveDataComponentPlayer => Main.SaveDataComponentPlayer;

    public const string HIGHSCORE = "HIGHSCORE";

    protected override void Awake()
    {
        // The first provider keeps the locator's reference while it lives; one that is gone gives it up to the next.
        if (!IsAlive(Main.GlobalTextParameters)) Main.GlobalTextParameters = this;
        Platform.Localisation?.AddParameterProvider(this);
    }

    /// <summary>The value of a parameter the game supplies, or null (with an error) for any other name.</summary>
    public string? GetParameterValue(string name)
    {
        if (name == HIGHSCORE) return GetHighScore().ToString(CultureInfo.InvariantCulture);
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Global Parameter Value not found: {0}!", name));
        return null;
    }

    private static int GetHighScore()
    {
        int runScore = PrototypeGameManager?.GetScore() ?? 0;
        var record = SaveDataComponentPlayer?.m_SaveData as Zorvane.SaveData.cSaveDataComponent_Player.cSaveDataPlayer;
        return Math.Max(runScore, record?.GetHighScore() ?? 0);
    }
}
