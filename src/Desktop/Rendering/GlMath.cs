using System.Numerics;
using TofiAR.Platform;

namespace TofiAR.Desktop;

/// <summary>
/// The engine's space (y up, +z forward, row vectors) turned into the window library's: z
/// mirrored, matrices in column-vector form written row by row, depth from -1 to 1.
/// </summary>
public static class GlMath
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// A projection that puts every corner on the one point in the middle of the view: a draw call
    /// through it sets up its program and copies as any other and draws no pixel.
    /// </summary>
    public static readonly Matrix4x4 OnePoint = new(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1);

    /// <summary>Object vertices in the engine's local space to the window's world.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * MirrorZ);

    /// <summary>The window's world to the eye space of a camera placed in the engine's world.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var camera = MirrorZ * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position) * MirrorZ;
        Matrix4x4.Invert(camera, out var view);
        return Matrix4x4.Transpose(view);
    }

    /// <summary>Where a camera at this pose sits in the window's world, for lighting.</summary>
    public static Vector3 ToWindowWorld(Vector3 enginePoint) => new(enginePoint.X, enginePoint.Y, -enginePoint.Z);

    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, -(far + near) / (far - near), -2f * far * near / (far - near),
            0, 0, -1, 0);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var halfWidth = halfHeight * aspect;
        return new Matrix4x4(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), -(far + near) / (far - near),
            0, 0, 0, 1);
    }

    /// <summary>
    /// How a camera picture fills a window without bars: its scale and the offset of its top-left
    /// corner in window pixels (negative where it is cropped).
    /// </summary>
    public static (float Scale, float OffsetX, float OffsetY) Cover(int pictureWidth, int pictureHeight, int windowWidth, int windowHeight)
    {
        var scale = MathF.Max(windowWidth / (float)pictureWidth, windowHeight / (float)pictureHeight);
        return (scale, (windowWidth - (pictureWidth * scale)) / 2f, (windowHeight - (pictureHeight * scale)) / 2f);
    }

    /// <summary>
    /// A projection that puts a point where the real camera saw it in its picture, once the
    /// picture is drawn to cover the window as <see cref="Cover"/> places it.
    /// </summary>
    public static Matrix4x4 FromIntrinsics(CameraIntrinsics k, int windowWidth, int windowHeight, float near, float far)
    {
        var (s, ox, oy) = Cover(k.Width, k.Height, windowWidth, windowHeight);
        float w = windowWidth, h = windowHeight;
        return new Matrix4x4(
            2f * s * k.Fx / w, 0, -((2f * (ox + (s * k.Cx)) / w) - 1f), 0,
            0, 2f * s * k.Fy / h, -(1f - (2f * (oy + (s * k.Cy)) / h)), 0,
            0, 0, -(far + near) / (far - near), -2f * far * near / (far - near),
            0, 0, -1, 0);
    }

    /// <summary>
    /// The same lens for the engine's camera, in window pixels from the bottom-left, so what the
    /// engine finds under a screen point is what <see cref="FromIntrinsics"/> draws there.
    /// </summary>
    public static PixelLens Lens(CameraIntrinsics k, int windowWidth, int windowHeight)
    {
        var (s, ox, oy) = Cover(k.Width, k.Height, windowWidth, windowHeight);
        return new PixelLens(s * k.Fx, s * k.Fy, ox + (s * k.Cx), windowHeight - oy - (s * k.Cy));
    }

    /// <summary>Applies a column-form matrix to a point (tests and picking).</summary>
    public static Vector4 Apply(Matrix4x4 columnForm, Vector4 v) => Vector4.Transform(v, Matrix4x4.Transpose(columnForm));
}
