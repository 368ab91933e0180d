/*
 * Runs an endless chain of clips: Next picks and plays one, then schedules LionAnimFunctionEnd for
 * the clip's length, which stops it and calls Next again. AnimNum carries the choice from one to
 * the other. Start creates a source for each sound that has been assigned before it begins the
 * chain.
 */
using Aquila.Game.Flow;
using Aquila.Platform.Animation;
using Aquila.Platform.Audio;

namespace Aquila.Game.Creatures;

/// <summary>A display eagle: plays its model's clips in random order, each with its sound.</summary>
public class LionAnimation : Behaviour
{
    public List<string> LionAnimationNames = [];
    public int AnimNum;
    public AnimationPlayer? anim;
    public AudioClip? LionAudioClip, LionFightAudioClip, LionJumpAudioClip;

    [NonSerialized] private AudioSource? cry, fight, jump;

    public override void Start()
    {
        if (LionAudioClip != null) cry = GameConstants.CreateAudioSource(LionAudioClip, SceneObject);
        if (LionFightAudioClip != null) fight = GameConstants.CreateAudioSource(LionFightAudioClip, SceneObject);
        if (LionJumpAudioClip != null) jump = GameConstants.CreateAudioSource(LionJumpAudioClip, SceneObject);
        anim ??= GetComponent<AnimationPlayer>();
        Next();
    }

    private void Next()
    {
        // Returning here schedules nothing, so the chain goes no further from this call.
        if (anim == null || anim.IsPlaying() || LionAnimationNames.Count == 0) return;
        // Picks are independent, so the same clip can come twice running.
        AnimNum = RandomRange.Range(0, LionAnimationNames.Count);
        string name = LionAnimationNames[AnimNum];
        // The display eagle is quiet while the player has switched sound off.
        if (Constant.IsSoundOn())
            switch (name)
            {
                case "glidePrey": cry?.Play(); break;
                case "falling": fight?.Play(); break;
                case "jumpAttack" or "idleBranch1" or "idleBranch2" or "idleBranch3" or "walk" or "flyPrey": jump?.Play(); break;
            }
        if (!anim.Play(name)) return;
        float length = anim.GetClip(name)?.Length ?? 0f;
        // The floor of 0.1 s keeps a clip of zero or unknown length from restarting the chain
        // immediately.
        Invoke(nameof(LionAnimFunctionEnd), MathF.Max(length, 0.1f));
    }

    public void LionAnimFunctionEnd()
    {
        // Must come before Next, which gives up while a clip is still playing.
        if (anim != null && LionAnimationNames.Count > 0) anim.Stop(LionAnimationNames[AnimNum]);
        Next();
    }
}
