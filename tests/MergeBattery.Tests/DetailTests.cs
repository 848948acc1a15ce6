using System.Numerics;
using MergeBattery.Drawing;

namespace MergeBattery.Tests;

public class DetailTests
{
    // The game camera's scale: 1920 canvas pixels over a 55 degree view.
    static readonly float PixelsPerUnit = 960f / MathF.Tan(27.5f * MathF.PI / 180f);

    [Theory]
    [InlineData(1f, 10f, false)]     // a unit up close: about 184 px
    [InlineData(1f, 60f, true)]   // the same far down the field: about 31 px
    [InlineData(0.2f, 15f, true)] // a shell: about 25 px
    [InlineData(5f, 60f, false)]     // a big thing far away still reads
    [InlineData(1f, -5f, false)]     // behind the camera: never coarse by mistake
    public void SmallOnScreen_DrawsCoarse(float size, float depth, bool coarse)
    {
        // Scaled unevenly: the largest axis decides.
        var world = Matrix4x4.CreateScale(size * 0.3f, size, size * 0.5f) * Matrix4x4.CreateTranslation(0, 0, depth);
        Assert.Equal(coarse, SceneRenderer.DetailOf(world, Vector3.Zero, Vector3.UnitZ, PixelsPerUnit) == PrimitiveMeshes.Detail.Coarse);
    }
}
