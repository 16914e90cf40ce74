using System.Numerics;
using Raylib_cs;

namespace TofiAR.Desktop;

/// <summary>
/// Runs draw calls through <see cref="GlMath.OnePoint"/>: each sets up its program, buffers and
/// pictures as in a real frame and draws no pixel. The batch is flushed on both sides, so nothing
/// drawn before or after lands on the point, and the matrices are put back.
/// </summary>
internal static class OnePointDraw
{
    public static void Run(Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlMath.OnePoint);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        try
        {
            draw();
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(modelView);
        }
    }
}
