/*
 * Renders three PNG contact sheets, one tile per pose, with a front view beside a side view.
 * WriteAll pairs each character's mesh parts with a list of poses, and Sheet lays out the grid and
 * encodes the image. For each tile Sheet applies the pose to one shared skeleton and then calls
 * Draw twice, so the pose must be applied before Draw reads the joint matrices.
 */
using System.Numerics;
using SkiaSharp;
using TofiAR.Platform;

namespace TofiAR.Tools.CharGen;

/// <summary>
/// Pictures of the characters in their poses, drawn without the engine: every primitive's
/// triangles projected straight onto a front or side view, lit from above front, far ones first.
/// For checking the poses by eye.
/// </summary>
public static class Preview
{
    private const int Cell = 260;
    /// <summary>
    /// Pixels per world unit: a figure one unit tall takes 220 of the 260 pixels, and the ground
    /// line sits 12 above the bottom edge.
    /// </summary>
    private const float Zoom = 220f;

    /// <summary>
    /// A lazy iterator: the folder is created and each sheet written only as the caller enumerates
    /// the returned paths.
    /// </summary>
    public static IEnumerable<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var everyday = new (string, Pose)[]
        {
            ("Stand", Poses.Stand), ("ArmsUp", Poses.ArmsUp), ("Clap", Poses.Clap), ("PalmsUp", Poses.PalmsUp), ("Shrug", Poses.Shrug),
            ("Think", Poses.Think), ("WaveUp", Poses.WaveUp), ("Stretch", Poses.Stretch), ("HandsOnChest", Poses.HandsOnChest), ("Crouch", Poses.Crouch),
        };
        yield return Sheet(Path.Combine(folder, "tofi.png"), Looks.Tofi(), everyday);
        yield return Sheet(Path.Combine(folder, "tofira.png"), Looks.Tofira(), everyday);
        // The held poses carry Shalat's turn about the vertical; the three appended from Poses do
        // not.
        yield return Sheet(Path.Combine(folder, "shalat.png"), [.. Looks.Tofi(barefoot: true), .. Looks.Sajadah()], Shalat.Holds.Concat([("Turun", Poses.Turun), ("Berlutut", Poses.Berlutut), ("SalamKanan", Poses.SalamKanan)]).ToArray());
    }

    private static string Sheet(string file, IReadOnlyList<MeshPart> meshes, IReadOnlyList<(string Name, Pose Pose)> poses)
    {
        var columns = 4;
        // Rounds up so a partly filled last row gets space: 10 poses give 13 / 4 = 3 rows.
        var rows = (poses.Count + columns - 1) / columns;
        using var surface = SKSurface.Create(new SKImageInfo(columns * Cell * 2, rows * (Cell + 20)));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xF4, 0xF1, 0xEA));
        using var font = new SKFont(SKTypeface.Default, 16);
        using var ink = new SKPaint { Color = SKColors.Black, IsAntialias = true };
        var skeleton = new Skeleton();
        for (var i = 0; i < poses.Count; i++)
        {
            var (name, pose) = poses[i];
            skeleton.Apply(pose);
            // Each pose spans two cells: index 5 lands at x = 520, y = 280.
            var x = i % columns * Cell * 2;
            var y = i / columns * (Cell + 20);
            canvas.DrawText(name, x + 8, y + 18, font, ink);
            Draw(canvas, skeleton, meshes, new SKRect(x, y + 20, x + Cell, y + 20 + Cell), side: false);
            Draw(canvas, skeleton, meshes, new SKRect(x + Cell, y + 20, x + (2 * Cell), y + 20 + Cell), side: true);
        }

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(file, data.ToArray());
        return file;
    }

    private static void Draw(SKCanvas canvas, Skeleton skeleton, IReadOnlyList<MeshPart> meshes, SKRect cell, bool side)
    {
        // In both views the light comes from the picture's upper right and partly from the
        // viewer's side.
        var light = Vector3.Normalize(new Vector3(side ? 0.3f : -0.4f, 0.8f, side ? 0.5f : 0.6f));
        var triangles = new List<(float Depth, SKPoint A, SKPoint B, SKPoint C, SKColor Color)>();
        // Picture y grows downwards, so height is subtracted. The front view also negates x,
        // putting the character's right hand on the left, as a facing viewer sees it.
        SKPoint Project(Vector3 p) => side
            ? new SKPoint(cell.MidX + ((p.Z - 0.15f) * Zoom), cell.Bottom - 12 - (p.Y * Zoom))
            : new SKPoint(cell.MidX - (p.X * Zoom), cell.Bottom - 12 - (p.Y * Zoom));
        foreach (var m in meshes)
        {
            var mesh = Meshes.ByName(m.Mesh);
            // Row-vector order: scale, rotate, then translate, so the part's offset is neither
            // scaled nor turned by its own values.
            var local = Matrix4x4.CreateScale(m.Scale) * Matrix4x4.CreateFromQuaternion(Transform.Euler(m.Rotation.X, m.Rotation.Y, m.Rotation.Z)) * Matrix4x4.CreateTranslation(m.Position);
            var world = local * (m.Joint.Length == 0 ? skeleton.Top.Transform.LocalToWorld : skeleton[m.Joint].LocalToWorld);
            var v = mesh.Vertices.Select(p => Vector3.Transform(p, world)).ToArray();
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                var a = v[mesh.Indices[t]];
                var b = v[mesh.Indices[t + 1]];
                var c = v[mesh.Indices[t + 2]];
                var n = Vector3.Cross(b - a, c - a);
                // A triangle without area would normalise to NaN, which the facing test below
                // would let through.
                if (n.LengthSquared() < 1e-14f)
                {
                    continue;
                }

                n = Vector3.Normalize(n);
                // Viewer looks from +z towards the character in the front view, from +x in the side view.
                var toViewer = side ? Vector3.UnitX : Vector3.UnitZ;
                if (Vector3.Dot(n, toViewer) <= 0)
                {
                    continue;
                }

                // Ranges from 0.45 facing away from the light to 1 facing it, so unlit faces keep
                // their colour.
                var shade = 0.45f + (0.55f * MathF.Max(0, Vector3.Dot(n, light)));
                // The shaped pieces carry their colours in the mesh; the tint multiplies them.
                var vertexColor = mesh.Colors[mesh.Indices[t]];
                var color = new SKColor((byte)(m.Tint.R * vertexColor.R * 255 * shade), (byte)(m.Tint.G * vertexColor.G * 255 * shade), (byte)(m.Tint.B * vertexColor.B * 255 * shade));
                var depth = side ? (a.X + b.X + c.X) / 3 : (a.Z + b.Z + c.Z) / 3;
                triangles.Add((depth, Project(a), Project(b), Project(c), color));
            }
        }

        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        using var path = new SKPath();
        // There is no depth buffer; larger depth is nearer the viewer, so ascending order lets
        // near triangles cover far ones.
        foreach (var (_, a, b, c, color) in triangles.OrderBy(t => t.Depth))
        {
            paint.Color = color;
            path.Reset();
            path.MoveTo(a);
            path.LineTo(b);
            path.LineTo(c);
            path.Close();
            canvas.DrawPath(path, paint);
        }

        // Marks height zero and is drawn last, so it stays visible across anything sinking below
        // the ground.
        using var ground = new SKPaint { Color = new SKColor(0x99, 0x99, 0x99), StrokeWidth = 1 };
        canvas.DrawLine(cell.Left + 10, cell.Bottom - 12, cell.Right - 10, cell.Bottom - 12, ground);
    }
}
