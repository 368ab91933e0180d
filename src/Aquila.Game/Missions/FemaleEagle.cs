using Aquila.Game.Flow;

namespace Aquila.Game.Missions;

/// <summary>
/// On the partner (or a young one): while the eagle is within <see cref="MinAppealableDistance"/>
/// it tells the eagle so every frame, and at the hunt of <see cref="L5"/> it is won at once.
/// </summary>
public class FemaleEagle : Behaviour
{
    public float Distance;
    public SceneObject? Player;
    public float MinAppealableDistance = 10f;
    public ObjectFollower? Follower;
    public FemaleAttraction? femaleattraction;
    public SceneObject? femaleEagleCamera;
    public int L5 = 4;

    /// <summary>The eagle's receivers of the messages, found once.</summary>
    [NonSerialized] private IPartnerListener[] listeners = [];

    public override void Start()
    {
        Player = SceneObject.FindWithTag("Player");
        if (Player != null) listeners = Player.GetComponents<IPartnerListener>();
        femaleEagleCamera?.SetActive(false);
        if (Follower != null) Follower.Enabled = false;
    }

    public override void Update()
    {
        if (Player == null || Player.IsDestroyed) return;
        Distance = Vector3.Distance(Transform.Position, Player.Transform.Position);
        if (Distance >= MinAppealableDistance) return;
        if (listeners.Length == 0)
        {
            // Nothing on the eagle knows these operations: the messages say so in the log.
            Player.SendMessage("FoundFemale");
            Player.SendMessage("SetAttractingFemale", SceneObject);
            if (L5 == GameConstants.levelNo) Player.SendMessage("fulll");
            return;
        }
        if (!Player.ActiveInHierarchy) return;
        bool won = L5 == GameConstants.levelNo;
        foreach (var l in listeners) if (l is Behaviour { IsDestroyed: false }) l.FoundFemale();
        foreach (var l in listeners) if (l is Behaviour { IsDestroyed: false }) l.SetAttractingFemale(SceneObject);
        if (won) foreach (var l in listeners) if (l is Behaviour { IsDestroyed: false }) l.fulll();
    }

    public void EnableFollowing()
    {
        if (Follower != null) Follower.Enabled = true;
    }

    public void calcal() => femaleattraction?.fulll();
}
