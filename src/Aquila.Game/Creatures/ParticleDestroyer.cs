using System.Collections;

namespace Aquila.Game.Creatures;

/// <summary>Removes its own scene object 3 s after it starts (hit bursts and other short effects).</summary>
public class ParticleDestroyer : Behaviour
{
    public override void Start() => StartRoutine(Remove());

    private IEnumerator Remove()
    {
        yield return new WaitForSeconds(3f);
        Destroy(SceneObject);
    }
}
