using System.Collections;
using Aquila.Game.Flow;
using Aquila.Platform.Imaging;
using Aquila.Platform.UI;

namespace Aquila.Game.Promotion;

/// <summary>One promoted app's button: its thumbnail from the list's address, and a click that opens its store page.</summary>
public class ItemGame : Behaviour
{
    public Button? btn_Game;
    public GameAttributesServer? myData;
    /// <summary>The button's own image, which shows the thumbnail.</summary>
    public Image? thumbnail;
    /// <summary>Shows and hides the button (opacity and input) in a rotation.</summary>
    public UiGroup? group;

    // Limits of the thumbnail download, set by the manager.
    public float timeoutSeconds = 10f;
    public int maxBytes = 2 * 1024 * 1024;
    public int maxSide = 1024;
    /// <summary>Larger thumbnails are shrunk to this size on the worker thread (they are drawn at about 164 px).</summary>
    public int shownSide = 256;

    /// <summary>The thumbnail arrived and is shown on the image.</summary>
    public bool HasThumbnail;
    /// <summary>The thumbnail could not be had; the button is never shown.</summary>
    public bool Failed;

    public override void Awake()
    {
        if (btn_Game == null) btn_Game = GetComponent<Button>();
        if (thumbnail == null) thumbnail = GetComponent<Image>();
        if (group == null) group = GetComponent<UiGroup>();
        if (btn_Game != null)
        {
            // A copy arrives with its original's listener already bound to it: never twice.
            btn_Game.OnClick.RemoveListener(OnGame);
            btn_Game.OnClick.AddListener(OnGame);
        }
    }

    public void Init(GameAttributesServer data)
    {
        myData = data;
        StartRoutine(Thumbnail(data.thumbnail_url));
    }

    private IEnumerator Thumbnail(string? address)
    {
        string where = PromotionChecks.Quote(address);
        if (!PromotionChecks.IsWebAddress(address))
        {
            Fail($"{where} is not an http or https address");
            yield break;
        }
        var request = WebRequest.Get(address!, TimeSpan.FromSeconds(timeoutSeconds), maxBytes);
        yield return PromotionDownloads.Finished(request, timeoutSeconds);
        if (PromotionDownloads.Failure(request, timeoutSeconds) is { } failure)
        {
            Fail($"{failure} ({where})");
            yield break;
        }
        var job = ImageDecoder.DecodeInBackground(request.Bytes, maxSide, shownSide);
        yield return job;
        if (!job.Succeeded || job.Image is not { } image)
        {
            Fail($"the thumbnail cannot be shown: {job.Error} ({where})");
            yield break;
        }
        var sprite = Sprite.FromPixels(image.Width, image.Height, image.Rgba, "thumbnail " + myData?.bundleId);
        if (thumbnail != null)
        {
            thumbnail.Sprite = sprite;
            thumbnail.PreserveAspect = true;
        }
        HasThumbnail = true;
        InGamePromotion.Instance?.SetBool(true);
        StopAllRoutines();
    }

    private void Fail(string reason)
    {
        Log.Warning("WWW Error: " + reason);
        Failed = true;
        // Counted as done, so the views still show the apps whose thumbnails did arrive.
        InGamePromotion.Instance?.SetBool(false);
    }

    /// <summary>Click: the app's page in the store.</summary>
    public void OnGame()
    {
        if (myData is null || !PromotionChecks.IsPackageId(myData.bundleId))
        {
            Log.Warning($"A promoted app without a usable package identifier ({PromotionChecks.Quote(myData?.bundleId)}) was clicked; no link is opened.");
            return;
        }
        if (SoundController.instance != null) SoundController.instance.ButtonClickPlay();
        App.OpenUrl(BuildLinks.StorePageOf(myData.bundleId!));
    }

    public void Show() { if (group != null) group.SetShown(true); }

    public void Hide() { if (group != null) group.SetShown(false); }

    /// <summary>
    /// Shows the buttons one at a time, each for one wait, and starts over after the last, for as
    /// long as the owner of the routine is active. An empty list ends it.
    /// </summary>
    public static IEnumerator Rotation(List<ItemGame> buttons, WaitForSeconds wait)
    {
        while (buttons.Count > 0)
        {
            for (int b = 0; b < buttons.Count; b++)
            {
                foreach (var g in buttons) if (g != null) g.Hide();
                if (buttons[b] != null) buttons[b].Show();
                yield return wait;
            }
        }
    }
}
