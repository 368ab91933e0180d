/*
 * Fills each public instance AudioClip field of a SoundController with the clip GameAudio returns
 * for the field's name, so that name doubles as the clip's key and renaming a field changes what
 * is looked up.
 */
using System.Reflection;
using Aquila.Game.Content.Audio;
using Aquila.Game.Flow;
using Aquila.Platform.Audio;

namespace Aquila.Game.Content;

/// <summary>Gives the audio manager every clip, by its field names.</summary>
public static class GameSoundClips
{
    private static readonly FieldInfo[] ClipFields = typeof(SoundController)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(AudioClip))
        .ToArray();

    public static IEnumerable<string> Names => ClipFields.Select(f => f.Name);

    public static void Assign(SoundController controller)
    {
        foreach (var f in ClipFields) f.SetValue(controller, GameAudio.Get(f.Name));
    }
}
