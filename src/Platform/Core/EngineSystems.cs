/*
 * Builds a fresh set of built-in systems for the engine passed in and registers each with it as a
 * service, keeping no state here.
 */
namespace TofiAR.Platform;

/// <summary>The systems every engine runs, each a service hooked into its frame phase.</summary>
internal static class EngineSystems
{
    public static void Install(Engine engine)
    {
        // Each system is constructed after those above it are added, so reordering changes which
        // of them a constructor could already find on the engine.
        engine.AddService(new CameraSystem());
        engine.AddService(new PhysicsSystem(engine));
        engine.AddService(new UiSystem(engine));
        engine.AddService(new Gui(engine));
        engine.AddService(new PointerRouter(engine));
        engine.AddService(new TouchGestures(engine));
        engine.AddService(new AnimationSystem(engine));
        engine.AddService(new AudioSystem(engine));
        engine.AddService(new ParticleSystem(engine));
        engine.AddService(new RendererList());
    }
}
