using System.Numerics;
using TofiAR.Bench;
using TofiAR.Platform;

// The coloring picture with most to fill, at its full size: brush segments of the largest brush as
// a quick finger draws them (one per frame, 60 px apart) across the whole picture, and fills of
// its largest shape, each taking an undo step as a child's would.
const int Segments = 2_000;
const int Fills = 120;
const float Largest = 44f;
const float Step = 60f;

var file = Repository.Content.ContentFile("art/coloring/Gambar_1.png");
var art = Png.Decode(File.ReadAllBytes(file));
var canvas = new PaintCanvas(art);
Console.WriteLine($"picture: {Path.GetFileName(file)} {art.Width}x{art.Height}, {canvas.Regions.Count} shapes");

// A zigzag over the whole picture, so segments cross lines, paint and empty paper alike.
var path = new List<Vector2>();
for (var y = 40f; y < art.Height - 40 && path.Count < Segments + 1; y += 90)
{
    for (var x = 40f; x < art.Width - 40 && path.Count < Segments + 1; x += Step)
    {
        path.Add(new Vector2(((int)(y / 90) % 2 == 0) ? x : art.Width - x, y));
    }
}

while (path.Count < Segments + 1)
{
    path.AddRange(path.Take(Segments + 1 - path.Count).ToList());
}

var red = PaintCanvas.Pack(229, 57, 53);
var blue = PaintCanvas.Pack(30, 99, 214);
var i = 0;
canvas.BeginStroke(path[0], red, Largest);
var brush = FrameTiming.Measure(Segments, () =>
{
    i++;
    canvas.StrokeTo(path[i]);
    if (i % 100 == 0)
    {
        canvas.EndStroke();
        canvas.BeginStroke(path[i], i % 200 == 0 ? blue : red, Largest);
    }
});
canvas.EndStroke();

var labels = canvas.Regions.Labels;
var sizes = new int[canvas.Regions.Count + 1];
foreach (var l in labels)
{
    sizes[l]++;
}

var largest = Array.IndexOf(sizes, sizes.Max());
var seed = labels.IndexOf(largest);
var (sx, sy) = (seed % art.Width, seed / art.Width);
var (x0, y0, x1, y1) = canvas.Regions.Bounds(largest);
Console.WriteLine($"largest shape: {sizes[largest]} pixels ({100.0 * sizes[largest] / labels.Length:F0}% of the picture), {x1 - x0 + 1}x{y1 - y0 + 1}");
var n = 0;
var fill = FrameTiming.Measure(Fills, () => canvas.Fill(sx, sy, n++ % 2 == 0 ? red : blue));

Console.WriteLine($"brush segment ({Largest} px radius, {Step} px long) median: {brush.Median:F3} ms");
Console.WriteLine($"brush segment p99: {brush.Percentile(99):F3} ms");
Console.WriteLine($"largest fill median: {fill.Median:F3} ms");
Console.WriteLine($"largest fill p99: {fill.Percentile(99):F3} ms");
Console.WriteLine($"undo steps kept: {canvas.History.UndoCount}");
