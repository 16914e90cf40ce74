/*
 * Plays five AR lesson scenes through finding and losing one page each, and checks that the footer
 * asks for a page, stops asking while the page is tracked, and then shows the very same prompt
 * again.
 */
using TofiAR.Platform;

namespace TofiAR.Scenes.Tests;

/// <summary>What every AR lesson scene does alike around its pages.</summary>
public class ArSceneTests
{
    public static TheoryData<string, string> ScenesAndAPage => new()
    {
        { "MenuBerdoaAR", "page_5" },
        { "MenuBerdoaAR_Cover", "page_5" },
        { "MenuHijaiahAR", "page_7" },
        { "MenuHijaiahAR_Cover", "page_7" },
        { "MenuShalatAR", "Shalat_Ruku" },
    };

    [Theory]
    [MemberData(nameof(ScenesAndAPage))]
    public void The_footer_asks_for_a_page_only_while_none_is_in_view(string scene, string page)
    {
        var play = new ScenePlay(scene);
        var footer = play.Get("Canvas_UI/Footer/Footer_Text").GetPart<TextLabel>()!;
        var searching = footer.Text;
        Assert.StartsWith("Arahkan kamera", searching, StringComparison.Ordinal);

        play.Found(page);
        // A frame runs between the report and the reading, so the footer has one frame to react.
        play.Host.Step();
        var tracked = footer.Text;
        Assert.NotEqual(searching, tracked);
        Assert.DoesNotContain("Arahkan kamera", tracked, StringComparison.Ordinal);
        Assert.Contains(footer, play.ReadableLabels());

        play.Lost(page);
        play.Host.Step();
        Assert.Equal(searching, footer.Text);
    }
}
