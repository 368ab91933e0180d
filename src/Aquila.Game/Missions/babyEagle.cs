namespace Aquila.Game.Missions;

/// <summary>
/// On the eagle: calls the young. Near a young one the call button appears; holding it fills the
/// bar, and past full the young follows and the eagle may go home.
/// </summary>
public class babyEagle : PartnerCall
{
    public babyEagle() : base(0.8f) { }

    public override void Start()
    {
        FemaleAttractionPercentage = 0f;
        FemaleAttractionButton?.SetActive(false);
        FemaleAttractionBar?.SetActive(false);
        SynchUI();
    }

    public override void FoundFemale()
    {
        if (FemaleAttractionButton != null && !FemaleAttractionButton.ActiveSelf) FemaleAttractionButton.SetActive(true);
    }

    public void TestFemaleCapture()
    {
        if (!Fill()) return;
        if (FemaleAttractionPercentage > 1f) fulll();
        SynchUI();
    }

    public void CancelFemaleAttraction() => EmptyBar();

    public override void fulll() => Won();
}
