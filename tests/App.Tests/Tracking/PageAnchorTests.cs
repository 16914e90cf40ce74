/*
 * Checks that an object carrying PageAnchor takes the pose of the image target found last, follows
 * it as it moves, and keeps its pose once that target is lost. The test is one sequence, so each
 * stage depends on the finds and losses before it, and Host.Step runs before each pose is
 * compared.
 */
using System.Numerics;
using TofiAR.App.Tests.Fixtures;
using TofiAR.App.Tracking;
using TofiAR.Platform;

namespace TofiAR.App.Tests.Tracking;

public class PageAnchorTests
{
    [Fact]
    public void The_model_stands_on_the_page_found_last_and_stays_there_when_it_is_lost()
    {
        var scene = new LessonScene();
        var a = scene.AddPage("page_2", new ImageTargetBehaviour());
        var b = scene.AddPage("page_3", new ImageTargetBehaviour());
        a.Transform.LocalPosition = new Vector3(0.1f, 0, 0.5f);
        b.Transform.LocalPosition = new Vector3(-0.2f, 0.05f, 0.4f);
        b.Transform.LocalRotation = Platform.Transform.Euler(0, 30, 0);
        var model = scene.Engine.CreateObject("MODEL_3D");
        model.AddPart(new PageAnchor());
        scene.Begin();

        scene.Find(a);
        scene.Host.Step();
        Assert.Equal(a.Transform.Position, model.Transform.Position);

        scene.Find(b);
        scene.Lose(a);
        // Moving b after it was found shows that the model follows the page instead of copying its
        // pose once.
        b.Transform.LocalPosition += new Vector3(0.01f, 0, 0);
        scene.Host.Step();
        Assert.Equal(b.Transform.Position, model.Transform.Position);
        Assert.Equal(b.Transform.Rotation, model.Transform.Rotation);

        scene.Lose(b);
        var last = model.Transform.Position;
        scene.Host.Step();
        Assert.Equal(last, model.Transform.Position);

        var late = scene.AddPage("runtime_target", new ImageTargetBehaviour());
        // A target added after Begin must still reach the tracker when it is found.
        scene.Find(late);
        Assert.Same(late.GetPart<ImageTargetBase>(), scene.Engine.Tracker.LastFound);
    }
}
