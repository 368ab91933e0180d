using System.Collections;

namespace Aquila.Game.Promotion;

/// <summary>
/// The promotion manager: made once with the game and kept across scene loads, it fetches the list
/// of promoted apps, builds one button per app (leaving this game out), lets each button fetch its
/// thumbnail, and tells the promotion views when every thumbnail has been dealt with. The list and
/// the pictures come from outside, so each download is bounded in time and size, and records that
/// cannot make a safe button are left out with one log line each.
/// </summary>
public class InGamePromotion : Singleton<InGamePromotion>
{
    /// <summary>A view's call, made when every thumbnail is in.</summary>
    public delegate void ref_ItemPromotionGame();

    /// <summary>Address of the list; empty takes the build setting "promotion.url".</summary>
    public string url = "";

    /// <summary>The button template (inactive): an <see cref="ItemGame"/>, a button, an image and a UI group.</summary>
    public SceneObject? item_Game;

    public List<ref_ItemPromotionGame> del_ItemPromotionGame = new();
    public List<ItemGame> ref_games = new();
    /// <summary>One entry per thumbnail that is done: true when it arrived, false when it failed.</summary>
    public List<bool> tocheck = new();
    public List<GameAttributesServer> data = new();
    public bool YesDownloaded;

    // ---- limits on what the server sends ----
    public float requestTimeoutSeconds = 10f;
    public int maxListBytes = 256 * 1024;
    public int maxThumbnailBytes = 2 * 1024 * 1024;
    public int maxThumbnailSide = 1024;
    public int maxApps = 16;

    /// <summary>Seconds each button shows in a rotation.</summary>
    public float rotationSeconds = 3f;

    [NonSerialized] private WaitForSeconds? rotationWait;
    [NonSerialized] private int leftOut;
    [NonSerialized] private Routine? rotation;
    private const int MaxLeftOutLines = 10;

    /// <summary>True once the buttons are built and every thumbnail has arrived or failed.</summary>
    public bool AllThumbnailsDone => YesDownloaded && tocheck.Count >= ref_games.Count;

    public WaitForSeconds RotationWait => rotationWait ??= new WaitForSeconds(rotationSeconds);

    public override void Awake()
    {
        // One manager for the whole run: a copy in a scene loaded later leaves the first in charge.
        if (!ClaimPersistent()) return;
        if (string.IsNullOrWhiteSpace(url)) url = BuildLinks.PromotionListAddress;
        if (item_Game == null) item_Game = PromotionLayout.ItemTemplate(Transform);
    }

    public override void OnEnable()
    {
        if (YesDownloaded) StartRotation();
    }

    /// <summary>One rotation at a time: disabling the behaviour leaves its routine running, so a new start replaces it.</summary>
    private void StartRotation()
    {
        StopRoutine(rotation);
        rotation = StartRoutine(ItemGame.Rotation(ref_games, RotationWait));
    }

    public override void Start() => StartRoutine(Download(url));

    private IEnumerator Download(string address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            Log.Info("No promotion list address is set (promotion.url); nothing is promoted.");
            yield break;
        }
        var request = WebRequest.Get(address, TimeSpan.FromSeconds(requestTimeoutSeconds), maxListBytes);
        yield return PromotionDownloads.Finished(request, requestTimeoutSeconds);
        if (PromotionDownloads.Failure(request, requestTimeoutSeconds) is { } failure)
        {
            // Offline or no server: nothing to promote this run, and nothing waits for it.
            Log.Info($"No promotion list this run: {failure}");
            yield break;
        }
        string body = request.Text;
        Log.Info("#### " + PromotionChecks.Quote(body) + " ####");
        if (body.Trim() == "0")
        {
            Log.Info("Inside IF Condition");
            yield break;
        }
        Log.Info("Else of IF Condition");
        if (!JsonReader.TryReadEach<GameAttributesServer>(body, out var records, out var itemErrors, out string? error))
        {
            Log.Warning($"The promotion list cannot be read ({error}); nothing is promoted.");
            yield break;
        }
        leftOut = 0;
        foreach (string e in itemErrors) LeftOut($"Promotion list {e}; that app is left out.");
        data = records;
        Organise();
    }

    /// <summary>One button per record in list order, without this game's own and without unsafe records.</summary>
    private void Organise()
    {
        string own = BuildLinks.OwnAppId;
        var built = new List<(ItemGame Item, GameAttributesServer Record)>();
        foreach (var record in data)
        {
            if (record.bundleId == own) continue;
            if (PromotionChecks.Problem(record) is { } problem)
            {
                LeftOut($"Promoted app {PromotionChecks.Quote(record.bundleId)} is left out: {problem}.");
                continue;
            }
            if (built.Count >= maxApps)
            {
                Log.Warning($"The promotion list holds more than {maxApps} apps; the rest are left out.");
                break;
            }
            if (item_Game == null)
            {
                Log.Warning("The promotion manager has no button template; nothing is promoted.");
                break;
            }
            var copy = Instantiate(item_Game, Transform);
            copy.Name = record.bundleId!;   // scripts and logs name a button by its app
            copy.SetActive(true);
            if (copy.GetComponent<ItemGame>() is not { } item)
            {
                Log.Warning("The promotion button template has no ItemGame; nothing is promoted.");
                Destroy(copy);
                break;
            }
            item.timeoutSeconds = requestTimeoutSeconds;
            item.maxBytes = maxThumbnailBytes;
            item.maxSide = maxThumbnailSide;
            ref_games.Add(item);
            built.Add((item, record));
        }
        if (leftOut > MaxLeftOutLines) Log.Warning($"{leftOut - MaxLeftOutLines} more records of the promotion list are left out.");
        YesDownloaded = true;
        // Every button exists before the first thumbnail can report, so the count is complete.
        foreach (var (item, record) in built) item.Init(record);
        StartRotation();
    }

    /// <summary>Names a record that is left out; a list full of them fills the log with a few lines only.</summary>
    private void LeftOut(string line)
    {
        if (++leftOut <= MaxLeftOutLines) Log.Warning(line);
    }

    public void SetBool(bool val)
    {
        tocheck.Add(val);
        Validate();
    }

    /// <summary>Tells every view once all thumbnails are done.</summary>
    public void Validate()
    {
        if (!AllThumbnailsDone) return;
        foreach (var call in del_ItemPromotionGame.ToArray())
        {
            if (call.Target is Component c && c == null)
            {
                del_ItemPromotionGame.Remove(call);   // a view of a scene that is gone
                continue;
            }
            try { call(); }
            catch (Exception ex) { Log.Exception(ex, this); }
        }
    }

    public void AdsCallAgain() => Validate();

    /// <summary>A button picked at random among the apps that may show alone and whose thumbnail arrived; null when there is none.</summary>
    public ItemGame? GetItemGame()
    {
        int count = 0;
        foreach (var g in ref_games) if (IsStaticCandidate(g)) count++;
        if (count == 0) return null;
        int pick = RandomRange.Range(0, count);
        foreach (var g in ref_games)
            if (IsStaticCandidate(g) && pick-- == 0) return g;
        return null;
    }

    private static bool IsStaticCandidate(ItemGame g) => g != null && g.HasThumbnail && g.myData is { status: true };

    public List<ItemGame> GetAllGames() => ref_games;
}
