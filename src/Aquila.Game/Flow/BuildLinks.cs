namespace Aquila.Game;

/// <summary>Defaults of the per-build links; aquila.json and AQUILA_* variables override them.</summary>
public static class BuildLinks
{
    public const string PrivacyPolicy = "https://aquila-game.example.org/privacy";
    public const string StoreAppDetails = "https://store.example.org/app/details?id=";
    public const string ApplicationId = "org.example.aquila";
    public const string DeveloperPage = "https://store.example.org/developer?id=Aquila+Games";
    public const string TimeService = "https://www.example.org/";
    public const string Promoted1 = "https://store.example.org/app/details?id=org.example.falconrun";
    public const string Promoted2 = "https://store.example.org/app/details?id=org.example.owlnight";
    public const string Promoted3 = "https://store.example.org/app/details?id=org.example.hawkhunt";
    /// <summary>No list by default: a build that promotes games sets "promotion.url".</summary>
    public const string PromotionList = "";

    private static string Get(string key, string fallback) => Engine.Current.Config.GetString(key, fallback);

    public static string PrivacyPolicyLink => Get("links.privacyPolicy", PrivacyPolicy);
    public static string AppPage => StorePageOf(OwnAppId);
    /// <summary>This game's own package identifier.</summary>
    public static string OwnAppId => Get("app.id", ApplicationId);
    /// <summary>The store's app-details page of a package identifier.</summary>
    public static string StorePageOf(string appId) => Get("links.storeAppDetails", StoreAppDetails) + appId;
    /// <summary>Where the list of promoted games is fetched from.</summary>
    public static string PromotionListAddress => Get("promotion.url", PromotionList);
    public static string DeveloperPageLink => Get("links.developerPage", DeveloperPage);
    public static string TimeServiceAddress => Get("services.time", TimeService);
    public static string PromotedApp(int n) => n switch
    {
        1 => Get("links.promoted1", Promoted1),
        2 => Get("links.promoted2", Promoted2),
        _ => Get("links.promoted3", Promoted3),
    };
}
