using System.Text.Json;
using TofiAR.Platform;

namespace TofiAR.App.Shell;

/// <summary>The outward links' hosts, the pre-order banner's tag and the app's store identifier, from content/data/links.json.</summary>
public sealed record LinkSettings(string MakerSite, string PublisherSite, string BannerTag, string StoreIdentifier)
{
    public const string File = "data/links.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
    };

    public static LinkSettings Parse(string json)
    {
        var settings = JsonSerializer.Deserialize<LinkSettings>(json, Options) ?? throw new JsonException("the link settings are empty");
        foreach (var (name, value) in new[] { ("makerSite", settings.MakerSite), ("publisherSite", settings.PublisherSite), ("bannerTag", settings.BannerTag), ("storeIdentifier", settings.StoreIdentifier) })
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                throw new JsonException($"the link settings need \"{name}\"");
            }
        }

        return settings;
    }

    /// <summary>The engine's link settings, read from the content folder on first use.</summary>
    public static LinkSettings Of(Engine engine) =>
        engine.GetService<LinkSettings>() ?? engine.AddService(Parse(System.IO.File.ReadAllText(engine.Content.ContentFile(File))));
}
