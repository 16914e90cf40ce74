using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>Behind the link buttons: hands the maker's, the publisher's, the store and the pre-order links to the system.</summary>
public class LinkButton : Script
{
    public void ButtonLinkYomeka() => Open(Links.MakerSite);

    public void ButtonLinkLarisa() => Open(Links.PublisherSite);

    public void ButtonLinkNilaiKami() => Open("market://details?id=" + Links.StoreIdentifier);

    public void ButtonLinkDisini() =>
        Open($"{Links.PublisherSite.TrimEnd('/')}/preorder-tofi-tofira/?utm_source=Application&utm_medium={Links.BannerTag}&utm_campaign=Click&utm_term=di%20sini");

    private LinkSettings Links => LinkSettings.Of(Engine);

    private void Open(string link) => Engine.Application.OpenUrl(link);
}
