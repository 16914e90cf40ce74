using System.Numerics;

namespace TofiAR.Platform;

/// <summary>A shape that takes part in hit tests and trigger contacts.</summary>
public abstract class Collider : Part
{
    public bool IsTrigger;

    public Vector3 Center;
}

public class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

public class SphereCollider : Collider
{
    public float Radius = 0.5f;
}

/// <summary>A collider shaped by a mesh's triangles.</summary>
public class MeshCollider : Collider
{
    public string Mesh = "";
}

/// <summary>A flat box in the x/y plane for 2D contacts (puzzle pieces and slots).</summary>
public class BoxCollider2D : Collider
{
    public Vector2 Size = Vector2.One;
}

/// <summary>Makes a 2D collider's object a moving body, so its contacts raise trigger moments.</summary>
public class Body2D : Part
{
    public bool Kinematic = true;
}
