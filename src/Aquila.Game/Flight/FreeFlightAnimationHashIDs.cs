/*
 * Turns the names of animator parameters and states into integer hashes as each instance is
 * created, so that callers can address the animator by number. The strings have to match the
 * animator's own names exactly, because a misspelt name still yields a hash, only one that matches
 * nothing. The exception type below passes its arguments straight on to the base class.
 */
using Aquila.Platform.Animation;

namespace Aquila.Game.Flight;

/// <summary>Identifiers of the flight animation parameters and states, computed once from their names.</summary>
public class FreeFlightAnimationHashIDs
{
    public int speedFloat = Animator.StringToHash("Speed");
    public int angularSpeedFloat = Animator.StringToHash("AngularSpeed");
    public int flyingBool = Animator.StringToHash("Flying");
    /// <summary>
    /// State hashes use the full path, layer name first; the short names hashed around them address
    /// parameters.
    /// </summary>
    public int glidingState = Animator.StringToHash("Base Layer.Gliding");
    public int flappingTrigger = Animator.StringToHash("Flapping");
    public int flappingState = Animator.StringToHash("Base Layer.Flapping");
    public int flaringState = Animator.StringToHash("Base Layer.Flaring");
    public int flaringBool = Animator.StringToHash("Flaring");
    public int divingBool = Animator.StringToHash("Diving");
    public int dyingTrigger = Animator.StringToHash("Dying");
    public int walkingBool = Animator.StringToHash("Walking");
    public int AttackBool = Animator.StringToHash("Attack");
}

/// <summary>Raised when the eagle has no animation state machine among its children.</summary>
public class AnimatorNotPresentException : Exception
{
    public AnimatorNotPresentException() { }
    public AnimatorNotPresentException(string message) : base(message) { }
    public AnimatorNotPresentException(string message, Exception inner) : base(message, inner) { }
}
