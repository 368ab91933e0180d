using System.Collections;
using System.Globalization;
using Aquila.Game.Ads;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>The progress display and background-load routine shared by the two loading screens.</summary>
public abstract class LoadingScreenBase : Behaviour
{
    public Image? LoadingIndicator;
    public SceneObject? LoadingScreen;
    public Slider? slider;
    public Text? ProgressText;
    public float z;

    /// <summary>Where the screen goes when its target is not a scene of the build.</summary>
    public const string FallbackScene = "MainMenu";

    /// <summary>The running load, for tests and screens.</summary>
    [NonSerialized] public SceneLoadOperation? operation;

    public override void Update()
    {
        // 10 degrees clockwise per frame.
        z -= 10f;
        if (LoadingIndicator != null) LoadingIndicator.Transform.LocalRotation = Rotation.Euler(0f, 0f, z);
    }

    /// <summary>Percentage text of a raw load progress: progress / 0.9, clamped, in the general format.</summary>
    public static string ProgressLabel(float rawProgress, out float shown)
    {
        shown = Mathx.Clamp01(rawProgress / 0.9f);
        return (shown * 100f).ToString("G7", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Loads <paramref name="target"/>, or lets a load built ahead (<paramref name="prepared"/>, held before activation) finish.</summary>
    protected IEnumerator LoadRoutine(string target, SceneLoadOperation? prepared = null)
    {
        operation = prepared is { Failed: false } ? prepared : SceneManager.LoadSceneAsync(target);
        if (operation is not null) operation.AllowSceneActivation = true;
        if (operation is null && target != FallbackScene)
        {
            // A target outside the build list would leave the player on this screen for good.
            Log.Error($"The loading screen cannot load '{target}'; going to {FallbackScene} instead.");
            operation = SceneManager.LoadSceneAsync(FallbackScene);
        }
        LoadingScreen?.SetActive(true);
        while (operation is not null && !operation.IsDone)
        {
            ShowProgress(operation.Progress);
            yield return null;
        }
        if (operation is { Failed: true } && target != FallbackScene)
        {
            // A scene that cannot be built must not keep the player on the loading screen.
            Log.Error($"Scene '{target}' could not be built ({operation.Error}); going to the main menu.");
            operation = SceneManager.LoadSceneAsync(FallbackScene);
            while (operation is not null && !operation.IsDone)
            {
                ShowProgress(operation.Progress);
                yield return null;
            }
        }
        if (operation is not null) ShowProgress(operation.Progress);
    }

    private void ShowProgress(float raw)
    {
        string label = ProgressLabel(raw, out float shown);
        if (slider != null) slider.Value = shown;
        if (ProgressText != null) ProgressText.Value = label;
    }
}

/// <summary>The in-between scene: resets time, asks for the rectangle and an interstitial, loads the stored target.</summary>
public class ZeltInGameLoading : LoadingScreenBase
{
    public override void Awake()
    {
        GameTime.TimeScale = 1f;
        AdsController.instance?.ShowMediumRectangleBannerAd();
        AdsController.instance?.ShowInterstitialAd();
        StartLoading();
    }

    public void StartLoading() => StartRoutine(LoadRoutine(SettingsStore.GetString("ZeltSceneToLoadName", "")));
}

/// <summary>
/// The start loading screen after the consent step: shows for a short delay, then goes to the main
/// menu. The menu is built behind the screen during the delay and held until it ends, so it opens
/// as soon as the delay is over instead of being built only then.
/// </summary>
public class ZeltStartLoading : LoadingScreenBase
{
    public string SceneToLoad = "MainMenu";
    public float DelayTimeToLoadScene = 1f;
    public Text? UserMessage;
    [NonSerialized] private SceneLoadOperation? prepared;

    public override void Awake()
    {
        GameTime.TimeScale = 1f;
        if (App.InternetReachability == NetworkReachability.NotReachable && UserMessage != null)
            UserMessage.Value = "Please Check Your Internet Connection !";
        prepared = SceneManager.LoadSceneAsync(SceneToLoad);
        if (prepared is not null) prepared.AllowSceneActivation = false;
        Invoke(nameof(StartLoading), DelayTimeToLoadScene + 0.2f);
    }

    public void StartLoading() => StartRoutine(LoadRoutine(SceneToLoad, prepared));
}
