using System.Collections;
using Aquila.Game.Flow;
using Aquila.Platform.Audio;
using Aquila.Platform.Physics;

namespace Aquila.Game.Flight;

/// <summary>
/// On a catching object: a caught "Fishes" object is removed with a splash of blood and a sound,
/// and two new fish come back at that spot 20 s later. From the tenth catch the catcher grows.
/// The sound respects the player's sound switch.
/// </summary>
public class fishdestroy : Behaviour
{
    public SceneObject? blood;
    public SceneObject? fish, bluefish;
    public int catches;

    [NonSerialized] private Vector3 lastCatch;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Fishes")) return;
        if (Constant.IsSoundOn()) SceneObject.Find("2DController")?.GetComponent<AudioSource>()?.Play();
        StartRoutine(Blood());
        lastCatch = other.Transform.Position;
        Destroy(other.SceneObject);
        StartRoutine(Respawn(lastCatch));
        catches++;
        if (catches >= 10) Transform.LocalScale = new Vector3(1.2f);
    }

    private IEnumerator Blood()
    {
        blood?.SetActive(true);
        yield return new WaitForSeconds(3f);
        blood?.SetActive(false);
    }

    private IEnumerator Respawn(Vector3 at)
    {
        yield return new WaitForSeconds(20f);
        if (fish != null) Instantiate(fish, at, Quaternion.Identity);
        if (bluefish != null) Instantiate(bluefish, at, Quaternion.Identity);
    }

    public void OK() { }
}
