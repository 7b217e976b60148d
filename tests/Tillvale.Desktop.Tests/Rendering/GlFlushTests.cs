using Raylib_cs;
using Tillvale.Desktop.Rendering;
using Tillvale.Desktop.Tests.Input;

namespace Tillvale.Desktop.Tests.Rendering;

/// <summary>
/// The renderer reaches GL's flush through raylib's loader, so the opaque pass can hand its draws on
/// in parts; a flush in the middle of a frame leaves the frame whole.
/// </summary>
[Collection(ProgramWarmUpTests.Collection)]
public sealed class GlFlushTests
{
    [Fact]
    public void TheFlushIsReachedOnceTheWindowIsOpenAndAFrameFlushedHalfwayIsWhole()
    {
        using var screen = VirtualScreen.Start();
        screen.ShowThisProcessHere();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "flush");
        try
        {
            Assert.True(GlFlush.Reaches, "GL's flush is out of reach: a software rasteriser would start on each frame only as it is shown");
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawRectangle(0, 0, 160, 180, new Color(255, 0, 0, 255));
            Rlgl.DrawRenderBatchActive();
            GlFlush.Now();
            Raylib.DrawRectangle(160, 0, 160, 180, new Color(0, 0, 255, 255));
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                var (left, right) = (Raylib.GetImageColor(image, 40, 90), Raylib.GetImageColor(image, 280, 90));
                Assert.Equal((255, 0, 0), (left.R, left.G, left.B));
                Assert.Equal((0, 0, 255), (right.R, right.G, right.B));
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
