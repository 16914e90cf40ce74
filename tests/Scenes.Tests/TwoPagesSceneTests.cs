using System.Numerics;
using TofiAR.App.Lessons.Letters;

namespace TofiAR.Scenes.Tests;

/// <summary>The book held open: two pages tracked at once in the real scenes.</summary>
public class TwoPagesSceneTests
{
    private static readonly Vector3 Left = new(-0.11f, 0, 0.45f);
    private static readonly Vector3 Right = new(0.11f, 0.01f, 0.45f);

    [Fact]
    public void Each_letter_page_of_an_open_book_has_its_own_characters_and_the_caption_follows_the_page_found_last()
    {
        var play = new ScenePlay("MenuHijaiahAR");
        var (left, right) = (play.Get("page_3/Model3D"), play.Get("page_4/Model3D"));
        string Teks(string page) => play.Get(page).GetPart<PageCaption>()!.Teks;

        play.Found("page_3", Left);
        play.Found("page_4", Right);
        play.RunFor(1.0);
        Assert.True(ScenePlay.Shown(left));
        Assert.True(ScenePlay.Shown(right));
        Assert.Equal(Left, left.Transform.Position);
        Assert.Equal(Right, right.Transform.Position);
        Assert.Contains("Show_Model3D_Small", play.StatesOf("Model3D"));
        Assert.True(play.CaptionShows(Teks("page_4")), play.Caption.Text);

        // The book turns away from one page: its characters go, the other page's stay, and the hint is back
        // although a page is still in view.
        play.Lost("page_4");
        play.Host.Step();
        Assert.True(ScenePlay.Hidden(right));
        Assert.True(ScenePlay.Shown(left));
        Assert.True(play.CaptionShows(Teks("page_3")), play.Caption.Text);
        Assert.True(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Hud_Scan"));

        play.Found("page_4", Right);
        Assert.False(play.Anim("Canvas_UI/Image_Hud_Scan").GetBool("Hud_Scan"));
    }

    [Fact]
    public void The_prayer_models_stand_on_the_page_of_an_open_book_found_last()
    {
        var play = new ScenePlay("MenuBerdoaAR");
        var model = play.Get("MODEL_3D");
        play.Found("page_2", Left);
        play.Host.Step();
        var onLeft = model.Transform.Position;

        play.Found("page_3", Right);
        play.Host.Step();
        Assert.Equal(Right.X - Left.X, model.Transform.Position.X - onLeft.X, 3);

        // The page found last goes: the models move back to the page still in view.
        play.Lost("page_3");
        play.Host.Step();
        Assert.Equal(onLeft, model.Transform.Position);
        Assert.True(play.Page("page_2").IsTracked);
    }

    [Theory]
    [InlineData("MenuHijaiahAR", "page_1")]
    [InlineData("MenuHijaiahAR_Cover", "page_1")]
    public void The_cover_character_stays_on_the_cover_when_the_facing_page_is_found_after_it(string scene, string facing)
    {
        // Both pages of the open spread are found in one frame, the cover first: the cover's Tofi
        // must not walk over to stand beside the facing page's own two characters.
        var play = new ScenePlay(scene);
        var cover = play.Get("MODEL_3D");
        play.Found("Cover", Left);
        play.Found(facing, Right);
        play.RunFor(0.5);
        Assert.Equal(Left, cover.Transform.Position);
        Assert.Equal(Right, play.Get($"{facing}/Model3D").Transform.Position);
        Assert.Equal(facing, play.Engine.Tracker.LastFound?.Object.Name);
    }

    [Fact]
    public void The_prayer_models_stay_on_the_prayer_page_when_the_cover_beside_it_is_found()
    {
        var play = new ScenePlay("MenuBerdoaAR");
        var model = play.Get("MODEL_3D");
        play.Found("page_1", Right);
        play.Found("Cover", Left);
        play.RunFor(0.5);
        Assert.Equal(Right, model.Transform.Position);
        Assert.Equal(Left, play.Get("Cover/MODEL_3D").Transform.Position);
    }
}
