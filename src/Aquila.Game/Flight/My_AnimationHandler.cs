namespace Aquila.Game.Flight;

/// <summary>Drives the arcade eagle's animation flags.</summary>
public class My_AnimationHandler : Behaviour
{
    public static bool isDeathTrue;

    public void Death_Animation() { }
}
