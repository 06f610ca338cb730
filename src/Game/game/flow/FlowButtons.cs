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
    /// (one that could not be read at start, or with a folder at its name) is no failure: everything else is on the
    /// disk, so the player is told which file was kept and the app quits once the message is answered. Where the kept
    /// file is the player's record or the statistics, which hold the session's progress, the message says that this
    /// session's progress could not be saved and that what was saved before is kept. Every message is in the player's language.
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
        if (saves is { KeptFiles.Count: > 0 } && Main.ZorApp is { } app)
        {
            var kept = string.Join(", ", saves.KeptFiles);
            bool one = saves.KeptFiles.Count == 1;
            bool progressLost = saves.KeptComponents.Any(static c => c is cSaveDataComponent_Player or cSaveDataComponent_Stats);
            Log.Warning("The game is saved except " + kept + ", kept as it was" + (progressLost ? ", so this session's progress is not saved" : "")
                + "; the app quits once the player has been told");
            // The phone lays out the alert's text itself, right-to-left text included.
            var (title, message, answer) = TermCatalogue.InReadingOrder(() => progressLost
                ? (TermCatalogue.UI_QuitScreen.NotSavedTitle, one ? TermCatalogue.UI_QuitScreen.NotSavedFile : TermCatalogue.UI_QuitScreen.NotSavedFiles, TermCatalogue.UI_General.OKButton)
                : (TermCatalogue.UI_QuitScreen.SavedTitle, one ? TermCatalogue.UI_QuitScreen.SavedExceptFile : TermCatalogue.UI_QuitScreen.SavedExceptFiles, TermCatalogue.UI_General.OKButton));
            app.ShowNativeAlert(title, message.Replace(one ? "[FILE]" : "[FILES]", kept, StringComparison.Ordinal), answer, Application.Quit);
            return;
        }
        Application.Quit();
    }
}
