using System.Collections;
using Aquila.Platform.UI;

namespace Aquila.Game.Promotion;

/// <summary>
/// A place in a menu that shows promoted apps once their thumbnails are in: a static view shows
/// one app picked at random among those allowed to show alone, a dynamic view shows every app in
/// turn. Until then (and for good when nothing came) the view stays hidden and takes no input.
/// </summary>
public class ItemPromotionGame : Behaviour
{
    /// <summary>Index of the child a static view moves behind the others: its app copy, after the view's three own children.</summary>
    public const int StaticCopyIndex = 3;

    private static readonly WaitForSeconds ShowDelay = new(0.1f);

    public PromotionType mode;
    /// <summary>The view's UI group: opacity and input of the whole place.</summary>
    public UiGroup? parent;
    /// <summary>Dynamic view: copies of every app's button.</summary>
    public List<ItemGame> games = new();
    /// <summary>Static view: the copy of the app shown.</summary>
    public ItemGame? game;

    [NonSerialized] private InGamePromotion.ref_ItemPromotionGame? callback;
    [NonSerialized] private bool filled;

    public override void Start()
    {
        var manager = InGamePromotion.Instance;
        if (manager == null) return;
        callback = Init;
        manager.del_ItemPromotionGame.Add(callback);
        // A view that opens after the manager told the others still shows the apps.
        if (manager.AllThumbnailsDone) Init();
    }

    public override void OnDestroy()
    {
        if (callback != null && InGamePromotion.HasInstance) InGamePromotion.Instance?.del_ItemPromotionGame.Remove(callback);
    }

    /// <summary>Fills the view from the manager's buttons (once; later calls change nothing).</summary>
    public void Init()
    {
        if (filled || !IsActiveAndEnabled) return;
        var manager = InGamePromotion.Instance;
        if (manager == null) return;
        if (mode == PromotionType.Static)
        {
            StartRoutine(StaticRoutine(manager));
            return;
        }
        foreach (var b in manager.ref_games)
        {
            if (b == null || !b.HasThumbnail) continue;
            games.Add(CopyOf(b));
        }
        if (games.Count == 0) return;
        filled = true;
        ShowPlace();
        StartRoutine(ItemGame.Rotation(games, manager.RotationWait));
    }

    private IEnumerator StaticRoutine(InGamePromotion manager)
    {
        var pick = manager.GetItemGame();
        if (pick == null) yield break;     // no app may show alone: the place stays hidden
        filled = true;
        game = CopyOf(pick);
        if (Transform.ChildCount > StaticCopyIndex) Transform.GetChild(StaticCopyIndex).SetAsFirstSibling();
        yield return ShowDelay;
        ShowPlace();
        game.Show();
    }

    private ItemGame CopyOf(ItemGame original)
    {
        var copy = Instantiate(original.SceneObject, Transform).GetComponent<ItemGame>()!;
        copy.myData = original.myData;
        return copy;
    }

    private void ShowPlace() { if (parent != null) parent.SetShown(true); }

    /// <summary>Closes the view: hidden, and its buttons no longer take clicks.</summary>
    public void OnExit() { if (parent != null) parent.SetShown(false); }
}
