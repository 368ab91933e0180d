namespace Aquila.Platform.Animation;

/// <summary>A component the animation phase advances.</summary>
internal interface IAnimated : ISlotted
{
    void Advance(float dt);
}
