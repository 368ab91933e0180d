using System.Globalization;

namespace Aquila.Game.Missions;

/// <summary>
/// What winning the partner and calling the young share: a button held to fill a bar, and past
/// full the one called follows the eagle and the eagle may go home.
/// </summary>
public abstract class PartnerCall : Behaviour, IPartnerListener
{
    public SceneObject? FemaleAttractionButton, FemaleAttractionBar;
    public float FemaleAttractionPercentage;
    public float FemaleAttractionSpeed;
    public PreyInfo? preinfoo;
    public bool DoneFemaleCapture;
    public SceneObject? Female;
    public HomeSweetHome? Home;
    public UIHandler? GPHandler;

    protected PartnerCall(float speed) => FemaleAttractionSpeed = speed;

    public abstract void FoundFemale();
    public abstract void fulll();

    public void SetAttractingFemale(SceneObject f) => Female = f;

    public void StartAttractingFemale()
    {
        Log.Info("Starting Female Attraction ");
        FemaleAttractionBar?.SetActive(true);
    }

    /// <summary>Each frame the button is held: fills the bar while it shows; true once past full.</summary>
    protected bool Fill()
    {
        if (FemaleAttractionBar == null || !FemaleAttractionBar.ActiveSelf) return false;
        Log.Info("Changing Femaling Attraction Percentage " + FemaleAttractionPercentage.ToString(CultureInfo.InvariantCulture));
        FemaleAttractionPercentage += GameTime.DeltaTime * FemaleAttractionSpeed;
        return true;
    }

    /// <summary>The button let go: the bar hides and empties.</summary>
    protected void EmptyBar()
    {
        FemaleAttractionBar?.SetActive(false);
        FemaleAttractionPercentage = 0f;
        SynchUI();
        Log.Info("Done With Female Attraction ");
    }

    /// <summary>Won: the one called follows, and reaching home completes the hunt.</summary>
    protected void Won()
    {
        DoneFemaleCapture = true;
        // Already following: the message (sent every frame while she is in reach) would change nothing.
        if (Female != null && Female.GetComponent<FemaleEagle>() is not { Follower.Enabled: true }) Female.SendMessage("EnableFollowing");
        if (Home != null) Home.CompleteLevelOnHomeCollisionNow = true;
        if (preinfoo != null) preinfoo.check = true;
    }

    public void SynchUI()
    {
        if (FemaleAttractionBar != null) FemaleAttractionBar.Transform.LocalScale = new Vector3(FemaleAttractionPercentage, 1f, 1f);
    }
}
