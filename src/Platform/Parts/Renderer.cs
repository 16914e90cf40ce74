namespace TofiAR.Platform;

/// <summary>Draws its object's mesh; a disabled renderer draws nothing.</summary>
public class Renderer : Part
{
    /// <summary>The mesh asset's name, as the content folder knows it.</summary>
    public string Mesh = "";

    public Color Tint = Color.White;

    /// <summary>A texture asset drawn on the mesh, if any.</summary>
    public string Texture = "";
}

/// <summary>A renderer whose mesh is deformed by joints and blend shapes.</summary>
public class SkinnedRenderer : Renderer
{
}
