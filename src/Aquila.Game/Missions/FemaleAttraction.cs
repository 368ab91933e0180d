using System.Globalization;
using Aquila.Game.Flow;

namespace Aquila.Game.Missions;

/// <summary>
/// On the eagle: wins the partner over. Found (at the hunt of <see cref="L0"/>), the attraction
/// button appears; holding it fills the love bar, and past full she follows and the eagle may go home.
/// </summary>
public class FemaleAttraction : Behaviour, IPartnerListener
{
    public SceneObject? FemaleAttractionButton, femaleAttractionAngle, FemaleAttractionBar;
    public float FemaleAttractionPercentage;
    public float FemaleAttractionSpeed = 0.5f;
    public SceneObject? AttackButtonHide;
    public PreyInfo? preinfoo;
    public ObjectiveController? objcont;
    public FemaleEagle? femaleeagle;
    public int L0;
    public bool DoneFemaleCapture;
    public SceneObject? Female;
    public HomeSweetHome? Home;
    public UIHandler? GPHandler;

    public override void Start()
    {
        FemaleAttractionPercentage = 0f;
        if (GameConstants.levelNo == 0) AttackButtonHide?.SetActive(false);
        SynchUI();
    }

    public void FoundFemale()
    {
        // Once she is won she is not found again (the completed hunt clears the home flag).
        if (Home == null || Home.CompleteLevelOnHomeCollisionNow || DoneFemaleCapture || L0 != GameConstants.levelNo) return;
        femaleeagle?.femaleEagleCamera?.SetActive(true);
        FemaleAttractionButton?.SetActive(true);
        femaleAttractionAngle?.SetActive(true);
        objcont?.Show(0, false);
        objcont?.Show(1, true);
    }

    public void SetAttractingFemale(SceneObject f) => Female = f;

    public void StartAttractingFemale()
    {
        Log.Info("Starting Female Attraction ");
        FemaleAttractionBar?.SetActive(true);
    }

    /// <summary>Each frame the button is held.</summary>
    public void TestFemaleCapture()
    {
        if (FemaleAttractionBar == null || !FemaleAttractionBar.ActiveSelf) return;
        Log.Info("Changing Femaling Attraction Percentage " + FemaleAttractionPercentage.ToString(CultureInfo.InvariantCulture));
        FemaleAttractionPercentage += GameTime.DeltaTime * FemaleAttractionSpeed;
        femaleeagle?.femaleEagleCamera?.SetActive(false);
        if (FemaleAttractionPercentage > 1f)
        {
            Won();
            objcont?.Show(0, false);
            // She is won: the button has done its work.
            FemaleAttractionButton?.SetActive(false);
            femaleAttractionAngle?.SetActive(false);
        }
        SynchUI();
    }

    public void CancelFemaleAttraction()
    {
        if (objcont != null && objcont.ObjTextArr.Length > 1 && objcont.ObjTextArr[1] is { } text)
        {
            text.SetActive(false);
            Log.Info(text.Name);
        }
        FemaleAttractionBar?.SetActive(false);
        FemaleAttractionPercentage = 0f;
        SynchUI();
        Log.Info("Done With Female Attraction ");
    }

    /// <summary>Won at once (the partner of hunt 4 the moment she is reached).</summary>
    public void fulll() => Won();

    private void Won()
    {
        DoneFemaleCapture = true;
        // Already following: the message (sent every frame while she is in reach) would change nothing.
        if (Female != null && Female.GetComponent<FemaleEagle>() is not { Follower.Enabled: true }) Female.SendMessage("EnableFollowing");
        if (Home != null) Home.CompleteLevelOnHomeCollisionNow = true;
        if (preinfoo != null) preinfoo.check = true;
    }

    public void femaleCamOff() => femaleeagle?.femaleEagleCamera?.SetActive(false);

    public void SynchUI()
    {
        if (FemaleAttractionBar != null) FemaleAttractionBar.Transform.LocalScale = new Vector3(FemaleAttractionPercentage, 1f, 1f);
    }
}
