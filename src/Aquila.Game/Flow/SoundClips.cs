using static Aquila.Game.Content.Audio.GameAudio;

namespace Aquila.Game.Flow;

/// <summary>Hands the audio manager its clips from the game's generated sounds (each slot takes the clip of its own name).</summary>
public static class SoundClips
{
    /// <summary>
    /// Gives the audio manager every one of its clips; a theme still being rendered in the
    /// background reaches it when done (the manager plays nothing for a theme it does not have yet).
    /// </summary>
    public static void AssignTo(SoundController c)
    {
        ArgumentNullException.ThrowIfNull(c);
        WhenReady(nameof(c.menuMusic), clip => c.menuMusic = clip, c);
        WhenReady(nameof(c.ingameMusic), clip => c.ingameMusic = clip, c);
        WhenReady(nameof(c.inGameMusic_2), clip => c.inGameMusic_2 = clip, c);
        WhenReady(nameof(c.inGameMusic_3), clip => c.inGameMusic_3 = clip, c);
        WhenReady(nameof(c.gameOverMusic), clip => c.gameOverMusic = clip, c);
        WhenReady(nameof(c.gameComplete), clip => c.gameComplete = clip, c);
        c.btnClickSound = Get(nameof(c.btnClickSound));
        c.cashCountSound = Get(nameof(c.cashCountSound));
        c.checkPointSound = Get(nameof(c.checkPointSound));
        c.eagleHitSound = Get(nameof(c.eagleHitSound));
        c.getPointSound = Get(nameof(c.getPointSound));
        c.getPointSound_2 = Get(nameof(c.getPointSound_2));
        c.enemyDeathSound = Get(nameof(c.enemyDeathSound));
        c.fireSound = Get(nameof(c.fireSound));
        c.dragonIdleSound = Get(nameof(c.dragonIdleSound));
        c.trollAttackSound = Get(nameof(c.trollAttackSound));
        c.baffoloSound = Get(nameof(c.baffoloSound));
        c.dragonFireNewSound = Get(nameof(c.dragonFireNewSound));
        c.dinasourDeathSound = Get(nameof(c.dinasourDeathSound));
        c.dragonVoiceIdle = Get(nameof(c.dragonVoiceIdle));
        c.dogBarkSound = Get(nameof(c.dogBarkSound));
        c.dragonDemage = Get(nameof(c.dragonDemage));
        c.enemyDemage = Get(nameof(c.enemyDemage));
        c.enemyDeath = Get(nameof(c.enemyDeath));
        c.rainSound = Get(nameof(c.rainSound));
        c.flyDinoSound = Get(nameof(c.flyDinoSound));
        c.monkeySound = Get(nameof(c.monkeySound));
        c.lionRoarSound = Get(nameof(c.lionRoarSound));
        c.dinoRoar_Sound_1 = Get(nameof(c.dinoRoar_Sound_1));
        c.dinoRoar_Sound_2 = Get(nameof(c.dinoRoar_Sound_2));
        c.eatingSound = Get(nameof(c.eatingSound));
        c.enemyWalkSound = Get(nameof(c.enemyWalkSound));
        c.eggGiving = Get(nameof(c.eggGiving));
    }
}
