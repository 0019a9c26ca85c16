/*
 * Tests the pure arithmetic that turns anchors, anchored position, size delta and pivot into a
 * rectangle, with no engine or scene. One theory resolves layouts against a fixed parent and
 * inverts the result. The other moves one corner offset at a time and requires the opposite corner
 * to stay where it was.
 */
using System.Numerics;
using Velto.UI;

namespace Velto.Tests.UI;

public class RectLayoutMathTests
{
    /// <summary>
    /// Centred on its own origin, so the expected local positions are distances from the parent's
    /// centre: its lower-left corner is (-200, -100).
    /// </summary>
    static readonly Rect Parent = new(-200, -100, 400, 200);

    /// <summary>
    /// Each row holds anchor min, anchor max, anchored position, size delta, pivot, then the
    /// expected rect and local pivot position. The rect is relative to the child's pivot. In the
    /// 10-unit margin row the size is 400 - 20 by 200 - 20, and the centred pivot starts the rect
    /// at (-190, -90).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Cases => new()
    {
        // point anchor at the centre, centred pivot: size is the size delta
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new(0.5f, 0.5f), new Rect(-50, -25, 100, 50), new(10, 20) },
        // point anchor at the lower-left corner, lower-left pivot
        { new(0, 0), new(0, 0), new(5, 5), new(30, 40), new(0, 0), new Rect(0, 0, 30, 40), new(-195, -95) },
        // point anchor upper-right, pivot upper-right
        { new(1, 1), new(1, 1), new(-10, -10), new(20, 20), new(1, 1), new Rect(-20, -20, 20, 20), new(190, 90) },
        // full stretch with 10-unit margins
        { new(0, 0), new(1, 1), Vector2.Zero, new(-20, -20), new(0.5f, 0.5f), new Rect(-190, -90, 380, 180), Vector2.Zero },
        // horizontal stretch along the bottom, 50 high
        { new(0, 0), new(1, 0), new(0, 25), new(0, 50), new(0.5f, 0.5f), new Rect(-200, -25, 400, 50), new(0, -75) },
        // stretch with a lower-left pivot: pivot sits at the anchor's lower-left corner
        { new(0.25f, 0.5f), new(0.75f, 1f), Vector2.Zero, Vector2.Zero, new(0, 0), new Rect(0, 0, 200, 100), new(-100, 0) },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Resolves_rect_and_pivot(Vector2 aMin, Vector2 aMax, Vector2 anchored, Vector2 sizeDelta, Vector2 pivot, Rect rect, Vector2 local)
    {
        var (r, p) = RectLayoutMath.Resolve(Parent, aMin, aMax, anchored, sizeDelta, pivot);
        Assert.Equal(rect, r);
        Assert.Equal(local, p);
        // Feeding the resolved position back must return the anchored position, so the two
        // conversions stay inverses.
        Assert.Equal(anchored, RectLayoutMath.AnchoredFromLocal(Parent, aMin, aMax, pivot, p));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void Setting_one_offset_keeps_the_other_edge(float px, float py)
    {
        var pivot = new Vector2(px, py);
        var anchored = new Vector2(12, -8);
        var size = new Vector2(100, 60);
        var max = RectLayoutMath.OffsetMax(anchored, size, pivot);
        // The new minimum y of 180 lies above the upper edge for each pivot (52, 22 and 37), so
        // the height goes negative and must not be clamped.
        var (a2, s2) = RectLayoutMath.WithOffsetMin(anchored, size, pivot, new Vector2(-30, 180));
        Assert.Equal(new Vector2(-30, 180), RectLayoutMath.OffsetMin(a2, s2, pivot));
        Assert.Equal(max, RectLayoutMath.OffsetMax(a2, s2, pivot));

        var min = RectLayoutMath.OffsetMin(a2, s2, pivot);
        // Starts from the result of the first change, so the minimum set there is the edge that
        // must now survive.
        var (a3, s3) = RectLayoutMath.WithOffsetMax(a2, s2, pivot, new Vector2(5, 300));
        Assert.Equal(new Vector2(5, 300), RectLayoutMath.OffsetMax(a3, s3, pivot));
        Assert.Equal(min, RectLayoutMath.OffsetMin(a3, s3, pivot));
    }
}
