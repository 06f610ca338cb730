using Zorvane;
using Zorvane.SaveData;
using static VelvetComet.cButton;
using static VelvetComet.cGameManager;
using Page = VelvetComet.cPage.ePage;

namespace VelvetComet;

/// <summary>The button actions that lead the app flow on: play, pause, character select, a run's end, restart and quitting the app.</summary>
public static class FlowButtons
{
    public static bool Answer(cButton button, eButton action)
    {
        var flow = Main.GameManager;
        switch (action)
        {
            case eButton.TITLE_SCREEN_PLAY:
            case eButton.PAUSE_CONTINUE:
                flow?.StartState(eState.PLAYING, false);
                break;
            case eButton.CHARACTER_SELECT_ENTER:
                flow?.StartState(eState.CHARACTER_SELECT_DISPLAY, false);
                PageActions.Hide(Page.TITLE_SCREEN);
                break;
            case eButton.CHARACTER_SELECT_LEAVE:
                PageActions.Hide(Page.CHARACTER_SELECT_SCREEN);
                flow?.StartStateAfterAds("CharacterSelectLeave", eState.TITLE_SCREEN);
                break;
            case eButton.GAMEPLAY_PAUSE:
                flow?.StartState(eState.PAUSED, false);
                break;
            case eButton.RESTART:
                Main.PrototypeGameManager?.Restart();
                break;
            case eButton.PAUSE_QUIT:
                Main.CameraManager?.DisableSkyBoxCycling();
                flow?.TransitionToStateAfterAds("Exit_Pause_Int", eState.TITLE_SCREEN, -1f);
                break;
            case eButton.TITLE_SCREEN_ENTER:
                flow?.StartState(flow.m_State == eState.TITLE_SCREEN ? eState.PLAYING : eState.TITLE_SCREEN, false);
                break;
            case eButton.CONTINUE_EXIT:
                flow?.StartStateAfterAds("Results_Int", eState.LEVEL_COMPLETE);
                break;
            case eButton.RESULTS_RETRY:
                flow?.StartStateAfterAds("Results_Alt_Int", eState.PLAYING);
                break;
            case eButton.CHALLENGE_COMPLETE_CONTINUE:
                flow?.StartState(eState.LEVEL_COMPLETE, false);
                break;
            case eButton.TITLE_QUIT_APP:
                PageActions.ShowOver(Page.QUIT_APP_CONFIRM_SCREEN, button);
                break;
            case eButton.QUIT_APP_CONFIRM:
                SaveAndQuit();
                break;
            case eButton.QUIT_APP_CANCEL:
                PageActions.Hide(Page.QUIT_APP_CONFIRM_SCREEN);
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>The app flow's state; NONE without an app flow.</summary>
    public static eState CurrentState() => Main.GameManager?.m_State ?? eState.NONE;

    /// <summary>Starts the state unless the app flow is in it already.</summary>
    public static void EnterUnlessCurrent(eState state)
    {
        var flow = Main.GameManager;
        if (flow is not null && flow.m_State != state) flow.StartState(state, false);
    }

    /// <summary>
    /// Saves the game and lands the pass, then quits. A save that fails, in writing or in reaching the disk, is reported
    /// to the player and the app stays open, so that no progress is lost by leaving. A file the save keeps as it was
    /// (one that could not be read at start, or with a folder at its name) is no failure: every other file is on the
    /// disk, so the player is told, file by file, what each holds and whether it was saved with this session's progress
    /// or kept as it was, and the app quits once the message is answered. Every message is in the player's language.
    /// </summary>
    private static void SaveAndQuit()
    {
        var saves = Main.SaveDataManager;
        if (saves is not null && !saves.SaveAndFinish())
        {
            Log.Error("The game could not be saved; the app does not quit");
            var (failedTitle, failedMessage, ok) = TermCatalogue.InReadingOrder(static () =>
                (TermCatalogue.UI_QuitScreen.SaveFailedTitle, TermCatalogue.UI_QuitScreen.SaveFailedMessage, TermCatalogue.UI_General.OKButton));
            Main.ZorApp?.ShowNativeAlert(ZorApp.eNativeMessageType.NATIVE_MESSAGE_STANDARD, failedTitle, failedMessage, ok);
            return;
        }
        if (saves is { KeptFiles.Count: > 0, m_SaveDataComponents: { } components } && Main.ZorApp is { } app)
        {
            var kept = string.Join(", ", saves.KeptFiles);
            Log.Warning("The game is saved except " + kept + ", kept as it was, without this session's changes to it; the app quits once the player has been told");
            // The phone lays out the alert's text itself, right-to-left text included.
            var (title, message, answer) = TermCatalogue.InReadingOrder(() => SavedAndKept(saves, components));
            app.ShowNativeAlert(title, message, answer, Application.Quit);
            return;
        }
        Application.Quit();
    }

    /// <summary>The message of a save that kept some files as they were: one line per file, saved or kept, in the save's order.</summary>
    private static (string Title, string Message, string Answer) SavedAndKept(cSaveDataManager saves, cSaveDataComponent[] components)
    {
        var lines = new List<string>(components.Length);
        bool anySaved = false;
        foreach (var component in components)
        {
            if (!EngineObject.IsAlive(component)) continue;
            bool kept = saves.KeptComponents.Contains(component);
            anySaved |= !kept;
            var line = kept ? TermCatalogue.UI_QuitScreen.FileKept : TermCatalogue.UI_QuitScreen.FileSaved;
            lines.Add(line.Replace("[WHAT]", component.DescribeRecord(), StringComparison.Ordinal)
                .Replace("[FILE]", saves.GetFileName(component), StringComparison.Ordinal));
        }
        var title = anySaved ? TermCatalogue.UI_QuitScreen.PartlySavedTitle : TermCatalogue.UI_QuitScreen.NotSavedTitle;
        return (title, string.Join("\n", lines), TermCatalogue.UI_General.OKButton);
    }
}
