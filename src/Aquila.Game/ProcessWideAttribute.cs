namespace Aquila.Game;

/// <summary>
/// Marks a class-wide field that the game's reset leaves alone on purpose: a cache of generated
/// content (meshes, a warm-up) that is the same for every game in the process. Every other mutable
/// class-wide field of the game is put back by <see cref="AquilaGame.ResetStatics"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ProcessWideAttribute : Attribute
{
}
