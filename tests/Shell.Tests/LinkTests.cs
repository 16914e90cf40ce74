/*
 * Checks the links the app hands to the system and the parental gate in front of them. LinkButton
 * builds its links from the LinkSettings service, and ParentalGate holds the name of one of its
 * operations until the right product is typed. The tests replace the link opener or read
 * OpenedLinks, so what would have been opened can be compared exactly.
 */
namespace TofiAR.Shell.Tests;

public class LinkTests
{
    private static readonly LinkSettings Settings = new("https://maker.test", "https://publisher.test/", "Banner_Test", "org.test.app");

    private static (World World, LinkButton Links) WithLinks()
    {
        var world = new World();
        // The settings are registered before the button is added, so they are there whenever it
        // needs them.
        world.Engine.AddService(Settings);
        var links = world.Engine.CreateObject("Links").AddPart(new LinkButton());
        return (world, links);
    }

    [Theory]
    [InlineData(nameof(LinkButton.ButtonLinkYomeka), "https://maker.test")]
    [InlineData(nameof(LinkButton.ButtonLinkLarisa), "https://publisher.test/")]
    [InlineData(nameof(LinkButton.ButtonLinkNilaiKami), "market://details?id=org.test.app")]
    [InlineData(nameof(LinkButton.ButtonLinkDisini), "https://publisher.test/preorder-tofi-tofira/?utm_source=Application&utm_medium=Banner_Test&utm_campaign=Click&utm_term=di%20sini")]
    public void Each_link_operation_hands_its_exact_link_to_the_system(string operation, string link)
    {
        var (world, links) = WithLinks();
        var opened = new List<string>();
        world.Engine.Application.LinkOpener = opened.Add;
        // Calls the operation by name, the same form in which the gate's Ask receives it; nameof
        // in the test data keeps the names tied to real methods.
        typeof(LinkButton).GetMethod(operation)!.Invoke(links, null);
        Assert.Equal([link], opened);
    }

    [Fact]
    public void The_committed_link_settings_have_every_value()
    {
        var settings = LinkSettings.Parse(File.ReadAllText(Repository.Content.ContentFile(LinkSettings.File)));
        Assert.StartsWith("https://", settings.MakerSite, StringComparison.Ordinal);
        Assert.StartsWith("https://", settings.PublisherSite, StringComparison.Ordinal);
        // The tag becomes the utm_medium value in the preorder link's query, where a raw space is
        // not allowed.
        Assert.DoesNotContain(' ', settings.BannerTag);
        Assert.Matches("^[a-z][a-z0-9_]*(\\.[a-z][a-z0-9_]*)+$", settings.StoreIdentifier);
        Assert.Throws<System.Text.Json.JsonException>(() => LinkSettings.Parse("""{ "makerSite": "https://a" }"""));
    }

    private static (World World, ParentalGate Gate) WithGate(int seed)
    {
        var (world, links) = WithLinks();
        var panel = world.Engine.CreateObject("Panel_Gate");
        var gate = world.Engine.CreateObject("Gate").AddPart(new ParentalGate
        {
            Panel_Gate = panel,
            Text_Pertanyaan = panel.AddChild("Pertanyaan").AddPart(new TextLabel()),
            Text_Jawaban = panel.AddChild("Jawaban").AddPart(new TextLabel()),
            Target = links,
            Seed = seed,
        });
        return (world, gate);
    }

    /// <summary>
    /// Presses the digits from left to right, as on the pad: 42 gives Tekan(4) and then Tekan(2),
    /// with digit - '0' turning the character into its value.
    /// </summary>
    private static void Type(ParentalGate gate, int number)
    {
        foreach (var digit in number.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            gate.Tekan(digit - '0');
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_gate_asks_a_multiplication_in_words_and_only_the_right_product_opens_the_link(int seed)
    {
        var (world, gate) = WithGate(seed);
        var opened = world.Engine.Application.OpenedLinks;
        Assert.True(World.Hidden(gate.Panel_Gate!));

        gate.Ask(nameof(LinkButton.ButtonLinkDisini));
        Assert.True(World.Shown(gate.Panel_Gate!));
        Assert.DoesNotMatch("[0-9]", gate.Text_Pertanyaan!.Text);
        Assert.Matches(" (tiga|empat|lima|enam|tujuh|delapan|sembilan) kali (tiga|empat|lima|enam|tujuh|delapan|sembilan)\\?", gate.Text_Pertanyaan.Text);
        // Both factors run from 3 to 9, so the product lies between 3 x 3 and 9 x 9.
        Assert.InRange(gate.Answer, 9, 81);

        // One more than the answer is at most 82, so the wrong number still fits the pad's two
        // digits. A wrong answer closes the gate without a second try.
        Type(gate, gate.Answer + 1);
        gate.Kirim();
        Assert.True(World.Hidden(gate.Panel_Gate!));
        Assert.Empty(opened);

        gate.Ask(nameof(LinkButton.ButtonLinkNilaiKami));
        Assert.Equal("_ _", gate.Text_Jawaban!.Text);
        // The 9 must be gone after Hapus: left in place, an answer of 42 would be entered as 94.
        gate.Tekan(9);
        gate.Hapus();
        Type(gate, gate.Answer);
        Assert.Equal(gate.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture), gate.Text_Jawaban.Text);
        gate.Kirim();
        Assert.Equal(["market://details?id=org.test.app"], opened);
        Assert.False(gate.IsOpen);
    }

    [Fact]
    public void The_pad_takes_two_digits_at_most_and_nothing_once_the_gate_is_closed()
    {
        var (world, gate) = WithGate(7);
        gate.Ask(nameof(LinkButton.ButtonLinkYomeka));
        Type(gate, gate.Answer);
        // After a two-digit answer this press is ignored; after the answer 9 it fills the second
        // place. The length is 2 either way.
        gate.Tekan(1);
        Assert.Equal(2, gate.Text_Jawaban!.Text.Length);
        gate.Close();
        // The right answer is typed again after Close, so only the closed gate can be what keeps
        // the link from opening.
        Type(gate, gate.Answer);
        gate.Kirim();
        Assert.Empty(world.Engine.Application.OpenedLinks);
    }
}
