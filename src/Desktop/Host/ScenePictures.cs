using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// Reads the pictures a scene shows (its renderers', raw images' and effects' textures) into the
/// content library while the scene is built on the loading thread: decoding a page-sized PNG takes
/// tens of milliseconds, which the scene's first frame would otherwise spend.
/// </summary>
internal static class ScenePictures
{
    public static void Read(Scene scene, ContentLibrary assets)
    {
        foreach (var name in Names(scene.Roots, assets))
        {
            assets.Texture(name);
        }
    }

    /// <summary>The pictures the objects under these roots name, hidden ones too.</summary>
    public static HashSet<string> Names(IEnumerable<SceneObject> roots, ContentLibrary assets)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var root in roots)
        {
            foreach (var o in root.SelfAndDescendants())
            {
                foreach (var part in o.Parts)
                {
                    var name = part switch
                    {
                        Renderer r => r.Texture,
                        RawImage image => image.Texture,
                        ParticleEffect { Effect.Length: > 0 } effect => assets.Effect(effect.Effect)?.Texture,
                        _ => null,
                    };
                    if (!string.IsNullOrEmpty(name))
                    {
                        names.Add(name);
                    }
                }
            }
        }

        return names;
    }
}
