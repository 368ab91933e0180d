using Aquila.Game.Journal;

namespace Aquila.Game.Scenes;

/// <summary>What every flight scene has beside its game: the photo mode and the journal's recorder.</summary>
public static class EagleLifeRig
{
    public static void Build()
    {
        var ground = World.Terrain.Heights;
        PhotoRig.Create(ground);
        new SceneObject("JournalRecorder").AddComponent<JournalRecorder>(r => r.Ground = ground);
    }
}
