using System.Numerics;
using TofiAR.Tools.CharGen;

if (args is ["--report"])
{
    var s = new Skeleton();
    foreach (var (name, pose) in new (string, Pose)[]
    {
        ("Stand", Poses.Stand), ("BerdiriTegak", Poses.BerdiriTegak), ("Takbir", Poses.Takbir), ("Qiyam", Poses.Qiyam), ("Ruku", Poses.Ruku),
        ("Sujud", Poses.Sujud), ("Duduk", Poses.Duduk), ("TasyahudAkhir", Poses.TasyahudAkhir),
    })
    {
        s.Apply(pose);
        Console.WriteLine($"== {name}");
        foreach (var (n, _, _) in Skeleton.Landmarks)
        {
            var p = s.Landmark(n);
            Console.WriteLine($"  {n,-12} {p.X,7:0.000} {p.Y,7:0.000} {p.Z,7:0.000}");
        }
        foreach (var j in Rig.Rotated)
        {
            var r = pose.Rotation(j.Name);
            if (r != Vector3.Zero) Console.Write($" {j.Name}({r.X:0},{r.Y:0},{r.Z:0})");
        }
        Console.WriteLine($" Hips@{pose.Position("Hips")}");
    }
    return 0;
}
return 0;
