using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// A character as a scene fragment: one object carrying its animation controller, the joints as
/// child objects at their rest places, and each primitive as a renderer on its own child object of
/// a joint. Scenes bring it in with an object's "include".
/// </summary>
public static class Fragments
{
    public static JsonObject Character(string name, string controller, IReadOnlyList<MeshPart> meshes)
    {
        var joints = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        var top = new JsonObject
        {
            ["name"] = name,
            ["parts"] = new JsonArray(new JsonObject { ["type"] = "AnimationController", ["Controller"] = controller }),
        };
        var topChildren = new JsonArray();
        foreach (var j in Rig.Joints)
        {
            var o = new JsonObject { ["name"] = j.Name, ["position"] = Vec(j.Offset) };
            if (Rig.RestScale(j.Name) != Vector3.One)
            {
                o["scale"] = Vec(Rig.RestScale(j.Name));
            }

            joints[j.Name] = o;
            if (j.Parent == null)
            {
                topChildren.Add(o);
            }
        }

        // Meshes first under each joint, then its child joints, so a joint reads as what it shows and then what hangs on it.
        foreach (var m in meshes)
        {
            var holder = m.Joint.Length == 0 ? null : joints[m.Joint];
            var mesh = Mesh(m);
            if (holder == null)
            {
                topChildren.Add(mesh);
            }
            else
            {
                Children(holder).Add(mesh);
            }
        }

        foreach (var j in Rig.Joints)
        {
            if (j.Parent != null)
            {
                Children(joints[j.Parent]).Add(joints[j.Name]);
            }
        }

        top["children"] = topChildren;
        return top;
    }

    private static JsonArray Children(JsonObject o)
    {
        if (o["children"] is JsonArray a)
        {
            return a;
        }

        var created = new JsonArray();
        o["children"] = created;
        return created;
    }

    private static JsonObject Mesh(MeshPart m)
    {
        var o = new JsonObject { ["name"] = m.Name, ["position"] = Vec(m.Position) };
        if (m.Rotation != Vector3.Zero)
        {
            o["rotation"] = Vec(m.Rotation);
        }

        o["scale"] = Vec(m.Scale);
        o["parts"] = new JsonArray(new JsonObject { ["type"] = m.Skinned ? "SkinnedRenderer" : "Renderer", ["Mesh"] = m.Mesh, ["Tint"] = Hex(m.Tint) });
        return o;
    }

    private static JsonArray Vec(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));

    private static double R(float v) => Math.Round(v, 4);

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}");
}
