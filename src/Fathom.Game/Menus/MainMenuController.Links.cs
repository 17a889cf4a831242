/*
 * Opens the menu's outside links. Each button method passes one link key to OpenLink, which looks
 * its address up in the settings and gives it to the host's URL service only if IsAllowed accepts
 * it; a refusal or a failed open is logged and nothing is thrown here.
 */
using Fathom.Game.Services;

namespace Fathom.Game.Menus;

public sealed partial class MainMenuController
{
    public void BrindlecoveWebsite() => OpenLink(LinkAddresses.Website);
    public void FacebookPage() => OpenLink(LinkAddresses.SocialPage);
    public void InstaPage() => OpenLink(LinkAddresses.PhotoPage);
    public void MailPage() => OpenLink(LinkAddresses.Mail);
    public void TwitterPage() => OpenLink(LinkAddresses.NewsPage);
    public void YTPage() => OpenLink(LinkAddresses.VideoChannel);

    private void OpenLink(LinkAddresses.Link link)
    {
        string address = LinkAddresses.Get(Host.Services.Settings, link);
        if (!LinkAddresses.IsAllowed(address))
        {
            Host.Log.Warn($"Link setting {link.Key} is not an http, https or mailto address; not opened: {address}");
            return;
        }
        if (!Host.Services.Urls.Open(address)) Host.Log.Warn($"Could not open {address}.");
    }
}
