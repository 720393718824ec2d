/*
 * Sweeps every pixel centre of the court floor and checks that MarkNearLines, a per-row shortcut,
 * skips no pixel whose exact LineDistance is under the reach.
 */
using Xunit;

namespace Pelvane.Tests;

public class CourtFloorLinesTests
{
    [Theory]
    [InlineData(0.04f)]
    [InlineData(0.05f)]
    public void Every_pixel_near_a_line_is_marked_for_the_exact_distance(float reach)
    {
        float k = CourtTextures.FloorPixelsPerMetre;
        int w = (int)(CourtTextures.FloorWidth * k), h = (int)(CourtTextures.FloorDepth * k);
        var near = new bool[w];
        int marked = 0;
        for (int y = 0; y < h; y++)
        {
            // Half a pixel is added to sample centres, and half the depth taken off puts zero at
            // mid-court, the frame LineDistance is asked in.
            float z = (y + 0.5f) / k - CourtTextures.FloorDepth * 0.5f;
            CourtTextures.MarkNearLines(near, z, reach);
            for (int x = 0; x < w; x++)
            {
                float wx = (x + 0.5f) / k - CourtTextures.FloorWidth * 0.5f;
                if (near[x]) marked++;
                else Assert.True(CourtTextures.LineDistance(wx, z) >= reach, $"missed line pixel at ({wx}, {z})");
            }
        }
        // the marks must stay a thin share of the floor, or the shortcut buys nothing
        Assert.InRange(marked, 1, w * h / 8);
    }
}
