using Aquila.Game.Journal;
using Aquila.Game.Photo;

namespace Aquila.Game.Scenes;

/// <summary>What every flight scene has beside its game: the photo mode and the journal's recorder.</summary>
public static class EagleLifeRig
{
    public static void Build()
    {
        PhotoRig.Create();
        new SceneObject("JournalRecorder").AddComponent<JournalRecorder>();
    }
}
