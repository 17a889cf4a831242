using Fathom.Host.Storage;

namespace Fathom.Game.Services;

/// <summary>The six addresses the menu's link buttons open: settings with defaults, http, https or mailto only.</summary>
public static class LinkAddresses
{
    /// <param name="EarlierKey">The key earlier versions wrote the address under; still read when the new one is absent.</param>
    public sealed record Link(string Key, string Default, string? EarlierKey = null);

    // The studio's own pages until a release build sets its real accounts in the settings file.
    public static readonly Link Website = new("links.website", "https://fathom-game.example/");
    public static readonly Link SocialPage = new("links.social", "https://fathom-game.example/social", "links.facebook");
    public static readonly Link PhotoPage = new("links.photos", "https://fathom-game.example/photos", "links.instagram");
    public static readonly Link Mail = new("links.mail", "mailto:hello@fathom-game.example");
    public static readonly Link NewsPage = new("links.news", "https://fathom-game.example/news", "links.twitter");
    public static readonly Link VideoChannel = new("links.videos", "https://fathom-game.example/videos", "links.youtube");

    public static readonly Link[] All = [Website, SocialPage, PhotoPage, Mail, NewsPage, VideoChannel];

    public static string Get(GameSettings settings, Link link)
    {
        if (settings.GetString(link.Key, null) is { } address) return address;
        if (link.EarlierKey is { } earlier && settings.GetString(earlier, null) is { } kept) return kept;
        return link.Default;
    }

    /// <summary>Only absolute http and https addresses with a host, and mailto addresses, may be handed to the desktop.</summary>
    public static bool IsAllowed(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Length > 2048) return false;
        foreach (char c in address)
            if (char.IsControl(c) || c == ' ') return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme == Uri.UriSchemeMailto) return address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) && address.Length > 7;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
    }
}
