using TofiAR.Platform;

namespace TofiAR.App.Activities.Touch;

/// <summary>Gives its object one mesh collider made of the mesh the scene names, so a tap hits the model's own shape.</summary>
#pragma warning disable CS8981 // the scenes name the class so
public sealed class meshtocollide : Script
#pragma warning restore CS8981
{
    /// <summary>The mesh asset the collider uses; empty when unset.</summary>
    public string meshToCollide = "";

    private MeshCollider? _collider;

    /// <summary>The name <see cref="_mesh"/> was looked up by, so a frame with the same name looks nothing up.</summary>
    private string? _meshName;

    private Mesh? _mesh;

    protected override void Update()
    {
        if (!ReferenceEquals(_meshName, meshToCollide))
        {
            _meshName = meshToCollide;
            _mesh = meshToCollide.Length == 0 ? null : Engine.Assets.Mesh(meshToCollide);
        }

        if (_mesh == null)
        {
            Log.Error("Assign a mesh in the inspector");
            return;
        }

        // A model hidden by switching its parts off is not hit by a tap; its collider begins as its renderer is.
        _collider ??= Object.AddPart(new MeshCollider { Enabled = GetPart<Renderer>()?.Enabled ?? true });
        _collider.SharedMesh = _mesh;
    }
}
