using Aquila.Game.Flow;

namespace Aquila.Game.Missions;

/// <summary>
/// On the eagle: wins the partner over. Found (at the hunt of <see cref="L0"/>), the attraction
/// button appears; holding it fills the love bar, and past full she follows and the eagle may go home.
/// </summary>
public class FemaleAttraction : PartnerCall
{
    public SceneObject? femaleAttractionAngle;
    public SceneObject? AttackButtonHide;
    public ObjectiveController? objcont;
    public FemaleEagle? femaleeagle;
    public int L0;

    public FemaleAttraction() : base(0.5f) { }

    public override void Start()
    {
        FemaleAttractionPercentage = 0f;
        if (GameConstants.levelNo == 0) AttackButtonHide?.SetActive(false);
        SynchUI();
    }

    public override void FoundFemale()
    {
        // Once she is won she is not found again (the completed hunt clears the home flag).
        if (Home == null || Home.CompleteLevelOnHomeCollisionNow || DoneFemaleCapture || L0 != GameConstants.levelNo) return;
        femaleeagle?.femaleEagleCamera?.SetActive(true);
        FemaleAttractionButton?.SetActive(true);
        femaleAttractionAngle?.SetActive(true);
        objcont?.Show(0, false);
        objcont?.Show(1, true);
    }

    /// <summary>Each frame the button is held.</summary>
    public void TestFemaleCapture()
    {
        if (!Fill()) return;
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
        EmptyBar();
    }

    /// <summary>Won at once (the partner of hunt 4 the moment she is reached).</summary>
    public override void fulll() => Won();

    public void femaleCamOff() => femaleeagle?.femaleEagleCamera?.SetActive(false);
}
