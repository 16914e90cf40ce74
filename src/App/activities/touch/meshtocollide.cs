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

    protected override void Update()
    {
        var mesh = meshToCollide.Length == 0 ? null : Engine.Assets.Mesh(meshToCollide);
        if (mesh == null)
        {
            Log.Error("Assign a mesh in the inspector");
            return;
        }

        _collider ??= Object.AddPart(new MeshCollider());
        _collider.SharedMesh = mesh;
    }
}
