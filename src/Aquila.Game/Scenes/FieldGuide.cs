using Aquila.Game.Content.Creatures;
using Aquila.Platform.Animation;
using Aquila.Platform.Rendering;
using Aquila.Platform.UI;

namespace Aquila.Game.Scenes;

/// <summary>
/// The field guide: every creature of the bestiary turning on its own spot with its name and
/// whether it is prey or fights back; choosing one shows it large, with buttons that play each
/// of its clips (stand, walk, run, attack, fall over).
/// </summary>
public sealed class FieldGuide : Behaviour
{
    public Camera? cam;
    public Canvas? canvas;
    /// <summary>One spot per creature in bestiary order, and the label that follows it on screen.</summary>
    public List<Transform> spots = new();
    public List<UiRect> labels = new();
    public SceneObject? galleryUi, detailUi;
    public Transform? stage;
    public Text? nameText, roleText, noteText, pageText;
    public Vector3 galleryCamera, galleryLook, stageCamera, stageLook;

    [NonSerialized] public int selected = -1;
    [NonSerialized] public int page;
    [NonSerialized] private SceneObject? shown;
    [NonSerialized] private Animator? shownAnim;

    public override void Start() => ShowAll();

    public override void LateUpdate()
    {
        if (cam == null || canvas == null || selected >= 0) return;
        var size = canvas.Size;
        for (int i = 0; i < spots.Count && i < labels.Count; i++)
        {
            if (!spots[i].SceneObject.ActiveSelf) continue;
            var vp = cam.WorldToViewportPoint(spots[i].Position - new Vector3(0, 0, FieldGuideScene.SpotRadius));
            labels[i].AnchoredPosition = new Vector2(vp.X * size.X, (1f - vp.Y) * size.Y + 4f);
        }
    }

    /// <summary>Back to the gallery of every creature.</summary>
    public void ShowAll()
    {
        selected = -1;
        if (shown != null) Destroy(shown);
        shown = null;
        galleryUi?.SetActive(true);
        detailUi?.SetActive(false);
        Place(galleryCamera, galleryLook);
        ShowPage(page);
    }

    public int PageCount => (spots.Count + FieldGuideScene.PageSize - 1) / FieldGuideScene.PageSize;

    /// <summary>Shows the creatures of gallery page <paramref name="p"/> (wrapping round).</summary>
    public void ShowPage(int p)
    {
        int n = Math.Max(1, PageCount);
        page = ((p % n) + n) % n;
        for (int i = 0; i < spots.Count; i++)
        {
            bool on = i / FieldGuideScene.PageSize == page;
            spots[i].SceneObject.SetActive(on);
            if (i < labels.Count) labels[i].SceneObject.SetActive(on);
        }
        if (pageText != null) pageText.Value = $"{page + 1} / {n}";
    }

    public void NextPage() => ShowPage(page + 1);
    public void PreviousPage() => ShowPage(page - 1);

    /// <summary>Shows creature <paramref name="index"/> of the bestiary large on the stage.</summary>
    public void Select(int index)
    {
        var all = Bestiary.All;
        if (all.Count == 0) return;
        index = ((index % all.Count) + all.Count) % all.Count;
        selected = index;
        var kind = all[index];
        if (shown != null) Destroy(shown);
        shown = FieldGuideScene.Specimen(kind, stage, 4.2f, out shownAnim);
        galleryUi?.SetActive(false);
        detailUi?.SetActive(true);
        page = index / FieldGuideScene.PageSize;
        foreach (var spot in spots) spot.SceneObject.SetActive(false);
        if (nameText != null) nameText.Value = $"{kind.Number}. {kind.Name}";
        if (roleText != null)
        {
            roleText.Value = kind.FightsBack ? "Fights back" : "Prey";
            roleText.Color = kind.FightsBack ? UiTheme.Red : UiTheme.Green;
        }
        if (noteText != null) noteText.Value = kind.Note;
        Place(stageCamera, stageLook);
        Play("Walk");
    }

    public void Next() => Select(selected + 1);
    public void Previous() => Select(selected - 1);

    /// <summary>Plays one of the shown creature's clips: "Idle", "Walk", "Run", "Attack" or "Death".</summary>
    public void Play(string clip)
    {
        if (shownAnim == null || selected < 0) return;
        foreach (var s in CreatureAnimation.States) shownAnim.SetBool(s, s == clip);
        // As in play, a raised model comes down onto its pivot when it falls.
        shownAnim.Transform.LocalPosition = new Vector3(0, clip == "Death" ? 0f : Bestiary.All[selected].Lift, 0);
    }

    private void Place(Vector3 at, Vector3 look)
    {
        if (cam == null) return;
        cam.Transform.Position = at;
        cam.Transform.LookAt(look);
    }
}
