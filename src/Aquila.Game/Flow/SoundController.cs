using Aquila.Platform.Audio;

namespace Aquila.Game.Flow;

/// <summary>
/// The single audio manager: one looping music channel, one channel for overlapping effects, and
/// one operation per sound. Each operation checks the stored switch at the moment it is called.
/// </summary>
public class SoundController : Behaviour
{
    public static SoundController? instance;

    public AudioClip? menuMusic, ingameMusic, inGameMusic_2, inGameMusic_3, gameOverMusic, gameComplete;

    public AudioClip? btnClickSound, cashCountSound, checkPointSound, eagleHitSound, getPointSound, getPointSound_2,
        enemyDeathSound, fireSound, dragonIdleSound, trollAttackSound, baffoloSound, dragonFireNewSound, dinasourDeathSound,
        dragonVoiceIdle, dogBarkSound, dragonDemage, enemyDemage, enemyDeath, rainSound, flyDinoSound, monkeySound,
        lionRoarSound, dinoRoar_Sound_1, dinoRoar_Sound_2, eatingSound, enemyWalkSound, eggGiving;

    /// <summary>The music channel (the object's first audio source).</summary>
    public AudioSource? audioLoop;

    /// <summary>The effects channel (the object's second audio source).</summary>
    public AudioSource? audioPlayOneShoot;

    /// <summary>A scene that carries its own copy never doubles the music: the copy goes at once.</summary>
    /// <summary>The stored volumes of the two channels ("MusicVolume", "EffectsVolume"), kept by the settings pop-up.</summary>
    public const string MusicVolumeKey = "MusicVolume", EffectsVolumeKey = "EffectsVolume";

    public override void Awake()
    {
        PersistentInstance.Claim(ref instance, this);
        if (!ReferenceEquals(instance, this)) return;
        // The volumes the player chose in an earlier run; the scene's own where none is stored.
        if (audioLoop != null) audioLoop.Volume = StoredVolume(MusicVolumeKey, audioLoop.Volume);
        if (audioPlayOneShoot != null) audioPlayOneShoot.Volume = StoredVolume(EffectsVolumeKey, audioPlayOneShoot.Volume);
    }

    private static float StoredVolume(string key, float fallback)
    {
        float v = SettingsStore.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    public override void OnDestroy() => PersistentInstance.Release(ref instance, this);

    private void PlayMusic(AudioClip? clip)
    {
        if (audioLoop == null) return;
        audioLoop.Clip = clip;
        if (clip != null) audioLoop.Play();
    }

    private void Effect(AudioClip? clip)
    {
        if (!Constant.IsSoundOn() || clip == null || audioPlayOneShoot == null) return;
        audioPlayOneShoot.PlayOneShot(clip, 1f);
    }

    // ---- music ----

    public void MenuMusicPlay()
    {
        if (Constant.IsMusicOn()) PlayMusic(menuMusic);
    }

    public void InGamePlay() => SwitchTrack(ingameMusic);
    public void InGamePlay_2() => SwitchTrack(inGameMusic_2);
    public void InGamePlay_3() => SwitchTrack(inGameMusic_3);

    private void SwitchTrack(AudioClip? clip)
    {
        audioLoop?.Stop();
        if (Constant.IsMusicOn()) PlayMusic(clip);
    }

    public void StopMusicPlay() => audioLoop?.Stop();

    /// <summary>Cuts every effect now playing (the rain shower included); music goes on.</summary>
    public void StopSoundPlay() => audioPlayOneShoot?.Stop();

    public void GameOverSound()
    {
        if (Constant.IsMusicOn() && gameOverMusic != null) audioPlayOneShoot?.PlayOneShot(gameOverMusic, 1f);
    }

    public void GameComplete()
    {
        if (Constant.IsMusicOn() && gameComplete != null) audioPlayOneShoot?.PlayOneShot(gameComplete, 1f);
    }

    // ---- effects ----

    public void ButtonClickPlay() => Effect(btnClickSound);
    public void GetPointSound() => Effect(getPointSound);
    public void GetPointSound_2() => Effect(getPointSound_2);
    public void CheckPointSound() => Effect(checkPointSound);
    public void EagleHitSound() => Effect(eagleHitSound);
    public void EnemyDeathSound() => Effect(enemyDeathSound);
    public void FireSound() => Effect(fireSound);
    public void DinasourIdleSound() => Effect(dragonIdleSound);
    public void BuffaloRunSound() => Effect(baffoloSound);
    public void LionRoarSound() => Effect(lionRoarSound);
    public void MonkeySound() => Effect(monkeySound);
    public void TrollShootSound() => Effect(trollAttackSound);
    public void DogBarkSound() => Effect(dogBarkSound);
    public void FlyDinoSound() => Effect(flyDinoSound);
    public void DragonfireNewSound() => Effect(dragonFireNewSound);
    public void DragonVoiceIdleSound() => Effect(dragonVoiceIdle);
    public void RainSound() => Effect(rainSound);
    public void EAtingSound() => Effect(eatingSound);
    public void EnemyWalkSound() => Effect(enemyWalkSound);
    public void Roar_1() => Effect(dinoRoar_Sound_1);
    public void Roar_2() => Effect(dinoRoar_Sound_2);
    public void EggGiving() => Effect(eggGiving);
    public void CashCountSound() => Effect(cashCountSound);
    public void DinaSourDeathSound() => Effect(dinasourDeathSound);
    public void DragonDemage() => Effect(dragonDemage);
    public void EnemyDemage() => Effect(enemyDemage);
    public void EnemyDeath() => Effect(enemyDeath);

    /// <summary>Stores <paramref name="isEnable"/> under the key <paramref name="instrument"/>.</summary>
    public void SetPlayerPrefValue(string instrument, int isEnable) => SettingsStore.SetInt(instrument, isEnable);
}
