using System.Globalization;

namespace Aquila.Game.Missions;

/// <summary>
/// On the eagle: calls the young. Near a young one the call button appears; holding it fills the
/// bar, and past full the young follows and the eagle may go home.
/// </summary>
public class babyEagle : Behaviour, IPartnerListener
{
    public SceneObject? FemaleAttractionButton, FemaleAttractionBar;
    public float FemaleAttractionPercentage;
    public float FemaleAttractionSpeed = 0.8f;
    public PreyInfo? preinfoo;
    public bool DoneFemaleCapture;
    public SceneObject? Female;
    public HomeSweetHome? Home;
    public UIHandler? GPHandler;

    public override void Start()
    {
        FemaleAttractionPercentage = 0f;
        FemaleAttractionButton?.SetActive(false);
        FemaleAttractionBar?.SetActive(false);
        SynchUI();
    }

    public void FoundFemale()
    {
        if (FemaleAttractionButton != null && !FemaleAttractionButton.ActiveSelf) FemaleAttractionButton.SetActive(true);
    }

    public void SetAttractingFemale(SceneObject f) => Female = f;

    public void StartAttractingFemale()
    {
        Log.Info("Starting Female Attraction ");
        FemaleAttractionBar?.SetActive(true);
    }

    public void TestFemaleCapture()
    {
        if (FemaleAttractionBar == null || !FemaleAttractionBar.ActiveSelf) return;
        Log.Info("Changing Femaling Attraction Percentage " + FemaleAttractionPercentage.ToString(CultureInfo.InvariantCulture));
        FemaleAttractionPercentage += GameTime.DeltaTime * FemaleAttractionSpeed;
        if (FemaleAttractionPercentage > 1f) fulll();
        SynchUI();
    }

    public void CancelFemaleAttraction()
    {
        FemaleAttractionBar?.SetActive(false);
        FemaleAttractionPercentage = 0f;
        SynchUI();
        Log.Info("Done With Female Attraction ");
    }

    public void fulll()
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
