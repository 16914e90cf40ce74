namespace TofiAR.Platform;

/// <summary>
/// Makes a model root shared by several pages (such as "MODEL_3D") stand on the page found last.
/// Only position and rotation follow the page: the model root's scale belongs to its rise animation.
/// </summary>
public sealed class PageAnchor : Script
{
    /// <summary>Lift above the page in metres, so models stand on it rather than in it.</summary>
    public float Lift;

    /// <summary>
    /// The pages whose models these are; empty for every page. With an open book two pages are
    /// tracked, and a root that belongs to one of them must not walk over to the other.
    /// </summary>
    public List<string> Pages = [];

    protected internal override void LateUpdate()
    {
        var page = Engine.Tracker.LastFoundAmong(Pages);
        if (page == null || page.Object.IsDestroyed)
        {
            return;
        }

        var rotation = page.Transform.Rotation;
        Transform.Position = page.Transform.Position + System.Numerics.Vector3.Transform(new System.Numerics.Vector3(0, Lift, 0), rotation);
        Transform.Rotation = rotation;
    }
}
