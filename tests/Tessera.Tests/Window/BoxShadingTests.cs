using System.Numerics;
using Tessera.Platform.Raylib;
using Tessera.Platform.Render;

namespace Tessera.Tests.Window;

/// <summary>The colours a box's faces are drawn in: a dark picture must still read, face from face and box from box.</summary>
public sealed class BoxShadingTests
{
    /// <summary>The four corners' colours of one face of a unit box.</summary>
    static (int R, int G, int B)[] Corners(int face, Color colour)
    {
        var positions = new float[12];
        var colours = new byte[16];
        BoxGeometry.WriteFace(face, Vector3.Zero, Vector3.One, colour, positions, colours);
        return Enumerable.Range(0, 4).Select(k => ((int)colours[k * 4], (int)colours[k * 4 + 1], (int)colours[k * 4 + 2])).ToArray();
    }

    static int FaceOf(int axis, int sign) => Enumerable.Range(0, BoxGeometry.FaceCount).Single(f => BoxGeometry.FaceSide(f) == (axis, sign));

    static double Mean((int R, int G, int B)[] corners) => corners.Average(c => c.R + c.G + c.B) / 3;

    [Theory]
    [InlineData("000000")]
    [InlineData("10121C")]
    [InlineData("2A1A12")]
    public void ADarkBoxStandsOffTheBlackWithItsTopLighterThanItsFrontAndTheFrontThanItsSides(string hex)
    {
        var colour = Color.Hex(hex);
        double top = Mean(Corners(FaceOf(1, 1), colour)), front = Mean(Corners(FaceOf(2, -1), colour)), side = Mean(Corners(FaceOf(0, 1), colour));
        Assert.True(front >= 15, $"the front of #{hex} is drawn at {front:0}, too near black to read");
        Assert.True(top > front + 10 && front > side, $"top {top:0}, front {front:0}, side {side:0}");
    }

    [Fact]
    public void ALightColourKeepsItsHueAndTheFrontFaceIsEdgedFromItsNeighbour()
    {
        var front = Corners(FaceOf(2, -1), Color.Hex("E8743B"));
        Assert.All(front, c => Assert.True(c.R > c.G && c.G > c.B));
        // Corners in the order (−1, −1), (1, −1), (1, 1), (−1, 1) of the face's axes: x and y on the front.
        var (lowerLeft, lowerRight, upperLeft) = (front[0], front[1], front[3]);
        Assert.True(upperLeft.R > lowerLeft.R && lowerLeft.R > lowerRight.R, $"{upperLeft} {lowerLeft} {lowerRight}");
    }
}
