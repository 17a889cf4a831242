using Fathom.Host.Storage;

namespace Fathom.Game.Services;

/// <summary>The six addresses the menu's link buttons open: settings with defaults, http, https or mailto only.</summary>
public static class LinkAddresses
{
    public sealed record Link(string Key, string Default);

    // The studio's own pages until a release build sets its real accounts in the settings file.
    public static readonly Link Website = new("links.website", "https://fathom-game.example/");
    public static readonly Link Facebook = new("links.facebook", "https://fathom-game.example/facebook");
    public static readonly Link Instagram = new("links.instagram", "https://fathom-game.example/instagram");
    public static readonly Link Mail = new("links.mail", "mailto:hello@fathom-game.example");
    public static readonly Link Twitter = new("links.twitter", "https://fathom-game.example/twitter");
    public static readonly Link YouTube = new("links.youtube", "https://fathom-game.example/youtube");

    public static readonly Link[] All = [Website, Facebook, Instagram, Mail, Twitter, YouTube];

    public static string Get(GameSettings settings, Link link) => settings.GetString(link.Key, link.Default) ?? link.Default;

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
