/*
 * Brackets immediate 3D drawing: Begin saves the projection and loads the engine's matrices, and a
 * matching End must follow to restore it.
 */
using System.Numerics;
using RL = Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>Puts engine (row-vector) view and projection matrices into raylib's matrix stack, and back.</summary>
internal static class GlMatrices
{
    public static void Begin(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // Batched shapes use the matrices current when they are flushed, so they must go out
        // before these change.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PushMatrix();
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        RL.Rlgl.EnableDepthTest();
    }

    public static void End()
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
        RL.Rlgl.PopMatrix();
        RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
        // The model-view is reset, not restored: Begin saved only the projection.
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.DisableDepthTest();
    }
}
