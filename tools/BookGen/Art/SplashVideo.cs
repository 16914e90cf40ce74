/*
 * Builds a short video by drawing each frame as a pure function of its index, then encoding the
 * results. Write renders the frames in parallel into an array, opens the writer and feeds it the
 * frames in order. Render turns the index into seconds and derives positions, poses and scale from
 * that time alone. Its random generators are seeded afresh in each call, so the backdrop stays
 * still from frame to frame; state shared between calls would break this.
 */
using System.Runtime.InteropServices;
using OpenCvSharp;
using SkiaSharp;
using TofiAR.BookGen.Core;
using TofiAR.BookGen.Drawing;
using TofiAR.BookGen.Pages;

namespace TofiAR.BookGen.Art;

/// <summary>
/// The start-up splash: four seconds, square, the two children sliding in and the title
/// bouncing into place over a sky of stars. Written as MJPG so any player opens it.
/// </summary>
public static class SplashVideo
{
    public const int Size = 720;
    public const int Fps = 30;
    public const int Frames = 4 * Fps;

    public static void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Holds all 120 frames, about 2 MB each, because they finish in any order but must be
        // written in sequence.
        var frames = new byte[Frames][];
        Parallel.For(0, Frames, i => frames[i] = Render(i));
        using var writer = new VideoWriter(path, FourCC.MJPG, Fps, new OpenCvSharp.Size(Size, Size));
        if (!writer.IsOpened())
        {
            throw new IOException($"cannot open a video writer for {path}");
        }
        using var bgra = new Mat(Size, Size, MatType.CV_8UC4);
        using var bgr = new Mat();
        foreach (byte[] frame in frames)
        {
            Marshal.Copy(frame, 0, bgra.Data, frame.Length);
            Cv2.CvtColor(bgra, bgr, ColorConversionCodes.BGRA2BGR);
            writer.Write(bgr);
        }
    }

    private static byte[] Render(int frame)
    {
        float t = frame / (float)Fps;
        var info = new SKImageInfo(Size, Size, SKColorType.Bgra8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        SKCanvas c = surface.Canvas;
        var rng = new Rng("splash");
        var p = new Painter(c, outline: 4);
        Rooms.Outdoors(p, new SKRect(0, 0, Size, Size), rng, new SKColor(0x81, 0xD4, 0xFA), 0.3f);
        Scenery.Sun(p, 90, 330 + (MathF.Sin(t * 2) * 6), 40);

        float slide = Ease(Math.Clamp(t / 1.2f, 0, 1));
        float hop = MathF.Abs(MathF.Sin(t * 5)) * 14 * (t > 1.2f ? 1 : 0);
        Characters.Draw(p, Kid.Tofi, t > 1.6f ? Pose.Wave : Pose.Walk, -120 + (slide * 340), 690 - hop, 0.56f);
        Characters.Draw(p, Kid.Tofira, t > 1.8f ? Pose.WaveLeft : Pose.Walk, Size + 120 - (slide * 350), 690 - (hop * 0.8f), 0.55f, mirror: true);

        float pop = Math.Clamp((t - 0.6f) / 0.8f, 0, 1);
        // A fading sine makes the bounce: pop 0.2 gives 1.28, 0.6 gives 0.86, and at 1 the (1 -
        // pop) factor leaves exactly 1.
        float scale = pop <= 0 ? 0.01f : 1 + (MathF.Sin(pop * MathF.PI * 2.5f) * (1 - pop) * 0.35f);
        c.Save();
        c.Translate(Size / 2f, 150);
        c.Scale(Math.Max(scale, 0.01f));
        PageKit.Banner(c, "Tofi & Tofira", 0, 0, 600, Palette.Themes[3], BannerStyle.Cloud, 72);
        c.Restore();
        if (t > 2.2f)
        {
            // Whole-number division keeps one seed for four frames, so the confetti changes 7.5
            // times a second.
            Patterns.Confetti(c, new SKRect(150, 240, Size - 40, 320), new Rng("splash/confetti" + (frame / 4)), 14);
        }
        var pixels = new byte[Size * Size * 4];
        // Pinned so the garbage collector cannot move the array while Skia writes to its address.
        GCHandle handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            surface.ReadPixels(info, handle.AddrOfPinnedObject(), Size * 4, 0, 0);
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }

    private static float Ease(float x) => 1 - ((1 - x) * (1 - x) * (1 - x));
}
