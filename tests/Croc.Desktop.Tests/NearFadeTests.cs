using System.Numerics;
using Croc.Desktop.Window;

namespace Croc.Desktop.Tests;

/// <summary>How much of a plant shows, with the camera at the origin and the crocodile's body 10 m ahead along +z.</summary>
public sealed class NearFadeTests
{
    [Theory]
    [InlineData(0, 0, 1, 0)] // right in front of the lens
    [InlineData(0, 0, 5, 0)] // halfway along the line to the crocodile
    [InlineData(1.7, 0, 5, 0.5)] // at the tube's soft edge
    [InlineData(0, 3, 6, 1)] // above the line, clear of the tube
    [InlineData(5, 0, 0, 1)] // beside the camera, far enough
    [InlineData(0, 0, -3.25, 0.5)] // behind the camera, half faded by its nearness alone
    [InlineData(0, 0, 11.5, 0.3333)] // just past the crocodile: the tube ends in a round cap
    [InlineData(0, 0, 14, 1)] // well behind the crocodile: the scenery it walks towards stays
    public void APlant_ShowsByItsDistanceToTheCamera_AndToTheLineToTheCrocodile(double x, double y, double z, double shown)
    {
        float v = NearFade.Visibility(new Vector3((float)x, (float)y, (float)z), Vector3.Zero, new Vector3(0f, 0f, 10f));
        Assert.Equal(shown, v, 3);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3.25, 0.5)]
    [InlineData(5, 1)]
    public void WithoutACrocodile_OnlyTheCamerasNearnessCounts(double ahead, double shown) =>
        Assert.Equal(shown, NearFade.Visibility(new Vector3(0f, 0f, (float)ahead), Vector3.Zero, null), 3);

    [Fact]
    public void ACrocodileAtTheLens_LeavesOnlyTheNearnessFade() =>
        Assert.Equal(1f, NearFade.Visibility(new Vector3(0f, 0f, 6f), Vector3.Zero, Vector3.Zero), 3);
}
