namespace TofiAR.Shell.Tests;

public class LinkTests
{
    private static readonly LinkSettings Settings = new("https://maker.test", "https://publisher.test/", "Banner_Test", "org.test.app");

    private static (World World, LinkButton Links) WithLinks()
    {
        var world = new World();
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
        typeof(LinkButton).GetMethod(operation)!.Invoke(links, null);
        Assert.Equal([link], opened);
    }

    [Fact]
    public void The_committed_link_settings_have_every_value()
    {
        var settings = LinkSettings.Parse(File.ReadAllText(ContentPaths.ContentFile(LinkSettings.File)));
        Assert.StartsWith("https://", settings.MakerSite, StringComparison.Ordinal);
        Assert.StartsWith("https://", settings.PublisherSite, StringComparison.Ordinal);
        Assert.DoesNotContain(' ', settings.BannerTag);
        Assert.Matches("^[a-z][a-z0-9_]*(\\.[a-z][a-z0-9_]*)+$", settings.StoreIdentifier);
        Assert.Throws<System.Text.Json.JsonException>(() => LinkSettings.Parse("""{ "makerSite": "https://a" }"""));
    }

    private static (World World, ParentalGate Gate, List<TextLabel> Choices) WithGate(int seed)
    {
        var (world, links) = WithLinks();
        var panel = world.Engine.CreateObject("Panel_Gate");
        var question = panel.AddChild("Question").AddPart(new TextLabel());
        var choices = Enumerable.Range(0, 4).Select(i => panel.AddChild($"Choice_{i}").AddPart(new TextLabel())).ToList();
        var gate = world.Engine.CreateObject("Gate").AddPart(new ParentalGate
        {
            Panel_Gate = panel,
            Text_Pertanyaan = question,
            Pilihan = choices,
            Target = links,
            Seed = seed,
        });
        return (world, gate, choices);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_gate_asks_a_multiplication_in_words_and_only_the_right_answer_opens_the_link(int seed)
    {
        var (world, gate, choices) = WithGate(seed);
        var opened = world.Engine.Application.OpenedLinks;
        Assert.True(World.Hidden(gate.Panel_Gate!));

        gate.Ask(nameof(LinkButton.ButtonLinkDisini));
        Assert.True(World.Shown(gate.Panel_Gate!));
        Assert.DoesNotMatch("[0-9]", gate.Text_Pertanyaan!.Text);
        Assert.Contains(" kali ", gate.Text_Pertanyaan.Text, StringComparison.Ordinal);
        var product = (gate.Factor1 * gate.Factor2).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Single(choices, c => c.Text == product);
        Assert.Equal(4, choices.Select(c => c.Text).Distinct().Count());

        gate.Choose((gate.RightChoice + 1) % choices.Count);
        Assert.True(World.Hidden(gate.Panel_Gate!));
        Assert.Empty(opened);

        gate.Ask(nameof(LinkButton.ButtonLinkNilaiKami));
        gate.Choose(gate.RightChoice);
        Assert.Equal(["market://details?id=org.test.app"], opened);
        Assert.False(gate.IsOpen);
    }

    [Fact]
    public void An_answer_after_the_gate_was_closed_opens_nothing()
    {
        var (world, gate, _) = WithGate(7);
        gate.Ask(nameof(LinkButton.ButtonLinkYomeka));
        var right = gate.RightChoice;
        gate.Close();
        gate.Choose(right);
        Assert.Empty(world.Engine.Application.OpenedLinks);
    }
}
