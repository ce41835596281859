using System.Collections;
using FlingHand.Game.Services;
using FlingHand.Runtime.Routines;

namespace FlingHand.Game.Core;

// Scene changes during play: each fades out through the advertising facade, waits on the game
// clock and loads the next scene at once.
public partial class GameManager
{
    public void TransitionAndLoadScene(string nextSceneName)
    {
        Facade?.TranSitionOut();
        StartRoutine(LoadScene(nextSceneName, 0.4f));
    }

    public IEnumerator LoadScene(string name, float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        Engine.Scenes.LoadScene(name);
        Engine.Log.Info("Done");
    }

    public void TransitionAndShowInterstitial(string sceneName)
    {
        Facade?.TranSitionOut();
        StartRoutine(showInterstitialDelay(0.4f, sceneName));
    }

    public IEnumerator showInterstitialDelay(float delayTime, string nextSceneName)
    {
        yield return Wait.Seconds(delayTime);
        showInterstitial(nextSceneName);
    }

    public void showInterstitial(string nextSceneName)
    {
        string name = string.IsNullOrEmpty(nextSceneName) ? Engine.Scenes.ActiveSceneName : nextSceneName;
        Engine.Log.Info("SHOW INTERSITIAL");
        if (RewardedWatchedInLevel)
        {
            Engine.Scenes.LoadScene(name);
            return;
        }
        lastInterstitialTime = Now;
        StartRoutine(LoadScene(name, 0.5f));
    }

    public void StartNextLevel()
    {
        if (showAds && levelIndex >= interstitialMinLevel)
        {
            TransitionAndShowInterstitial("");
            return;
        }
        if (levelIndex == 1) Engine.Store.SetInt(StoredKeys.CheckpointLevel2, 1);
        TransitionAndLoadScene(SceneNames.Main);
    }

    public void RestartLevel() => TransitionAndLoadScene(SceneNames.Main);

    public void StartGame()
    {
        TransitionAndLoadScene(SceneNames.Main);
        SetState(State.Start);
    }

    public void OpenShop()
    {
        Analytics?.DesignEvent("UI:Shop");
        SetState(State.Menu);
        TransitionAndLoadScene(SceneNames.Shop);
    }

    public void StartBasketChallenge()
    {
        Engine.Store.SetInt(StoredKeys.ChallengeCount, Engine.Store.GetInt(StoredKeys.ChallengeCount, 2) - 1);
        Analytics?.DesignEvent("UI:BasketChallenge");
        TransitionAndLoadScene(SceneNames.BasketChallenge);
        SetState(State.Start);
    }

    public void DebugMenu()
    {
        // The corner button and the Q key also work under the task tutorial and the exit panel, which
        // stop the game clock; the scene change waits on that clock, so leaving ends the pause
        // (else the fade stays black for good).
        if (Facade?.IsExitPanelActive ?? false) Facade.OnCloseExit();
        if (GlobalDate.isTuto)
        {
            GlobalDate.isTuto = false;
            Engine.Clock.TimeScale = 1;
        }
        SetState(State.Menu);
        TransitionAndLoadScene(SceneNames.DebugMenu);
    }

    public void checkIfStuck()
    {
        if (_currentState is State.Win or State.Fail) Engine.Scenes.LoadScene(SceneNames.Main);
    }
}
