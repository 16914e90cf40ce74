namespace TofiAR.Platform;

/// <summary>Draws its object's mesh; a disabled renderer draws nothing.</summary>
public class Renderer : Part
{
    /// <summary>The mesh asset's name, as the content folder knows it.</summary>
    public string Mesh = "";

    public Color Tint = Color.White;

    /// <summary>A texture asset drawn on the mesh, if any.</summary>
    public string Texture = "";

    /// <summary>A mesh held directly (generated or loaded by code); wins over <see cref="Mesh"/>.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>A picture held directly (a capture, a video frame); wins over <see cref="Texture"/>.</summary>
    public Image? SharedTexture { get; set; }

    /// <summary>The mesh drawn: the one held, else the named asset; null when neither exists.</summary>
    public Mesh? ResolveMesh(ContentLibrary assets) => SharedMesh ?? (Mesh.Length == 0 ? null : assets.Mesh(Mesh));

    protected internal override void OnAttachedToEngine(Engine engine) => engine.Service<RendererList>().Renderers.Add(this);

    protected internal override void OnDetachedFromEngine(Engine engine) => engine.GetService<RendererList>()?.Renderers.Remove(this);
}

/// <summary>Every renderer of the live objects, in the order they joined, for the host to draw without walking the scene.</summary>
public sealed class RendererList
{
    public PartList<Renderer> Renderers { get; } = new();
}

/// <summary>A renderer whose mesh is deformed by joints and blend shapes.</summary>
public class SkinnedRenderer : Renderer
{
    private float[] _weights = [];

    /// <summary>Weight of a blend shape by index, 0 to 100; an unset one reads 0.</summary>
    public float GetBlendShapeWeight(int index) => index >= 0 && index < _weights.Length ? _weights[index] : 0f;

    /// <summary>Counts changes of the weights, so the drawn shape is blended again only after one.</summary>
    public int WeightsVersion { get; private set; }

    /// <summary>Sets a blend shape's weight, held to 0 to 100; a negative index is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || float.IsNaN(weight))
        {
            return;
        }

        if (index >= _weights.Length)
        {
            Array.Resize(ref _weights, index + 1);
        }

        weight = Math.Clamp(weight, 0f, 100f);
        if (_weights[index] != weight)
        {
            _weights[index] = weight;
            WeightsVersion++;
        }
    }

    public ReadOnlySpan<float> BlendShapeWeights => _weights;
}

/// <summary>
/// A flat picture in the world (puzzle pieces, their slots, backdrops): a quad drawn unlit after the
/// lit meshes and hidden where they stand in front of it. Among pictures, <see cref="SortingOrder"/>
/// decides whatever their depth (higher on top), and the farther draws first within one order.
/// </summary>
public class SpriteRenderer : Renderer
{
    public SpriteRenderer() => Mesh = "Quad";

    public int SortingOrder;
}
