namespace Krellbrook.Game.Services;

/// <summary>The game's store pages and its share title.</summary>
public static class StoreLinks
{
    /// <summary>The title of a shared text.</summary>
    public const string ShareTitle = "Krellbrook";

    /// <summary>The page that a level's "share" and "rate" buttons pass on.</summary>
    public const string LevelStorePage = "https://store.krellbrook.games/app/krellbrook-offroad";

    /// <summary>The page that the menu's "share" and "rate" buttons open.</summary>
    public const string MenuStorePage = "https://store.krellbrook.games/app/krellbrook";

    /// <summary>The developer's page that the menu's "more" button opens.</summary>
    public const string DeveloperPage = "https://store.krellbrook.games/developer/krellbrook-studio";
}
