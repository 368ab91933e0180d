using Aquila.Platform.Audio;
using Aquila.Platform.UI;

namespace Aquila.Game.Flow;

/// <summary>The settings pop-up: sound and music switches and volumes (the volumes are kept for the next run).</summary>
public class SettingsPopUp : Behaviour
{
    /// <summary>[0] sound on, [1] sound off, [2] music on, [3] music off.</summary>
    public Sprite?[] btnImgList = new Sprite?[4];
    public Image? soundImg, musicImg;
    public Slider? musicSlider, soundSlider;
    public SoundController? soundController;
    public SceneObject? soundControllerObj;
    public AudioSource[] audioSourceGet = Array.Empty<AudioSource>();

    public override void Awake()
    {
        // The surviving manager's object wins over a duplicate that is about to remove itself.
        soundControllerObj = SoundController.instance != null ? SoundController.instance.SceneObject : SceneObject.Find("SoundController");
        soundController = soundControllerObj?.GetComponent<SoundController>() ?? FindObjectOfType<SoundController>();
        audioSourceGet = soundControllerObj?.GetComponents<AudioSource>() ?? Array.Empty<AudioSource>();
        Log.Info(audioSourceGet.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public override void Start() => UI_Update();

    /// <summary>The sliders show the volumes the channels have now (volumes last for the run, across screens).</summary>
    public override void OnEnable()
    {
        masterSlider?.SetValueWithoutNotify(PlayerOptions.MasterVolume(Engine.Current.Settings));
        if (musicSlider != null && MusicSource != null) musicSlider.SetValueWithoutNotify(MusicSource.Volume);
        if (soundSlider != null && EffectsSource != null) soundSlider.SetValueWithoutNotify(EffectsSource.Volume);
        UI_Update();
    }

    private Sprite? Icon(int i) => btnImgList.Length > i ? btnImgList[i] : null;

    public void UI_Update()
    {
        if (soundImg != null) soundImg.OverrideSprite = Constant.IsSoundOn() ? Icon(0) : Icon(1);
        if (musicImg != null) musicImg.OverrideSprite = Constant.IsMusicOn() ? Icon(2) : Icon(3);
        // The effects slider shows what is heard: 0 while sound is off, the channel's volume while on.
        // Set without its event, which would flip the switch at either end.
        if (soundSlider != null && EffectsSource != null)
            soundSlider.SetValueWithoutNotify(Constant.IsSoundOn() ? EffectsSource.Volume : 0f);
    }

    private void Click()
    {
        if (soundController != null) soundController.ButtonClickPlay();
    }

    public void CloseBtnClick()
    {
        Click();
        SceneObject.SetActive(false);
    }

    public void SoundBtnClick()
    {
        bool on = Constant.IsSoundOn();
        Log.Info("sound == " + (on ? "True" : "False"));
        SettingsStore.SetInt("IsSoundOn", on ? 1 : 0);
        // Switched on at volume 0 it would still be silent: it comes back at full volume.
        if (!on && EffectsSource is { Volume: <= 0f } fx)
        {
            fx.Volume = 1f;
            SettingsStore.SetFloat(SoundController.EffectsVolumeKey, 1f);
        }
        Click();
        UI_Update();
    }

    public void MusicBtnClick()
    {
        Click();
        bool on = Constant.IsMusicOn();
        Log.Info("Music == " + (on ? "True" : "False"));
        if (on)
        {
            SettingsStore.SetInt("IsMusicOn", 1);
            MusicSource?.Stop();
        }
        else
        {
            SettingsStore.SetInt("IsMusicOn", 0);
            soundController?.MenuMusicPlay();
        }
        UI_Update();
    }

    /// <summary>The master volume slider: every sound of the game ("MasterVolume", applied by the engine).</summary>
    public Slider? masterSlider;

    public void MasterSlider()
    {
        if (masterSlider != null) SettingsStore.SetFloat(PlayerOptions.MasterVolumeKey, masterSlider.Value);
    }

    private AudioSource? MusicSource => audioSourceGet.Length > 0 ? audioSourceGet[0] : null;
    private AudioSource? EffectsSource => audioSourceGet.Length > 1 ? audioSourceGet[1] : null;

    public void MusicSlider()
    {
        if (musicSlider == null) return;
        if (MusicSource != null) MusicSource.Volume = musicSlider.Value;
        SettingsStore.SetFloat(SoundController.MusicVolumeKey, musicSlider.Value);
        if (musicImg != null) musicImg.OverrideSprite = musicSlider.Value <= 0f ? Icon(3) : Icon(2);
    }

    /// <summary>
    /// Dragging the effects volume to 0 switches sound off, dragging it to 1 switches it on. The
    /// switch is only flipped when it is the other way, so reaching an end never turns it the
    /// wrong way round (sound on at volume 0, or off at full volume).
    /// </summary>
    public void SoundSlider()
    {
        if (soundSlider == null || EffectsSource == null) return;
        EffectsSource.Volume = soundSlider.Value;
        SettingsStore.SetFloat(SoundController.EffectsVolumeKey, soundSlider.Value);
        if (EffectsSource.Volume == 0f && Constant.IsSoundOn()) SoundBtnClick();
        if (EffectsSource.Volume == 1f && !Constant.IsSoundOn()) SoundBtnClick();
    }
}
