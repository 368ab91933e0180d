namespace Aquila.Game;

/// <summary>
/// For class-wide fields that must not keep a scene object past its scene: the object, or null
/// once it has been destroyed. Below every layer of the game, so any of them may use it.
/// </summary>
internal static class SceneLife
{
    public static T? Alive<T>(T? c) where T : Component => c is { IsDestroyed: false } ? c : null;

    public static SceneObject? Alive(SceneObject? o) => o is { IsDestroyed: false } ? o : null;
}
