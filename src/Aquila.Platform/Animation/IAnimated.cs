namespace Aquila.Platform.Animation;

/// <summary>A component the animation phase advances.</summary>
internal interface IAnimated
{
    int AnimationSlot { get; set; }
    void Advance(float dt);
}
