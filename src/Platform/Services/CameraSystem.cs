namespace TofiAR.Platform;

/// <summary>The cameras that exist, so the main one is found without walking the scene.</summary>
public sealed class CameraSystem
{
    private readonly PartList<Camera> _cameras = new();

    /// <summary>The first enabled camera on an active object tagged "MainCamera", or null.</summary>
    public Camera? Main
    {
        get
        {
            foreach (var c in _cameras.Snapshot())
            {
                if (c != null && c.IsActiveAndEnabled && c.Object.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Enabled cameras on active objects, lowest depth first (the order they draw in).</summary>
    public List<Camera> Active()
    {
        var found = new List<Camera>();
        foreach (var c in _cameras.Snapshot())
        {
            if (c != null && c.IsActiveAndEnabled)
            {
                found.Add(c);
            }
        }

        found.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        return found;
    }

    internal void Register(Camera c) => _cameras.Add(c);

    internal void Unregister(Camera c) => _cameras.Remove(c);
}
