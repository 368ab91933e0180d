namespace Aquila.Game.Content;

/// <summary>Marks a part of the eagle model with its colour group.</summary>
public sealed class EaglePart : Component
{
    public EaglePartGroup Group;
}
